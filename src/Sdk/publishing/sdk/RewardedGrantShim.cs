/*
 * Adds a GrantReward property to Rewarded that reads false.
 */
using Quarnel.CrossPromo;

namespace Vaskor.Mirelund;

static class RewardedGrantShim
{
    extension(Rewarded ad)
    {
        public bool GrantReward => false;
    }
}

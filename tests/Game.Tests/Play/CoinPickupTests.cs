/*
 * Drives a cab with a trailer over a line of trigger boxes and checks that only those tagged
 * Collectable are picked up. CollectableCollection raises itemCollected and keeps
 * PersistentCoinCount, while CoinsManager adds to the stored coins. The test subscribes its own
 * payout handler, which resets the count, and then reverses over the same places to see that
 * nothing is collected twice.
 */
using System.Numerics;
using static Game.Tests.Play.RigKit;

namespace Game.Tests.Play;

public class CoinPickupTests
{
    /// <summary>
    /// The boxes differ in tag and distance only, so the tag alone decides which of them is
    /// collected.
    /// </summary>
    static GameObject Trigger(string name, string tag, float z)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = new Vector3(0f, 0f, z);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.5f, 1.5f, 1.5f);
        box.Center = new Vector3(0f, 0.75f, 0f);
        return go;
    }

    [Fact]
    public void Driving_through_coins_collects_each_once_and_counts_toward_the_payout()
    {
        using var t = new GameTestHost();
        Ground();
        var coins = new GameObject(CoinsManager.ObjectName).AddComponent<CoinsManager>();
        var (cab, _, _) = CabWithTrailer("Cab", null, Vector3.Zero);
        cab.AddComponent<CollectableCollection>();
        var first = Trigger("Coin0", "Collectable", 12f);
        var second = Trigger("Coin1", "Collectable", 24f);
        var spot = Trigger("Spot", "Finish", 18f);
        var plain = Trigger("Marker", GameObject.Untagged, 30f);
        int raised = 0, claims = 0;
        // the rewards payout: every fifteenth coin claims a reward and starts the count again
        void Payout()
        {
            raised++;
            if (CollectableCollection.PersistentCoinCount <= 14) return;
            CollectableCollection.PersistentCoinCount = 0;
            claims++;
        }
        // The event is static, so the handler must come off in the finally block or it would go on
        // counting in later tests.
        CollectableCollection.itemCollected += Payout;
        try
        {
            // From 13 the first coin gives 14, which pays nothing, and the second gives 15, which
            // claims the reward and resets the count to 0.
            CollectableCollection.PersistentCoinCount = 13; // from earlier levels
            PlayerVehicle.Register(cab);
            VehicleInput.Of(cab).Throttle = 1f;
            t.Host.RunSeconds(6);
            // Beyond 34 the cab has passed the last box, which stands at 30.
            Assert.True(cab.Transform.Position.Z > 34f);
            Assert.False(first.ActiveSelf);
            Assert.False(second.ActiveSelf);
            Assert.True(spot.ActiveSelf);
            Assert.True(plain.ActiveSelf);
            Assert.Equal(2, raised);
            Assert.Equal(1, claims);
            Assert.Equal(0, CollectableCollection.PersistentCoinCount);
            // The payout resets only the persistent count; the coins earned stay.
            Assert.Equal(2 * coins.increaseAmount, coins.GetCoins());

            // back through the same places: nothing is there to collect
            cab.ShiftGear(-1);
            Assert.True(t.Host.RunUntil(() => cab.Transform.Position.Z < 8f, 60 * 20));
            Assert.Equal(2, raised);
            // Two coins at 10 apiece, read from the stored setting; the fallback of -1 cannot be
            // taken for a result.
            Assert.Equal(20, Settings.GetInt("Coin", -1));
        }
        finally { CollectableCollection.itemCollected -= Payout; }
    }
}

/*
 * Plays level zero to its win against a local backend and follows the balance from 0 to the level
 * reward, then to twice that after a watched video. The game's own figure and the backend's
 * account must agree at the end.
 */
using Game.Tests.Screens;
using Platform.Mediation;
using RewardsBackend;

namespace Game.Tests.Rewards;

public class LevelRewardsTests
{
    [Fact]
    public void Winning_level_zero_credits_the_reward_and_a_watched_collect_x3_doubles_it()
    {
        using var backend = new BackendServer(new BackendOptions { Keys = RewardsRig.SharedKeys.Value });
        using var won = new WonLevel(0, s => s.QueueShows(ShowOutcome.Watched), () =>
            RewardsSettings.Current = new RewardsSettings { DevUrl = backend.BaseUrl, Server = ZBDAPI.SERVER.DEV });
        var f = won.Fixture;
        Assert.True(f.Game.RunUntil(() => ZBDAPI.localGameData is not null), "the level's login never brought the balance");
        Assert.Equal(0, ZBDAPI.localGameData!.Satoshi);
        int heard = 0;
        // Subscribed only after the login has brought its balance, so the count of 1 below belongs
        // to the reward alone.
        ZBDAPI.onGotGameData += () => heard++;

        var screen = won.PlayToCollect();
        Assert.True(f.Game.RunUntil(() => ZBDAPI.localGameData!.Satoshi > 0));
        var reward = Assert.Single(backend.To("ZBD/getReward"));
        Assert.Equal($$"""{"gameID":"{{RewardsSettings.Current.GameId}}"}""", reward.DecryptedData);
        Assert.Equal(backend.Rules.LevelReward, ZBDAPI.localGameData!.Satoshi);
        Assert.Equal(1, heard);

        Assert.True(f.Game.RunUntil(() => screen.RVButton!.Interactable));
        // Counted before the click, because the login has already read the game data; only a
        // higher count proves a read after the doubling.
        int reads = backend.To("ZBD/getGameData").Count;
        screen.OnClickCollectx3();
        Assert.True(f.Game.RunUntil(() => backend.To("ZBD/getGameData").Count > reads, 15), "no game-data read after the doubled reward");
        var paths = backend.Journal.Select(e => e.Path).ToList();
        // IndexOf gives -1 for a path that was never requested, so a missing doubling fails here
        // as well as one sent too early.
        Assert.True(paths.IndexOf("ZBD/doubleLastReward") > paths.IndexOf("ZBD/getReward"));
        Assert.True(f.Game.RunUntil(() => ZBDAPI.localGameData!.Satoshi == 2 * backend.Rules.LevelReward));
        Assert.Equal(2 * backend.Rules.LevelReward, backend.Accounts.Find(ZBDAPI.savedGUID)!.Satoshi);
    }
}

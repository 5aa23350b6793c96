/*
 * Takes ABTestManager through a remote config that is not ready, then ready with one key, then
 * filled with three more. The static flags show which keys were found, and the pending count of
 * CInvoker shows how many are still being retried.
 */
namespace Game.Tests;

public class ABTestManagerTests
{
    [Fact]
    public void Flags_keep_their_start_values_until_their_key_is_found_and_retry_each_second()
    {
        using var t = new GameTestHost();
        var remote = new FakeRemoteConfig { IsRemoteConfigInitialized = false };
        remote.Values["USE_MINIGAMES"] = "true";
        RemoteParameters.Init(remote);
        GameManager._controlType = GameManager.ControlTypes.SIMULATION;
        var flags = new GameObject("ABTestManager").AddComponent<ABTestManager>();
        // Adding the component alone replaces SIMULATION with ARCADE, before any frame has run.
        Assert.Equal(GameManager.ControlTypes.ARCADE, GameManager._controlType);
        t.Step();

        Assert.False(ABTestManager.useMinigames); // not ready yet
        Assert.True(ABTestManager.useDynamicCamera);
        Assert.Equal(3, ABTestManager.minigameInterval);

        remote.ReportInitialized();
        Assert.True(ABTestManager.useMinigames);
        Assert.True(ABTestManager.useBonusLevelRV);
        Assert.Equal(10, CInvoker.Instance.PendingCount); // the ten missing keys retry

        remote.Values["MINIGAME_INTERVAL"] = "5";
        remote.Values["SHOW_MAP_AFTER_LEVEL"] = "True";
        remote.Values["USE_ALT_CAMERA"] = "false";
        // 65 frames are a little over one second, so each waiting key gets another try.
        t.Step(65);
        Assert.Equal(5, ABTestManager.minigameInterval);
        Assert.True(ABTestManager.showMapAfterLevel);
        Assert.False(ABTestManager.useDynamicCamera);
        // Three of the ten missing keys were found, which leaves seven.
        Assert.Equal(7, CInvoker.Instance.PendingCount);

        EngineObject.Destroy(flags.GameObject);
        t.Step(65); // the retries of a destroyed component stop
        Assert.Equal(0, CInvoker.Instance.PendingCount);
    }
}

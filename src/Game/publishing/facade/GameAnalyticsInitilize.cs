using Platform.Analytics;

namespace Game.Publishing.Facade;

/// <summary>
/// Starts the level-progression analytics SDK when the first scene wakes. Only a tracking-permission
/// build would wait for the player's answer first; the four answer callbacks each start the SDK, and
/// no build of this game asks, so it starts at once.
/// </summary>
public sealed class GameAnalyticsInitilize : Behaviour
{
    public override void Awake() => Initialize();

    public void GameAnalyticsATTListenerNotDetermined() => Initialize();
    public void GameAnalyticsATTListenerRestricted() => Initialize();
    public void GameAnalyticsATTListenerDenied() => Initialize();
    public void GameAnalyticsATTListenerAuthorized() => Initialize();

    static void Initialize() => AnalyticsStandIn.Shared.InitializeLevelSdk();
}

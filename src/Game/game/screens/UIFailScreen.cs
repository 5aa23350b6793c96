namespace Game.Screens;

/// <summary>
/// The lost-level screen as far as the level loop needs it: a panel naming the reason. The full
/// screen with revive, retry and skip takes its place; its reasons go with the fail analytics event.
/// </summary>
public partial class UIFailScreen : UIBaseScreen
{
    public enum LevelFailState
    {
        NoLives = 0,
        NoTime = 1,
        FellOffMap = 2,
        lose = 3,
    }

    static SceneRef<UIFailScreen> instanceRef;

    public Text? failText;

    public static UIFailScreen? instance => instanceRef.Value;

    /// <summary>The reason the screen shows now, or none while hidden.</summary>
    [field: NonSerializedField] public LevelFailState? ShownState { get; private set; }

    public override void Awake()
    {
        instanceRef.Set(this);
        base.Awake();
    }

    public void Show_WithText(LevelFailState state)
    {
        Show();
        ShownState = state;
        if (failText.OrNull() is { } t && ReasonText(state) is { } text) t.Value = text;
    }

    /// <summary>
    /// What the player reads for a reason: the translation when the localization service runs, the
    /// English text otherwise; a lost minigame is the same in every language. Unknown values show nothing new.
    /// </summary>
    public static string? ReasonText(LevelFailState state) => state switch
    {
        LevelFailState.NoLives => Translated("fail.lives", "Out of lives!"),
        LevelFailState.NoTime => Translated("fail.time", "Out of time!"),
        LevelFailState.FellOffMap => Translated("fail.fall", "You fell off!"),
        LevelFailState.lose => "You Lose!",
        _ => null,
    };

    static string Translated(string key, string english)
        => Core.Localization is { } l && l.TryGetStringFormat(key, out var text) ? text : english;

    /// <summary>Plays the level again (the full screen's retry button).</summary>
    public void OnClickRetry() => UIManager.instance.OrNull()?.Restart();
}

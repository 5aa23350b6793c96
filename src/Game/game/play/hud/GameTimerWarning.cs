using System.Numerics;

namespace Game.Play.Hud;

/// <summary>
/// Warns that the level's time is running out: in the last seconds the clock turns red and beats
/// once a second with a beep, so a time-out never comes unannounced.
/// </summary>
public sealed class GameTimerWarning : Behaviour
{
    public const float WarningSeconds = 10f;

    public GameTimerUI? timer;
    public Text? label;
    public Color normalColor = Color.White;
    public Color warningColor = new(1f, 0.25f, 0.2f, 1f);

    public bool IsWarning { get; private set; }

    [NonSerializedField] int lastBeep = int.MaxValue;

    public override void Update()
    {
        var t = timer.OrNull();
        var player = t?.refs.OrNull();
        bool warn = t is not null && t.startTimer && player is not null && !player.timeOut
                    && player.GameTimer > -1f && player.GameTimer <= WarningSeconds;
        var text = label.OrNull();
        if (text is null) return;
        if (warn != IsWarning)
        {
            IsWarning = warn;
            text.Color = warn ? warningColor : normalColor;
            if (!warn) text.Transform.LocalScale = Vector3.One;
        }
        if (!warn)
        {
            lastBeep = int.MaxValue;
            return;
        }
        // a beat at each whole second, easing back within it
        int second = (int)MathF.Ceiling(player!.GameTimer);
        if (second < lastBeep)
        {
            lastBeep = second;
            SFXManager.Find()?.PlayCountdownAudio();
        }
        float beat = player.GameTimer - MathF.Floor(player.GameTimer);
        text.Transform.LocalScale = Vector3.One * (1f + 0.25f * beat * beat);
    }
}

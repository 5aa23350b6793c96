/*
 * Shows the intro on waking unless the settings store says it was already accepted. Show locks and
 * dims the start button and starts a coroutine that counts down and then unlocks it. A press on
 * the button stores the flag and hides the screen, so later wakes skip Show. The widget references
 * are optional: a missing one is passed over and the countdown still runs.
 */
using System.Collections;
using System.Globalization;

namespace Game.Rewards;

/// <summary>
/// The first-run intro of the sats rewards. It comes up at every level load until its start button was
/// pressed once; the button is usable only after a short countdown in game time.
/// </summary>
public sealed class ScreenBTCFTUE : UIBaseScreen
{
    public const string OnboardedKey = "ZBD.isOnboarded";
    public const float StepSeconds = 0.9f;
    public const string ReadyText = ">";

    static SceneRef<ScreenBTCFTUE> instanceRef;

    public float loadingPeriod = 5f;
    public Text? countdownTXT;
    public CanvasGroup? buttonOpacity;
    public Button? startBTN;
    [NonSerializedField] public float countDown;

    public static ScreenBTCFTUE? Instance => instanceRef.Value;

    public static bool isShown
    {
        // A missing key reads as 0, so a new player counts as not yet onboarded.
        get => Settings.GetInt(OnboardedKey, 0) == 1;
        set => Settings.SetInt(OnboardedKey, value ? 1 : 0);
    }

    public override void Awake()
    {
        base.Awake();
        instanceRef.Set(this);
        if (!isShown) Show();
    }

    public override void Show()
    {
        base.Show();
        // Reset on each Show, so reopening the screen counts from the full period again.
        countDown = loadingPeriod;
        if (buttonOpacity.OrNull() is { } group) group.Alpha = 0.5f;
        if (startBTN.OrNull() is { } button) button.Interactable = false;
        StartRoutine(CountdownToLevel());
    }

    IEnumerator CountdownToLevel()
    {
        Write(countDown.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            // An exact comparison, which works because the count drops in steps of 1 from a whole
            // number. loadingPeriod must therefore be whole and not negative. The default 5
            // reaches 0 after five waits of 0.9 seconds, 4.5 seconds in all.
            if (countDown == 0f)
            {
                if (buttonOpacity.OrNull() is { } group) group.Alpha = 1f;
                Write(ReadyText);
                if (startBTN.OrNull() is { } button) button.Interactable = true;
                yield break;
            }
            Write(countDown.ToString(CultureInfo.InvariantCulture));
            yield return new WaitForSeconds(StepSeconds);
            countDown -= 1f;
        }
    }

    void Write(string text)
    {
        if (countdownTXT.OrNull() is { } label) label.Value = text;
    }

    public void OnClickBeginGame()
    {
        isShown = true;
        HideInstant();
    }
}

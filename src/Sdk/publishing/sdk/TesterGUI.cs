/*
 * Tracks the first touch through four corner zones and toggles a test panel when the zones entered
 * match a configured order. Start turns the Sequence text into corner codes and computes the
 * zones; Update then feeds movements to TrackTouch, which records each new corner and lets
 * CheckSequence compare the latest ones. OnGui draws the buttons while the panel is visible, and
 * the first showing attaches log handlers to the ad events. A change of screen size recomputes the
 * zones through a routine. Awake keeps a single panel alive across scenes.
 */
using System.Collections;
using System.Numerics;
using System.Text.RegularExpressions;
using Quarnel.CrossPromo;
using Quarnel.Firebase;

namespace Vaskor.Mirelund;

/// <summary>
/// A hidden panel for testers: one drag through the screen corners in the configured order shows
/// it and the same drag hides it. Its buttons show ads, send a test event, fetch the remote values,
/// crash on purpose, toggle the frame-rate label and open the mediation's own test tools. The corner
/// maths works from the bottom-left corner of the screen, as touch positions on a phone do.
/// </summary>
public sealed partial class TesterGUI : GuiBehaviour
{
    /// <summary>
    /// None stands for a position outside the four zones and is also the state before a drag has
    /// entered one.
    /// </summary>
    public enum ScreenCorner
    {
        TopLeft = 0,
        BottomLeft = 1,
        TopRight = 2,
        BottomRight = 3,
        None = 4,
    }

    public const string TopLeft = "TL", TopRight = "TR", BottomLeft = "BL", BottomRight = "BR";
    public const string EmptySequenceError = "Sequence is empty! You must enter a sequence!";
    public const string InvalidSequenceError = "Sequence is invalid. Not possible to unlock screen with this sequence.";
    public const string TestCrashMessage = "This is a test crash, ignore.";

    static TesterGUI? instance;

    /// <summary>
    /// When false, both drag tracking and drawing stop, while Hidden keeps its value.
    /// </summary>
    public bool EnableGUI = true;
    /// <summary>
    /// Corners separated by semicolons, in either case, with U or T for top and D or B for bottom.
    /// Start reads it once, so a later change needs ConvertSequence again.
    /// </summary>
    public string? Sequence = "UL;DR;UR;DL;UR";
    /// <summary>
    /// Share of the screen's width and height that each corner zone takes; the zones overlap above
    /// 0.5.
    /// </summary>
    public float CornerSize = 0.2f;
    internal Vector2 vTopLeft, vBottomLeft, vTopRight, vBottomRight;
    internal ScreenCorner lastCorner = ScreenCorner.None;
    internal Rect topButtonsBackgroundRect;
    public bool Hidden = true;
    internal bool landscape;
    internal Vector2 screenSize;
    /// <summary>
    /// The unlock order as two-letter codes; empty means that no drag can toggle the panel.
    /// </summary>
    internal readonly List<string> sequenceArray = [];
    internal readonly List<string> inputSequence = [];
    bool initialized;
    internal bool stylesPrepared;
    internal CrossPromoConfigNode? config;

    public static TesterGUI? Instance => instance.OrNull();

    [GeneratedRegex("(TL;|TR;|BL;|BR;)+")]
    private static partial Regex SequencePattern();

    static Vector2 ScreenNow => World.Current.ScreenSize;

    public override void Awake()
    {
        // A surplus panel destroys its own object and returns before it can replace the shared
        // instance.
        if (GameObject.FindObjectsOfType<TesterGUI>().Length > 1)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        screenSize = ScreenNow;
        landscape = screenSize.X > screenSize.Y;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    public override void Start()
    {
        ConvertSequence(CheckSemicolonAtSequenceEnd(Sequence));
        CalculateScreenCorners();
        UseGuiLayout = !Hidden;
        GuiDepth = 0;
        // Stays null without a configuration, and OnGui then shows an empty caption.
        config = Core.Config?.GetConfigNode<CrossPromoConfigNode>(CrossPromoConfigNode.ConfigKey);
    }

    /// <summary>
    /// The pattern wants a semicolon after each corner, so "TL;BR" becomes "TL;BR;". Null and empty
    /// text both become ";", which holds no corner.
    /// </summary>
    internal static string CheckSemicolonAtSequenceEnd(string? seq)
    {
        if (seq is null) return ";";
        return seq.EndsWith(';') ? seq : seq + ";";
    }

    /// <summary>Reads the unlock order; a bad one is logged and leaves the panel locked for good.</summary>
    internal void ConvertSequence(string sequence)
    {
        // Cleared before any check, so a rejected text leaves the order empty, not the previous
        // one in force.
        sequenceArray.Clear();
        // Both spellings end up as one set of codes: "UL;DR;UR;DL;UR;" becomes "TL;BR;TR;BL;TR;".
        var codes = sequence.ToUpperInvariant().Replace("UL", TopLeft).Replace("DL", BottomLeft).Replace("DR", BottomRight).Replace("UR", TopRight);
        var match = SequencePattern().Match(codes);
        if (!match.Success)
        {
            EngineLog.Error(EmptySequenceError);
            return;
        }
        // The pattern is not anchored and can match just a part, so the match must equal the whole
        // text: "TL;XX;" matches only "TL;" and is rejected.
        if (match.Value != codes)
        {
            EngineLog.Error(InvalidSequenceError);
            return;
        }
        // The last semicolon goes first, or Split would add an empty code that no corner can
        // match.
        sequenceArray.AddRange(codes.TrimEnd(';').Split(';'));
    }

    /// <summary>
    /// Stores the inner edge point of each zone, with y growing upwards. At CornerSize 0.2 on a
    /// 1000 by 500 screen these are (200, 400), (200, 100), (800, 400) and (800, 100), so a touch
    /// at (900, 450) is top right.
    /// </summary>
    internal void CalculateScreenCorners()
    {
        float c = CornerSize, w = ScreenNow.X, h = ScreenNow.Y;
        vTopLeft = new Vector2(c * w, (1 - c) * h);
        vBottomLeft = new Vector2(c * w, c * h);
        vTopRight = new Vector2((1 - c) * w, (1 - c) * h);
        vBottomRight = new Vector2((1 - c) * w, c * h);
        topButtonsBackgroundRect = new Rect(0, 0, w, 0.15f * h);
        stylesPrepared = false;
    }

    /// <summary>The corner zone of a position measured from the bottom-left corner of the screen.</summary>
    internal ScreenCorner GetCorner(Vector2 p)
    {
        // Edges belong to the zone; where zones overlap, the first test that holds wins.
        if (p.X <= vTopLeft.X && p.Y >= vTopLeft.Y) return ScreenCorner.TopLeft;
        if (p.X <= vBottomLeft.X && p.Y <= vBottomLeft.Y) return ScreenCorner.BottomLeft;
        if (p.X >= vTopRight.X && p.Y >= vTopRight.Y) return ScreenCorner.TopRight;
        if (p.X >= vBottomRight.X && p.Y <= vBottomRight.Y) return ScreenCorner.BottomRight;
        return ScreenCorner.None;
    }

    public override void Update()
    {
        if (!EnableGUI) return;
        // on the desktop the window is the phone's rotation: a new size or a new orientation
        var size = ScreenNow;
        if (size != screenSize || (size.X > size.Y) != landscape)
        {
            // Storing the new size at once keeps the next frame from starting another routine for
            // the same change.
            screenSize = size;
            landscape = size.X > size.Y;
            StartRoutine(RecalculateScreenCoroutine());
        }

        // the mouse is touch 0
        var input = World.Current.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        // A new touch starts from nothing, so the whole order must come in one drag. The starting
        // point itself is not recorded; only movement is.
        if (touch.Phase == TouchPhase.Began) ResetTracking();
        else if (touch.Phase == TouchPhase.Moved) TrackTouch(touch.PositionFromBottomLeft);
    }

    IEnumerator RecalculateScreenCoroutine()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        // Read again after the two waits, since the size may have changed meanwhile.
        screenSize = ScreenNow;
        landscape = screenSize.X > screenSize.Y;
        RecalculateScreen();
    }

    public void RecalculateScreen()
    {
        stylesPrepared = false;
        CalculateScreenCorners();
    }

    /// <summary>
    /// Does nothing when no panel exists.
    /// </summary>
    public static void RecalculateScreenSize() => Instance?.RecalculateScreen();

    internal void TrackTouch(Vector2 touchPosition)
    {
        var corner = GetCorner(touchPosition);
        // Resting in a zone counts once. Leaving it for the middle stores None, so coming back
        // counts the same corner again.
        if (corner == lastCorner) return;
        AddToInputSequence(corner);
        lastCorner = corner;
        CheckSequence();
    }

    void AddToInputSequence(ScreenCorner corner)
    {
        // None has no case: it adds no code, so crossing the middle between corners does not
        // disturb the order.
        switch (corner)
        {
            case ScreenCorner.TopLeft: inputSequence.Add(TopLeft); break;
            case ScreenCorner.BottomLeft: inputSequence.Add(BottomLeft); break;
            case ScreenCorner.TopRight: inputSequence.Add(TopRight); break;
            case ScreenCorner.BottomRight: inputSequence.Add(BottomRight); break;
        }
    }

    void CheckSequence()
    {
        // The empty order must be ruled out first, because CheckInputSequence would find it equal
        // to any input and every drag would toggle the panel.
        if (sequenceArray.Count == 0 || !CheckInputSequence()) return;
        if (Hidden) ShowTesterGUI();
        else HideTesterGUI();
    }

    /// <summary>Whether the corners entered last are the unlock order; corners before it do not spoil it.</summary>
    internal bool CheckInputSequence()
    {
        if (inputSequence.Count < sequenceArray.Count) return false;
        // Keeps only as many of the latest corners as the order has. For the order TL, BR, the
        // input BL, TL, BR is cut to TL, BR and matches.
        inputSequence.RemoveRange(0, inputSequence.Count - sequenceArray.Count);
        for (int i = 0; i < sequenceArray.Count; i++)
            if (inputSequence[i] != sequenceArray[i]) return false;
        // Clears the matched corners, so the next toggle needs the full order anew.
        ResetTracking();
        return true;
    }

    internal void ResetTracking()
    {
        inputSequence.Clear();
        lastCorner = ScreenCorner.None;
    }

    public void ShowTesterGUI()
    {
        if (!Hidden) return;
        Hidden = false;
        UseGuiLayout = true;
        Initialize();
    }

    public void HideTesterGUI()
    {
        Hidden = true;
        UseGuiLayout = false;
    }

    /// <summary>
    /// A panel disabled while open comes back hidden and needs the drag again.
    /// </summary>
    public override void OnDisable()
    {
        if (!Hidden) HideTesterGUI();
        base.OnDisable();
    }

    public override void OnDestroy()
    {
        // A surplus panel being destroyed must not clear the reference to the one in use.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    void Initialize()
    {
        // The handlers are never removed, so attaching them on every showing would log each event
        // several times. They go on logging while the panel is hidden.
        if (initialized) return;
        initialized = true;
        Zovrek.VideoSuccessEvent += static () => EngineLog.Info("TestZovrek :: VideoSuccessEvent");
        Zovrek.VideoFailEvent += static () => EngineLog.Info("TestZovrek :: VideoFailEvent");
        Zovrek.VideoCancelEvent += static () => EngineLog.Info("TestZovrek :: VideoCancelEvent");
        Zovrek.VideoDisplayEvent += static () => EngineLog.Info("TestZovrek :: VideoDisplayEvent");
        Zovrek.VideoClickEvent += static () => EngineLog.Info("TestZovrek :: VideoClickEvent");
        Zovrek.InterstitialCloseEvent += static () => EngineLog.Info("TestZovrek :: InterstitialCloseEvent");
        Zovrek.InterstitialDisplayEvent += static () => EngineLog.Info("TestZovrek :: InterstitialDisplayEvent");
        Zovrek.InterstitialClickEvent += static () => EngineLog.Info("TestZovrek :: InterstitialClickEvent");
        Zovrek.InterstitialFailEvent += static () => EngineLog.Info("TestZovrek :: InterstitialFailEvent");
        Zovrek.BannerDisplayEvent += static () => EngineLog.Info("TestZovrek :: BannerDisplayEvent");
        Zovrek.LoginInGCSuccessfullEvent += static () => EngineLog.Info("TestZovrek :: LoginInGCSuccessfullEvent event");
        Zovrek.LoginInGCFailEvent += static () => EngineLog.Info("TestZovrek :: LoginInGCFailEvent event");
    }

    public override void OnGui(ImmediateGui gui)
    {
        if (!EnableGUI || Hidden) return;
        float w = gui.ScreenWidth, h = gui.ScreenHeight;
        // Positions are fractions of the screen and each button is a fifth wide and a tenth high:
        // on 1000 by 500, Button(0.8f, 0.1f, ...) covers x 800 to 1000 and y 50 to 100.
        bool Button(float x, float y, string caption) => gui.DrawButton(new Rect(x * w, y * h, 0.2f * w, 0.1f * h), caption);

        // The call both draws the button and reports a press, so these are separate ifs; an else
        // chain would leave out the buttons after a pressed one.
        if (Button(0f, 0f, "Show Video")) Zovrek.ShowRewarded("DefaultRewardedVideo");
        if (Button(0.2f, 0f, "Show Interstitial")) Zovrek.ShowInterstitial("DefaultRewardedVideo");
        if (Button(0.4f, 0f, "Show Banner")) Zovrek.ShowBanner();
        if (Button(0.6f, 0f, "Hide Banner")) Zovrek.HideBanner();
        if (Button(0.8f, 0f, "Exit Tester Mode")) HideTesterGUI();
        if (Button(0f, 0.1f, "Firebase Log Event"))
        {
            Core.GetService<IFirebaseService>()?.LogEvent("testEvent", new Dictionary<string, object?> { ["keyA"] = 1.0f, ["keyB"] = "val2", ["keyC"] = 15 });
        }
        if (Button(0.2f, 0.1f, "Firebase Fetch RemoteConfig")) Core.GetService<IFirebaseRemoteConfigService>()?.FetchRemoteConfig();
        if (Button(0.8f, 0.1f, "CRASH TEST")) CrashTest();
        if (Button(0.8f, 0.3f, "Show FPS")) Zovrek.ShowFPSCounter(0.8f, 0.75f);
        if (Button(0.8f, 0.4f, "Hide FPS")) Zovrek.HideFPSCounter();
        if (Button(0f, 0.2f, "IronSource integration test")) ValidateIntegration();
        if (Button(0f, 0.3f, "IronSource Testu Suite")) LaunchTestSuite();
        // Used as a full-width label; the press result is dropped.
        gui.DrawButton(new Rect(0f, 0.5f * h, w, 0.1f * h), config?.waterfallsSource ?? "");
    }

    /// <summary>
    /// Acts only when the current ads provider is an IronSourceProvider; with another provider or
    /// none, the press has no effect.
    /// </summary>
    static void ValidateIntegration() => (Zovrek.Instance?.adsProvider as IronSourceProvider)?.Mediation.ValidateIntegration();

    static void LaunchTestSuite() => (Zovrek.Instance?.adsProvider as IronSourceProvider)?.Mediation.LaunchTestSuite();

    /// <summary>Ends the game through the platform's crash path, so that crash reporting records it.</summary>
    internal static void CrashTest() => Platform.Native.AndroidCrash.ThrowOnMainLooper(TestCrashMessage);

    /// <summary>
    /// Has to be run as a routine: calling it only creates the enumerator, and the quit comes after
    /// the current frame ends.
    /// </summary>
    public IEnumerator DelayedQuit()
    {
        yield return WaitForEndOfFrame.Instance;
        AppInfo.Quit();
    }

    /// <summary>A field of any visibility, instance or static, read by name; none when the type has no such field.</summary>
    public static object? GetInstanceField(Type type, object? instance, string fieldName)
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        // For an instance field the object must be given, as GetValue throws on null; for a static
        // one it is ignored. Private fields of base types are not found, and a null result can
        // also be the field's own value.
        return type.GetField(fieldName, all)?.GetValue(instance);
    }
}

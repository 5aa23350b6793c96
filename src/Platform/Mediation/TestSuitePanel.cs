/*
 * Builds the mediation SDK's tester panel in code and keeps its state text current. Open creates a
 * root object that survives scene loads, then adds a backdrop, one label per line of the SDK's
 * IntegrationState and the buttons, which call straight back into the SDK. Update then asks for
 * the state again and rewrites the labels that differ. The labels and the state are matched by
 * index alone, so both must keep the same order.
 */
using System.Numerics;

namespace Platform.Mediation;

/// <summary>
/// The mediation's test suite: a full-screen panel above everything that takes all input, listing the
/// SDK's state and offering a load and a show button for each format, and "Close".
/// </summary>
public sealed class TestSuitePanel : Behaviour
{
    const int SortOrder = 31000;

    MediationSdk? sdk;
    readonly List<Text> lines = [];

    /// <summary>
    /// Builds a new list on each read, so a caller holds a snapshot of the texts and not a live
    /// view.
    /// </summary>
    public IReadOnlyList<string> Lines => lines.ConvertAll(l => l.Value);

    /// <summary>The panel's buttons by caption.</summary>
    public Dictionary<string, Button> Buttons { get; } = new(StringComparer.Ordinal);

    internal static TestSuitePanel Open(MediationSdk sdk)
    {
        var go = new GameObject("MediationTestSuite");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().SortOrder = SortOrder;
        go.AddComponent<ModalOverlay>();
        var panel = go.AddComponent<TestSuitePanel>();
        // Set only after AddComponent has returned, which is why Update checks for null.
        panel.sdk = sdk;

        var backdrop = Rect("Backdrop", go.Transform);
        backdrop.Stretch();
        backdrop.GameObject.AddComponent<Image>().Color = new Color(0.08f, 0.1f, 0.14f, 0.97f);
        Label("Title", go.Transform, new Vector2(0, 820), 64, "Mediation Test Suite");

        var state = sdk.IntegrationState();
        // Rows step down by 70: the first sits at y 680 and the seventh at 680 - 6 * 70 = 260,
        // above the first button row at 60.
        for (int i = 0; i < state.Count; i++) panel.lines.Add(Label("State" + i, go.Transform, new Vector2(0, 680 - i * 70), 32, state[i]));

        (string Caption, Action Act)[] actions =
        [
            ("Load Interstitial", sdk.LoadInterstitial),
            ("Show Interstitial", () => sdk.ShowInterstitial("TestSuite")),
            ("Load Rewarded", () => sdk.SetRewardedAvailability(true)),
            ("Show Rewarded", () => sdk.ShowRewardedVideo("TestSuite")),
            ("Load Banner", sdk.LoadBanner),
            ("Show Banner", sdk.DisplayBanner),
        ];
        for (int i = 0; i < actions.Length; i++)
        {
            var (caption, act) = actions[i];
            // Even indexes go left, odd ones right, and integer division gives both of a pair the
            // same row: index 3 lands at (230, 60 - 1 * 170) = (230, -110).
            var pos = new Vector2(i % 2 == 0 ? -230 : 230, 60 - (i / 2) * 170);
            panel.AddButton(caption, pos, new Color(0.2f, 0.35f, 0.6f), act);
        }
        panel.AddButton("Close", new Vector2(0, -560), new Color(0.55f, 0.2f, 0.2f), panel.Close);
        return panel;
    }

    void AddButton(string caption, Vector2 position, Color color, Action act)
    {
        var rt = Rect(caption, Transform, position, new Vector2(420, 130));
        rt.GameObject.AddComponent<Image>().Color = color;
        var button = rt.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => act());
        var text = Rect("Text", rt.Transform, default, new Vector2(400, 110)).GameObject.AddComponent<Text>();
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.Value = caption;
        // The caption is the key, so a second button with the same caption would replace the first
        // here while both stayed on screen.
        Buttons[caption] = button;
    }

    // the state moves as loads and shows answer
    public override void Update()
    {
        if (sdk is null) return;
        var state = sdk.IntegrationState();
        // Stops at the shorter of the two lists; a state line added after Open gets no label.
        for (int i = 0; i < lines.Count && i < state.Count; i++)
            if (lines[i].Value != state[i]) lines[i].Value = state[i];
    }

    /// <summary>
    /// The SDK's own reference isn't cleared here; LaunchTestSuite tests it with IsAlive before
    /// opening another panel.
    /// </summary>
    public void Close() => Destroy(GameObject);

    static RectTransform Rect(string name, Transform parent, Vector2 position = default, Vector2 size = default)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    static Text Label(string name, Transform parent, Vector2 position, int size, string value)
    {
        var text = Rect(name, parent, position, new Vector2(1000, size * 1.6f)).GameObject.AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.Value = value;
        return text;
    }
}

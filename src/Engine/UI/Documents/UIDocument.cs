namespace Engine.UI.Documents;

/// <summary>
/// Shows a layout document on a scene object: its tree is made when the component wakes and shown on
/// the panel of its <see cref="PanelSettings"/> while the component is enabled.
/// </summary>
public sealed class UIDocument : Behaviour
{
    static readonly PanelSettings DefaultPanelSettings = new();
    VisualElement? root;
    LayoutDocument? document;

    /// <summary>The panel the document goes on; documents without one share a default panel.</summary>
    public PanelSettings? PanelSettings { get; set; }

    /// <summary>Order among the documents of one panel; higher is drawn on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The document shown; setting it builds a new tree (shown at once when enabled).</summary>
    public LayoutDocument? VisualTreeAsset
    {
        get => document;
        set
        {
            document = value;
            Rebuild();
        }
    }

    /// <summary>The root of the document's tree: it covers the whole panel and lets the pointer through.</summary>
    public VisualElement RootVisualElement => root ??= MakeRoot();

    /// <summary>The panel settings in effect.</summary>
    public PanelSettings EffectivePanelSettings => PanelSettings ?? DefaultPanelSettings;

    public override void OnEnable() => DocumentSystem.Get().Show(this);

    public override void OnDisable() => DocumentSystem.Find()?.Hide(this);

    public override void OnDestroy() => DocumentSystem.Find()?.Hide(this);

    VisualElement MakeRoot()
    {
        var made = new VisualElement { Name = GameObject.Name + "-container", PickingMode = PickingMode.Ignore };
        made.Style.FlexGrow = 1f;
        if (document is not null) made.Add(document.Instantiate());
        return made;
    }

    void Rebuild()
    {
        var shown = IsActiveAndEnabled;
        if (shown) DocumentSystem.Find()?.Hide(this);
        root = null;
        if (shown) DocumentSystem.Get().Show(this);
    }
}

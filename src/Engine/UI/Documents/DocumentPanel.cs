using System.Numerics;

namespace Engine.UI.Documents;

/// <summary>
/// The panel of one <see cref="PanelSettings"/>: the documents shown with it, laid out over the whole
/// window at the panel's scale. Layout runs when something changed or the window was resized, and
/// every element whose rectangle moved (or all of them, when the scale changed) hears a
/// <see cref="GeometryChangedEvent"/>; a handler that changes the layout again gets another pass in
/// the same frame.
/// </summary>
public sealed class DocumentPanel
{
    const int MaxPassesPerFrame = 4;

    readonly List<UIDocument> documents = new();
    readonly Dictionary<VisualElement, Rect> notified = new(ReferenceEqualityComparer.Instance);
    bool layoutDirty = true;

    internal DocumentPanel(PanelSettings settings)
    {
        Settings = settings;
        VisualTree = new VisualElement { Name = "panel", PickingMode = PickingMode.Ignore };
        VisualTree.SetPanel(this);
    }

    public PanelSettings Settings { get; }

    /// <summary>The element every document's root hangs under.</summary>
    public VisualElement VisualTree { get; }

    /// <summary>Window pixels per panel pixel.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The panel's size in its own pixels.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Changes whenever something visible may have changed (for hosts that cache a drawing).</summary>
    public int Version { get; private set; }

    internal bool IsEmpty => documents.Count == 0;

    internal void MarkLayoutDirty()
    {
        layoutDirty = true;
        Version++;
    }

    internal void MarkRepaint() => Version++;

    internal void Attach(UIDocument document)
    {
        if (documents.Contains(document)) return;
        documents.Add(document);
        // lower sorting orders first, so higher ones are drawn above them; equal ones keep their order
        var ordered = documents.OrderBy(static d => d.SortingOrder).ToList();
        documents.Clear();
        documents.AddRange(ordered);
        foreach (var d in documents) VisualTree.Remove(d.RootVisualElement);
        foreach (var d in documents) VisualTree.Add(d.RootVisualElement);
    }

    internal void Detach(UIDocument document)
    {
        if (!documents.Remove(document)) return;
        VisualTree.Remove(document.RootVisualElement);
        foreach (var e in document.RootVisualElement.Descendants()) notified.Remove(e);
    }

    /// <summary>Lays the documents out for a window of this size when needed and tells what moved.</summary>
    public void Update(Vector2 window)
    {
        var scale = Settings.ScaleFor(window);
        var size = window / scale;
        if (scale != Scale || size != Size)
        {
            // a new scale moves every element on the window even where its panel rectangle stays
            if (scale != Scale) notified.Clear();
            Scale = scale;
            Size = size;
            MarkLayoutDirty();
        }

        for (int pass = 0; pass < MaxPassesPerFrame && layoutDirty; pass++)
        {
            layoutDirty = false;
            FlexLayout.Arrange(VisualTree, new Rect(0, 0, Size.X, Size.Y));
            NotifyMoved();
        }
    }

    void NotifyMoved()
    {
        foreach (var e in VisualTree.Descendants().ToList())
        {
            var now = e.Layout;
            var had = notified.TryGetValue(e, out var before);
            if (had && before == now) continue;
            notified[e] = now;
            e.Invoke(new GeometryChangedEvent { Target = e, OldRect = had ? before : default, NewRect = now });
        }
    }

    /// <summary>A window pixel (top-left origin) in panel coordinates.</summary>
    public Vector2 ScreenToPanel(Vector2 screen) => screen / Scale;

    public Vector2 PanelToScreen(Vector2 panel) => panel * Scale;

    /// <summary>The topmost shown element under a panel point that takes pointer events, or none.</summary>
    public VisualElement? Pick(Vector2 point) => PickIn(VisualTree, point);

    static VisualElement? PickIn(VisualElement e, Vector2 point)
    {
        if (!e.Style.Display || !e.Style.Visible) return null;
        for (int i = e.Children.Count - 1; i >= 0; i--)
            if (PickIn(e.Children[i], point) is { } hit) return hit;
        return e.PickingMode == PickingMode.Position && e.Layout.Contains(point) ? e : null;
    }

    /// <summary>Sends the event to the element, then up through its ancestors until one stops it.</summary>
    public static void Dispatch(VisualElement target, DocumentEvent e)
    {
        e.Target = target;
        for (var at = target; at is not null && !e.Stopped; at = at.Parent) at.Invoke(e);
    }
}

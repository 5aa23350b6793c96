using System.Numerics;

namespace Engine.UI.Documents;

/// <summary>
/// The document UI's place in the frame loop. At the start of a frame (before the canvases) it lays
/// the panels out and turns the pointer into clicks on the topmost document element under it; a
/// press that lands on one is the documents', so the canvases and the game below do not take it.
/// After the late updates it lays out again what the frame changed.
/// </summary>
public sealed class DocumentSystem : EngineSystem
{
    readonly List<DocumentPanel> panels = new();
    VisualElement? pressed;

    /// <summary>Before the canvas UI, which asks whether the pointer is on a document.</summary>
    public override int Order => 990;

    public static DocumentSystem Get() => World.Current.GetSystem<DocumentSystem>();

    public static DocumentSystem? Find() => World.IsRunning ? World.Current.FindSystem<DocumentSystem>() : null;

    /// <summary>Panels in drawing order (lowest sort order first).</summary>
    public IReadOnlyList<DocumentPanel> Panels => panels;

    /// <summary>A document element took the pointer this frame.</summary>
    public bool PointerOverDocument { get; private set; }

    /// <summary>The panel of these settings, made on first use.</summary>
    public DocumentPanel PanelFor(PanelSettings settings)
    {
        foreach (var p in panels)
            if (p.Settings == settings) return p;
        var made = new DocumentPanel(settings);
        panels.Add(made);
        SortPanels();
        return made;
    }

    internal void Show(UIDocument document)
    {
        // laid out with the next pass of the frame, so callbacks registered meanwhile hear the first geometry
        PanelFor(document.EffectivePanelSettings).Attach(document);
    }

    internal void Hide(UIDocument document)
    {
        foreach (var p in panels) p.Detach(document);
        if (pressed?.Panel is null) pressed = null;
    }

    void SortPanels()
    {
        var ordered = panels.OrderBy(static p => p.Settings.SortOrder).ToList();
        panels.Clear();
        panels.AddRange(ordered);
    }

    /// <summary>The topmost element under a window pixel, over every panel, or none.</summary>
    public VisualElement? Pick(Vector2 screen)
    {
        for (int i = panels.Count - 1; i >= 0; i--)
            if (panels[i].Pick(panels[i].ScreenToPanel(screen)) is { } hit) return hit;
        return null;
    }

    public override void EarlyUpdate()
    {
        LayoutAll();
        var input = World.Current.Input;
        PointerOverDocument = false;
        if (input.GameInputBlocked && !input.GetButtonUp(0)) return;
        var pos = input.PointerPosition;
        var hit = Pick(pos);
        if (input.GetButtonDown(0)) pressed = hit;
        PointerOverDocument = hit is not null || pressed is not null;
        if (!input.GetButtonUp(0)) return;
        var target = pressed;
        pressed = null;
        if (target is null || target != hit || target.Panel is not { } panel) return;
        DocumentPanel.Dispatch(target, new ClickEvent { Position = panel.ScreenToPanel(pos) });
    }

    public override void LateUpdate() => LayoutAll();

    void LayoutAll()
    {
        var window = World.Current.ScreenSize;
        foreach (var p in panels.ToArray()) p.Update(window);
    }

    public override void Shutdown()
    {
        panels.Clear();
        pressed = null;
    }
}

using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The UI's place in the frame loop. At the start of a frame it brings changed canvases up to date
/// and turns the pointer (the mouse is touch 0) into enter, exit, down, up, click, drag and scroll
/// events for the topmost widget under it, then lets the focused text field read the keyboard.
/// After the late updates it runs the immediate-mode overlays and redraws the canvases that changed.
/// </summary>
public sealed class UISystem : EngineSystem
{
    /// <summary>Pixels the pointer must move from where it went down before a drag begins.</summary>
    public const float DragThreshold = 10f;
    const float DoubleClickSeconds = 0.3f;

    readonly List<Canvas> canvases = new();
    readonly List<ModalOverlay> modals = new();
    internal readonly List<Selectable> selectables = new();
    readonly List<GuiBehaviour> guis = new();
    readonly List<GameObject> hovered = new(8), hoveredNext = new(8);
    readonly PointerEventData pointer = new();
    readonly ImmediateGui gui = new();
    int registrations;
    bool sortPending;
    GameObject? selected;

    public override int Order => 1000;

    /// <summary>The running world's UI system (created on first use).</summary>
    public static UISystem Get() => World.Current.GetSystem<UISystem>();

    /// <summary>The running world's UI system if the UI is in use.</summary>
    public static UISystem? Find() => World.IsRunning ? World.Current.FindSystem<UISystem>() : null;

    /// <summary>Whether the pointer is over a UI element (or a modal overlay is up) this frame.</summary>
    public static bool PointerOverUI => Find()?.IsPointerOverUI ?? false;

    public bool IsPointerOverUI => modals.Count > 0 || pointer.PointerCurrentRaycast is not null || (Documents.DocumentSystem.Find()?.PointerOverDocument ?? false);

    /// <summary>The object under the pointer at the start of this frame.</summary>
    public GameObject? ObjectUnderPointer => pointer.PointerCurrentRaycast;

    /// <summary>Whether a modal overlay is taking all input.</summary>
    public bool ModalActive => modals.Count > 0;

    /// <summary>The overlay on top, if any.</summary>
    public ModalOverlay? TopModal => modals.Count > 0 ? modals[^1] : null;

    public GameObject? SelectedObject => selected.IsAlive() ? selected : null;

    /// <summary>Canvases in drawing order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get { if (sortPending) SortCanvasesNow(); return canvases; }
    }

    readonly List<Transform> textsToPrepare = new(4);

    /// <summary>
    /// Asks the window to make the glyph pictures of every text under <paramref name="root"/>, shown or
    /// not, at its next frame: a panel built hidden and shown mid-level then draws without loading.
    /// Headless nothing takes the request; the oldest is dropped past a few.
    /// </summary>
    public void PrepareTexts(Transform root)
    {
        if (textsToPrepare.Count >= 16) textsToPrepare.RemoveAt(0);
        textsToPrepare.Add(root);
    }

    /// <summary>The roots asked for by <see cref="PrepareTexts"/> since the last call (the window's renderer takes them).</summary>
    public void TakeTextsToPrepare(List<Transform> into)
    {
        into.AddRange(textsToPrepare);
        textsToPrepare.Clear();
    }

    /// <summary>What the immediate-mode overlays drew this frame (on top of every canvas).</summary>
    public UIDrawList OverlayDrawList => gui.DrawList;

    /// <summary>Whether the pointer input is processed (off: widgets get no events).</summary>
    public bool PointerEnabled { get; set; } = true;

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationOrder = ++registrations;
        canvases.Add(c);
        sortPending = true;
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void SortCanvases() => sortPending = true;

    void SortCanvasesNow()
    {
        canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.registrationOrder.CompareTo(b.registrationOrder));
        sortPending = false;
    }

    internal void PushModal(ModalOverlay m)
    {
        modals.Remove(m);
        modals.Add(m);
        World.Current.Input.GameInputBlocked = true;
    }

    internal void PopModal(ModalOverlay m)
    {
        modals.Remove(m);
        if (modals.Count > 0 || !World.IsRunning) return;
        var input = World.Current.Input;
        // the press or release that closed the overlay is the overlay's: the game below must not
        // take it as a tap of its own, so it stays blocked until the pointer is up and a frame has begun
        if (input.GetButton(0) || input.GetButtonUp(0)) swallowPointer = true;
        else input.GameInputBlocked = false;
    }

    bool swallowPointer;

    internal void AddGui(GuiBehaviour g)
    {
        if (guis.Contains(g)) return;
        guis.Add(g);
        // deeper overlays draw first, so lower depths end up on top
        guis.Sort(static (a, b) => b.GuiDepth.CompareTo(a.GuiDepth));
    }
    internal void RemoveGui(GuiBehaviour g) => guis.Remove(g);

    /// <summary>Draws every changed canvas now (layout included); the frame loop does this by itself.</summary>
    public void RebuildDirty()
    {
        if (sortPending) SortCanvasesNow();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            c.CheckScreen();
            if (c.dirty && !c.destroyed && c.IsActiveAndEnabled)
            {
                CanvasBuilder.Rebuild(c);
                Stats.rebuildsThisFrame++;
            }
        }
    }

    // ----- frame phases -----

    /// <summary>Cost of the UI in the previous frame.</summary>
    public UIFrameStats Stats { get; } = new();

    public override void EarlyUpdate()
    {
        Stats.BeginFrame();
        long start = System.Diagnostics.Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
        try { Early(); }
        finally { Stats.Add(System.Diagnostics.Stopwatch.GetTimestamp() - start, GC.GetAllocatedBytesForCurrentThread() - bytes); }
    }

    void Early()
    {
        RebuildDirty();
        var input = World.Current.Input;
        if (swallowPointer && !input.GetButton(0) && !input.GetButtonUp(0)) swallowPointer = false;
        // a press on an overlay's button is the overlay's until the pointer is up again
        if (input.GetButtonDown(0) && gui.IsOverButton(input.PointerPosition)) swallowPointer = true;
        input.GameInputBlocked = modals.Count > 0 || swallowPointer;
        if (PointerEnabled && !swallowPointer) ProcessPointer(input);
        var sel = SelectedObject;
        if (sel is not null && sel.GetComponent<InputField>() is { } field) field.ProcessKeyboard(input);
        for (int i = 0; i < selectables.Count; i++) selectables[i].RefreshState();
    }

    public override void LateUpdate()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
        try { Late(); }
        finally { Stats.Add(System.Diagnostics.Stopwatch.GetTimestamp() - start, GC.GetAllocatedBytesForCurrentThread() - bytes); }
    }

    void Late()
    {
        gui.Begin(World.Current.Input);
        for (int i = 0; i < guis.Count; i++)
        {
            var g = guis[i];
            if (!g.IsActiveAndEnabled) continue;
            try { g.OnGui(gui); }
            catch (Exception e) { EngineLog.Error($"OnGui failed on {g.Name} ({g.GetType().Name}): {e}", g); }
        }
        gui.End();
        RebuildDirty();
    }

    public override void SceneUnloaded()
    {
        canvases.RemoveAll(static c => c.destroyed);
        modals.RemoveAll(static m => m.destroyed);
        selectables.RemoveAll(static s => s.destroyed);
        guis.RemoveAll(static g => g.destroyed);
        if (modals.Count == 0) World.Current.Input.GameInputBlocked = false;
        hovered.Clear();
        pointer.PointerPress = pointer.PointerDrag = pointer.RawPointerPress = pointer.PointerEnter = null;
        pointer.Dragging = false;
    }

    public override void Shutdown()
    {
        canvases.Clear();
        modals.Clear();
    }

    // ----- raycasting -----

    /// <summary>The topmost UI graphic under a window pixel that takes pointer events (inside the top modal overlay when one is up).</summary>
    public Graphic? RaycastGraphic(Vector2 screen)
    {
        if (sortPending) SortCanvasesNow();
        Transform? within = modals.Count > 0 ? modals[^1].Transform : null;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.destroyed || !c.IsActiveAndEnabled) continue;
            var g = CanvasBuilder.Raycast(c, screen, within);
            if (g is not null) return g;
        }
        return null;
    }

    public GameObject? Raycast(Vector2 screen) => RaycastGraphic(screen)?.GameObject;

    // ----- selection -----

    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == selected) return;
        var old = selected;
        selected = go;
        if (old.IsAlive()) Execute<IDeselectHandler>(old, pointer, static (h, _) => h.OnDeselect());
        if (go.IsAlive()) Execute<ISelectHandler>(go, pointer, static (h, _) => h.OnSelect());
    }

    // ----- pointer -----

    void ProcessPointer(InputState input)
    {
        var e = pointer;
        var pos = input.PointerPosition;
        e.Reset();
        e.PointerId = 0;
        e.Delta = pos - e.Position;
        e.Position = pos;
        // a document element above the canvases takes the pointer first
        var hit = Documents.DocumentSystem.Find()?.PointerOverDocument == true ? null : Raycast(pos);
        e.PointerCurrentRaycast = hit;
        UpdateHover(hit);

        if (input.GetButtonDown(0)) Press(e, hit);
        else if (input.GetButton(0)) Hold(e);
        if (input.GetButtonUp(0)) Release(e, hit);

        if (input.Scroll != 0f && hit is not null)
        {
            var target = GetEventHandler<IScrollHandler>(hit);
            if (target is not null)
            {
                e.ScrollDelta = input.Scroll;
                Execute<IScrollHandler>(target, e, static (h, d) => h.OnScroll(d));
                e.ScrollDelta = 0;
            }
        }
    }

    void Press(PointerEventData e, GameObject? hit)
    {
        e.PressPosition = e.Position;
        e.Delta = Vector2.Zero;
        e.EligibleForClick = true;
        e.Dragging = false;
        e.UseDragThreshold = true;
        e.RawPointerPress = hit;
        GameObject? press = null;
        if (hit is not null)
        {
            press = ExecuteHierarchy<IPointerDownHandler>(hit, e, static (h, d) => h.OnPointerDown(d))
                ?? GetEventHandler<IPointerClickHandler>(hit);
        }
        float now = Time.UnscaledTime;
        if (press is not null && press == e.PointerPress && now - e.ClickTime < DoubleClickSeconds) e.ClickCount++;
        else e.ClickCount = 1;
        e.ClickTime = now;
        e.PointerPress = press;
        e.PointerDrag = hit is null ? null : GetEventHandler<IDragHandler>(hit);
        if (e.PointerDrag is not null)
            Execute<IInitializePotentialDragHandler>(e.PointerDrag, e, static (h, d) => h.OnInitializePotentialDrag(d));

        // pressing somewhere else takes the focus away from a text field
        var selectable = hit is null ? null : GetEventHandler<ISelectHandler>(hit);
        if (selectable != selected) SetSelectedGameObject(selectable);
    }

    void Hold(PointerEventData e)
    {
        var drag = e.PointerDrag;
        if (drag is null) return;
        if (!drag.IsAlive() || !drag.ActiveInHierarchy) { e.PointerDrag = null; e.Dragging = false; return; }
        if (!e.Dragging && (!e.UseDragThreshold || Vector2.Distance(e.Position, e.PressPosition) >= DragThreshold))
        {
            e.Dragging = true;
            Execute<IBeginDragHandler>(drag, e, static (h, d) => h.OnBeginDrag(d));
            // a drag that belongs to another object (a list under a button) cancels the press
            if (e.PointerPress is not null && e.PointerPress != drag)
            {
                Execute<IPointerUpHandler>(e.PointerPress, e, static (h, d) => h.OnPointerUp(d));
                e.EligibleForClick = false;
                e.PointerPress = null;
                e.RawPointerPress = null;
            }
        }
        if (e.Dragging && e.Delta != Vector2.Zero)
            Execute<IDragHandler>(drag, e, static (h, d) => h.OnDrag(d));
    }

    void Release(PointerEventData e, GameObject? hit)
    {
        // a drag step for the last movement before the finger left
        if (e.PointerDrag is not null && e.Dragging && e.Delta != Vector2.Zero && e.PointerDrag.IsAlive())
            Execute<IDragHandler>(e.PointerDrag, e, static (h, d) => h.OnDrag(d));
        var press = e.PointerPress;
        if (press.IsAlive())
        {
            Execute<IPointerUpHandler>(press, e, static (h, d) => h.OnPointerUp(d));
            var clickTarget = hit is null ? null : GetEventHandler<IPointerClickHandler>(hit);
            if (press == clickTarget && e.EligibleForClick)
                Execute<IPointerClickHandler>(press, e, static (h, d) => h.OnPointerClick(d));
        }
        if (e.PointerDrag.IsAlive() && e.Dragging)
            Execute<IEndDragHandler>(e.PointerDrag, e, static (h, d) => h.OnEndDrag(d));
        e.PointerPress = null;
        e.RawPointerPress = null;
        e.PointerDrag = null;
        e.Dragging = false;
        e.EligibleForClick = false;
    }

    void UpdateHover(GameObject? hit)
    {
        hoveredNext.Clear();
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent) hoveredNext.Add(t.GameObject);
        var e = pointer;
        for (int i = 0; i < hovered.Count; i++)
        {
            var go = hovered[i];
            if (!hoveredNext.Contains(go) && go.IsAlive())
                Execute<IPointerExitHandler>(go, e, static (h, d) => h.OnPointerExit(d));
        }
        for (int i = hoveredNext.Count - 1; i >= 0; i--)
        {
            var go = hoveredNext[i];
            if (!hovered.Contains(go))
                Execute<IPointerEnterHandler>(go, e, static (h, d) => h.OnPointerEnter(d));
        }
        hovered.Clear();
        hovered.AddRange(hoveredNext);
        e.PointerEnter = hit;
    }

    // ----- dispatch -----

    /// <summary>The nearest object from <paramref name="go"/> upwards with an active handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (Transform? t = go?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    static bool HasHandler<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (!go.ActiveInHierarchy) return false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && list[i] is Behaviour b && b.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls every active handler of type T on one object; each call is isolated.</summary>
    public static bool Execute<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (!go.IsAlive() || !go.ActiveInHierarchy) return false;
        bool any = false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T handler || list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            any = true;
            try { call(handler, e); }
            catch (Exception ex) { EngineLog.Error($"UI event {typeof(T).Name} failed on {go.Name} ({b.GetType().Name}): {ex}", b); }
        }
        return any;
    }

    /// <summary>Executes on the nearest handler upwards and returns the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target is null) return null;
        Execute(target, e, call);
        return target;
    }
}

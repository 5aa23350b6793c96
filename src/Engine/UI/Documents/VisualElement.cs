namespace Engine.UI.Documents;

/// <summary>
/// A box of the document UI: a name, style classes, a style, children laid out along a row or a
/// column, and callbacks for clicks and geometry changes. Its <see cref="Layout"/> is in panel
/// coordinates (origin at the panel's top left, y down), worked out by its panel before drawing.
/// </summary>
public class VisualElement
{
    readonly List<VisualElement> children = new();
    readonly List<string> classes = new();
    readonly List<Callback> callbacks = new();
    DocumentPanel? panel;

    public VisualElement()
    {
        Style = new ElementStyle(this);
    }

    public string Name { get; set; } = "";

    public ElementStyle Style { get; }

    public PickingMode PickingMode { get; set; } = PickingMode.Position;

    public VisualElement? Parent { get; private set; }

    public IReadOnlyList<VisualElement> Children => children;

    public IReadOnlyList<string> ClassList => classes;

    /// <summary>The panel the element is shown in; none while it is not attached to one.</summary>
    public DocumentPanel? Panel => panel;

    /// <summary>The laid-out rectangle in panel coordinates.</summary>
    public Rect Layout { get; internal set; }

    /// <summary>Shorthand for the style's visibility.</summary>
    public bool Visible
    {
        get => Style.Visible;
        set => Style.Visible = value;
    }

    /// <summary>Shown: visible itself and everything above it visible and displayed.</summary>
    public bool IsShown
    {
        get
        {
            for (var e = this; e is not null; e = e.Parent)
                if (!e.Style.Visible || !e.Style.Display) return false;
            return true;
        }
    }

    public void AddToClassList(string className)
    {
        if (!classes.Contains(className)) classes.Add(className);
    }

    public void RemoveFromClassList(string className) => classes.Remove(className);

    public bool ClassListContains(string className) => classes.Contains(className);

    public void Add(VisualElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.Parent?.Remove(child);
        children.Add(child);
        child.Parent = this;
        child.SetPanel(panel);
        panel?.MarkLayoutDirty();
    }

    public void Remove(VisualElement child)
    {
        if (!children.Remove(child)) return;
        child.Parent = null;
        child.SetPanel(null);
        panel?.MarkLayoutDirty();
    }

    public void Clear()
    {
        while (children.Count > 0) Remove(children[^1]);
    }

    /// <summary>This element and every one below it, in document order (a parent before its children).</summary>
    public IEnumerable<VisualElement> Descendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.Descendants())
                yield return d;
    }

    /// <summary>Every element at or below this one with the class, in document order.</summary>
    public List<VisualElement> QueryByClass(string className) => Descendants().Where(e => e.ClassListContains(className)).ToList();

    /// <summary>Every element at or below this one of the type, in document order.</summary>
    public List<T> Query<T>() where T : VisualElement => Descendants().OfType<T>().ToList();

    /// <summary>The first element at or below this one with the name, or none.</summary>
    public VisualElement? Q(string name) => Descendants().FirstOrDefault(e => e.Name == name);

    // ----- callbacks -----

    public void RegisterCallback<TEvent>(Action<TEvent> callback) where TEvent : DocumentEvent
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbacks.Add(new Callback(typeof(TEvent), callback, e => callback((TEvent)e)));
    }

    /// <summary>A callback that gets an argument of the caller's with each event.</summary>
    public void RegisterCallback<TEvent, TArgs>(Action<TEvent, TArgs> callback, TArgs args) where TEvent : DocumentEvent
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbacks.Add(new Callback(typeof(TEvent), callback, e => callback((TEvent)e, args)));
    }

    public void UnregisterCallback<TEvent>(Action<TEvent> callback) where TEvent : DocumentEvent => Unregister(typeof(TEvent), callback);

    public void UnregisterCallback<TEvent, TArgs>(Action<TEvent, TArgs> callback) where TEvent : DocumentEvent => Unregister(typeof(TEvent), callback);

    void Unregister(Type type, Delegate callback) => callbacks.RemoveAll(c => c.Type == type && c.Key.Equals(callback));

    /// <summary>Callbacks of this kind on the element.</summary>
    public int CallbackCount<TEvent>() where TEvent : DocumentEvent => callbacks.Count(c => c.Type == typeof(TEvent));

    /// <summary>Runs the element's callbacks for the event; each is isolated, so one that fails leaves the others.</summary>
    internal void Invoke(DocumentEvent e)
    {
        e.CurrentTarget = this;
        foreach (var c in callbacks.ToArray())
        {
            if (c.Type != e.GetType()) continue;
            try { c.Invoke(e); }
            catch (Exception ex) { EngineLog.Error($"Document callback {e.GetType().Name} failed on '{Name}': {ex}"); }
        }
    }

    // ----- panel -----

    internal void SetPanel(DocumentPanel? value)
    {
        if (panel == value) return;
        panel = value;
        foreach (var c in children) c.SetPanel(value);
    }

    internal void StyleChanged(bool layout)
    {
        if (layout) panel?.MarkLayoutDirty();
        else panel?.MarkRepaint();
    }

    /// <summary>The size the element wants from its content when its own size is auto (text, for one).</summary>
    protected internal virtual System.Numerics.Vector2 MeasureContent() => System.Numerics.Vector2.Zero;

    public override string ToString() => $"{GetType().Name} '{Name}' {Layout}";

    readonly record struct Callback(Type Type, Delegate Key, Action<DocumentEvent> Invoke);
}

using System.Numerics;

namespace Engine.UI.Documents;

/// <summary>Something that happened to an element; bubbling events go up to its ancestors until one stops them.</summary>
public abstract class DocumentEvent
{
    /// <summary>The element it happened to.</summary>
    public VisualElement? Target { get; internal set; }

    /// <summary>The element whose callback runs now.</summary>
    public VisualElement? CurrentTarget { get; internal set; }

    internal bool Stopped { get; private set; }

    public void StopPropagation() => Stopped = true;
}

/// <summary>A press and release on the same element, in panel coordinates.</summary>
public sealed class ClickEvent : DocumentEvent
{
    public Vector2 Position { get; internal set; }
}

/// <summary>An element's laid-out rectangle changed (also its first layout); not bubbled.</summary>
public sealed class GeometryChangedEvent : DocumentEvent
{
    public Rect OldRect { get; internal set; }
    public Rect NewRect { get; internal set; }
}

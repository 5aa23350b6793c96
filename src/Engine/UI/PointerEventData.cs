using System.Numerics;

namespace Engine.UI;

/// <summary>What a pointer event handler is told: where the pointer is and what it pressed and drags.</summary>
public sealed class PointerEventData
{
    /// <summary>0 for the mouse / first touch.</summary>
    public int PointerId { get; internal set; }
    /// <summary>Window pixels, top-left origin.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public float ScrollDelta { get; internal set; }
    public int ClickCount { get; internal set; }
    public float ClickTime { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The graphic under the pointer.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }
    /// <summary>The object that took the press (the one that gets up and click).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object under the pointer when it went down.</summary>
    public GameObject? RawPointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>Set by a handler to stop the event going further.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;

    /// <summary>The pointer in a rect's local space (pivot origin, canvas units).</summary>
    public bool TryGetLocalPosition(RectTransform rect, out Vector2 local) => rect.ScreenToLocal(Position, out local);
}

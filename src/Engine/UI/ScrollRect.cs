/*
 * Moves a content rect inside a viewport by writing the content's local position. Dragging places
 * it from the pointer's displacement since the drag began, the wheel shifts it by steps, and
 * LateUpdate coasts or springs it back after release. These paths ask CalculateOffset, which
 * compares ContentBounds with the view's rect, how far a move would leave a gap at an edge.
 * LateUpdate ends in ReportChange, which raises OnValueChanged when the bounds or position differ
 * from those last recorded. The recorded position also serves to measure drag speed, so the order
 * of the steps in LateUpdate matters.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A scroll view: its content moves inside the viewport when dragged (or with the wheel), keeps
/// moving with inertia after release and springs back inside its bounds (elastic) or stops at them
/// (clamped). The viewport clips the content. Normalised position 0 is the left/bottom, 1 the
/// right/top. While disabled it ignores the pointer and a drag goes to what lies under it.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    RectTransform? content, viewport;
    bool horizontal = true, vertical = true;
    MovementType movement = MovementType.Elastic;
    /// <summary>
    /// Used only by the spring-back in LateUpdate, so it has no effect unless the movement is
    /// Elastic.
    /// </summary>
    float elasticity = 0.1f;
    bool inertia = true;
    float decelerationRate = 0.135f;
    float scrollSensitivity = 1f;

    /// <summary>
    /// Velocity is in content units per second; pointerStart is in the viewport's local space,
    /// while contentStart below is a local position of the content.
    /// </summary>
    [NonSerializedField] Vector2 velocity, pointerStart;
    /// <summary>
    /// prevPosition is written only by ReportChange and read by LateUpdate to estimate the drag
    /// speed.
    /// </summary>
    [NonSerializedField] Vector3 contentStart, prevPosition;
    [NonSerializedField] Rect prevContentBounds, prevViewBounds;
    /// <summary>
    /// havePrev stays false until ReportChange has recorded a first state to compare with.
    /// </summary>
    [NonSerializedField] bool dragging, havePrev;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content { get => content; set => content = value; }

    /// <summary>The clipping area; the scroll view itself when none is set.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set
        {
            viewport = value;
            // A mask is added only when the new viewport has none, so assigning the same one again
            // does not stack masks.
            if (value is not null && value.GameObject.GetComponent<RectMask2D>() is null) value.GameObject.AddComponent<RectMask2D>();
            MarkCanvasDirty();
        }
    }

    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public MovementType Movement { get => movement; set => movement = value; }
    public float Elasticity { get => elasticity; set => elasticity = value; }
    public bool Inertia { get => inertia; set => inertia = value; }
    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = value; }
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    RectTransform View => viewport.OrNull() ?? RectTransform;

    public void StopMovement() => velocity = Vector2.Zero;

    // ----- bounds -----

    Rect ViewBounds => View.Rect;

    /// <summary>The content's rectangle in the viewport's space, grown to the viewport's size where it is smaller.</summary>
    Rect ContentBounds()
    {
        // Without content the result is an empty rect at the origin, so callers that divide or
        // move check for content themselves.
        var c = content.OrNull();
        if (c is null) return default;
        var view = View;
        Span<Vector3> corners = stackalloc Vector3[4];
        c.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            // The corners go from world space to the viewport's local space, and the min and max
            // over all four keep the box right when the content is scaled or rotated.
            var p = view.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var viewSize = ViewBounds.Size;
        var pivot = c.Pivot;
        // Growing small content to the view's size means it never leaves a gap on both sides at
        // once. The pivot decides where the padding goes: content 120 wide in a view of 200 has an
        // excess of 80, all of it on the right for pivot 0, and 40 on each side for pivot 0.5.
        if (size.X < viewSize.X) { float excess = viewSize.X - size.X; min.X -= excess * pivot.X; max.X += excess * (1 - pivot.X); }
        if (size.Y < viewSize.Y) { float excess = viewSize.Y - size.Y; min.Y -= excess * pivot.Y; max.Y += excess * (1 - pivot.Y); }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>How far the content must move (after moving by delta) to sit inside its bounds again.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (movement == MovementType.Unrestricted) return Vector2.Zero;
        var cb = ContentBounds();
        var vb = ViewBounds;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            float min = cb.XMin + delta.X, max = cb.XMax + delta.X;
            // A negative minOffset is a gap at the left, a positive maxOffset one at the right.
            // With the view at 0..200 and the content at 30..530, minOffset is -30, so the content
            // must move 30 to the left; at -330..170 maxOffset is 30 and it must move right.
            float minOffset = vb.XMin - min, maxOffset = vb.XMax - max;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            float min = cb.YMin + delta.Y, max = cb.YMax + delta.Y;
            float minOffset = vb.YMin - min, maxOffset = vb.YMax - max;
            // The top edge is tested first here, whereas the horizontal axis tests its left edge
            // first.
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    // ----- normalised position -----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // Each axis is set and reported by itself, so one assignment can raise OnValueChanged
        // twice, the first time with only X moved.
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    float GetNormalized(int axis)
    {
        if (content.OrNull() is null) return 0f;
        var cb = ContentBounds();
        var vb = ViewBounds;
        float cMin = axis == 0 ? cb.XMin : cb.YMin, cSize = axis == 0 ? cb.Width : cb.Height;
        float vMin = axis == 0 ? vb.XMin : vb.YMin, vSize = axis == 0 ? vb.Width : vb.Height;
        // Content no larger than the view has nothing to scroll, and dividing by the size
        // difference would be by zero or nearly so; the answer is then just 0 or 1.
        if (cSize <= vSize + 0.001f) return vMin > cMin ? 1f : 0f;
        // The hidden length before the view's start over the whole hidden length: view 0..200 and
        // content -150..350 give 150 / 300 = 0.5.
        return (vMin - cMin) / (cSize - vSize);
    }

    void SetNormalized(float value, int axis)
    {
        var c = content.OrNull();
        if (c is null) return;
        var cb = ContentBounds();
        var vb = ViewBounds;
        float cMin = axis == 0 ? cb.XMin : cb.YMin, cSize = axis == 0 ? cb.Width : cb.Height;
        float vMin = axis == 0 ? vb.XMin : vb.YMin, vSize = axis == 0 ? vb.Width : vb.Height;
        float hidden = cSize - vSize;
        // The inverse of GetNormalized: value 0.5 with 300 hidden puts the content's start 150
        // before the view's. The value is not clamped, so one outside 0..1 places the content
        // beyond its bounds.
        float targetMin = vMin - value * hidden;
        float shift = targetMin - cMin;
        if (MathF.Abs(shift) <= 0.01f) return;
        var lp = c.LocalPosition;
        // The shift is measured in the viewport's space but added to the local position, which
        // relies on the content's parent having the viewport's scale and rotation.
        if (axis == 0) lp.X += shift; else lp.Y += shift;
        c.LocalPosition = lp;
        // Only this axis stops, so coasting does not carry the content off the position just set
        // while the other axis keeps its speed.
        if (axis == 0) velocity.X = 0; else velocity.Y = 0;
        ReportChange();
    }

    // ----- pointer -----

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    /// <summary>
    /// Records the two starting points OnDrag measures from. Without content, or while inactive,
    /// dragging stays false and the drag events that follow are ignored.
    /// </summary>
    public void OnBeginDrag(PointerEventData e)
    {
        var c = content.OrNull();
        if (c is null || !IsActiveAndEnabled) return;
        View.ScreenToLocal(e.Position, out pointerStart);
        contentStart = c.LocalPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        var c = content.OrNull();
        if (!dragging || c is null || !IsActiveAndEnabled) return;
        if (!View.ScreenToLocal(e.Position, out var local)) return;
        // Measuring from the start of the drag, not from the last event, keeps rounding from
        // adding up and lets the content follow the pointer back exactly after an overshoot.
        var delta = local - pointerStart;
        var position = contentStart + new Vector3(horizontal ? delta.X : 0, vertical ? delta.Y : 0, 0);
        var current = c.LocalPosition;
        // The offset is asked for the position about to be set, so the delta is taken from where
        // the content is now, not from contentStart.
        var offset = CalculateOffset(new Vector2(position.X - current.X, position.Y - current.Y));
        // This brings the content fully inside its bounds; Elastic then gives back a damped part
        // of the overshoot, while Clamped stays at the edge.
        position += new Vector3(offset, 0);
        if (movement == MovementType.Elastic)
        {
            var vs = ViewBounds.Size;
            if (offset.X != 0) position.X -= Rubber(offset.X, vs.X);
            if (offset.Y != 0) position.Y -= Rubber(offset.Y, vs.Y);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// The velocity gathered during the drag is kept, and LateUpdate starts coasting with it.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        var c = content.OrNull();
        if (c is null || !IsActiveAndEnabled) return;
        // one wheel notch moves the content by a line's worth of canvas units; up shows what is above
        float amount = e.ScrollDelta * 60f * scrollSensitivity;
        // With both axes enabled the wheel moves only the vertical one; it scrolls sideways when
        // vertical is off.
        var delta = vertical ? new Vector2(0, -amount) : new Vector2(amount, 0);
        MoveContent(c, c.LocalPosition + new Vector3(delta, 0));
    }

    /// <summary>
    /// Damps an overshoot so that it approaches the view's size but never reaches it. In a view of
    /// 200, an offset of -100 gives 1 - 1 / 1.275, about 0.216, times 200, so -43: the content
    /// shows 43 units past the edge instead of 100.
    /// </summary>
    static float Rubber(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / Math.Max(viewSize, 1f) + 1)) * viewSize * MathF.Sign(overStretching);

    // wheel and coasting moves stay inside a clamped view (a drag clamps and rubber-bands by itself)
    void MoveContent(Transform c, Vector3 position)
    {
        // Elastic moves are left uncorrected, because LateUpdate needs the content out of bounds
        // to spring it back.
        if (movement == MovementType.Clamped)
        {
            var current = c.LocalPosition;
            position += new Vector3(CalculateOffset(new Vector2(position.X - current.X, position.Y - current.Y)), 0);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// A disabled axis keeps its current coordinate whatever the caller computed, so callers need
    /// not filter it.
    /// </summary>
    void SetContentPosition(Vector3 position)
    {
        var c = content.OrNull();
        if (c is null) return;
        var lp = c.LocalPosition;
        if (!horizontal) position.X = lp.X;
        if (!vertical) position.Y = lp.Y;
        if (position != lp) c.LocalPosition = position;
    }

    // ----- coasting and springing back -----

    public override void LateUpdate()
    {
        var c = content.OrNull();
        if (c is null) return;
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // The dt test skips frames in which no time passes; a content at rest inside its bounds
        // needs no work.
        if (!dragging && dt > 0f && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = c.LocalPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float pos = axis == 0 ? position.X : position.Y;
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                // Decided per axis, so the content can spring back vertically while it still
                // coasts horizontally.
                if (movement == MovementType.Elastic && off != 0)
                {
                    // The speed is passed by reference and kept between frames, so a flung content
                    // slows into the spring without a jump.
                    pos = MathX.SmoothDamp(pos, pos + off, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    // The power makes the decay independent of frame rate: at 0.135, one step of
                    // 0.5 s or two of 0.25 s both leave about 37% of the speed.
                    v *= MathF.Pow(decelerationRate, dt);
                    // The decay alone would never reach zero, so a speed below one unit per second
                    // counts as stopped.
                    if (MathF.Abs(v) < 1) v = 0;
                    pos += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = pos; velocity.X = v; } else { position.Y = pos; velocity.Y = v; }
            }
            MoveContent(c, position);
        }
        if (dragging && inertia && dt > 0f)
        {
            var lp = c.LocalPosition;
            // This must run before ReportChange, which overwrites prevPosition with the current
            // position and would make the difference zero.
            var newVelocity = new Vector2(lp.X - prevPosition.X, lp.Y - prevPosition.Y) / dt;
            // Blending evens out jerky pointer movement: at dt 0.02 the new speed weighs 20%, and
            // from 0.1 s up it replaces the old one.
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1f, dt * 10));
        }
        ReportChange();
    }

    /// <summary>
    /// The first call only records a baseline and raises nothing. The new state is stored before
    /// the event, so a listener that sets the position again is compared with current values.
    /// </summary>
    void ReportChange()
    {
        var c = content.OrNull();
        if (c is null) return;
        var cb = ContentBounds();
        var vb = ViewBounds;
        var lp = c.LocalPosition;
        if (havePrev && cb == prevContentBounds && vb == prevViewBounds && lp == prevPosition) return;
        bool first = !havePrev;
        havePrev = true;
        prevContentBounds = cb;
        prevViewBounds = vb;
        prevPosition = lp;
        if (!first) OnValueChanged.Invoke(NormalizedPosition);
    }

    public override void OnEnable() => MarkCanvasDirty();
    /// <summary>
    /// Ending the drag here means that OnDrag does nothing after re-enabling until a new
    /// OnBeginDrag.
    /// </summary>
    public override void OnDisable() { dragging = false; velocity = Vector2.Zero; MarkCanvasDirty(); }
}

/*
 * Keeps a number within a range and shows it by driving the anchors of a fill and a handle rect.
 * Pointer presses and drags are turned into a fraction of the track by UpdateDrag, which goes
 * through NormalizedValue and Value to Set. Set clamps, stores, calls Refresh to move the rects
 * and then raises the event.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A value between a minimum and a maximum (optionally whole numbers) set by pressing or dragging
/// along its rect; a fill rect grows to the value and a handle rect sits at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum SlideDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float minValue, maxValue = 1f, value;
    bool wholeNumbers;
    SlideDirection direction;
    RectTransform? fillRect, handleRect;

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Set re-clamps the value and may raise the event. It returns early when the value still fits,
    /// yet its fraction of the range has changed, hence the separate Refresh.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); Refresh(); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); Refresh(); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); Refresh(); } }
    public SlideDirection Direction { get => direction; set { direction = value; Refresh(); } }

    /// <summary>Stretched from the start to the value (its anchors are driven).</summary>
    public RectTransform? FillRect { get => fillRect; set { fillRect = value; Refresh(); } }
    /// <summary>Placed at the value (its anchors are driven).</summary>
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; Refresh(); } }

    public float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. Range 10 to 30 with value 15 gives
        // 0.25; a minimum above the maximum works too, as both differences change sign.
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0f : Math.Clamp((Value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        // Sorting the ends is needed because Math.Clamp throws when the lower bound exceeds the
        // upper.
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        // NaN would pass through the clamp and never compare equal in Set, so it becomes the lower
        // end.
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        // An unchanged value neither moves the rects nor raises the event.
        if (value == v) return;
        value = v;
        // The rects move before the event, so listeners see the slider already at its new value.
        Refresh();
        if (notify) OnValueChanged.Invoke(v);
    }

    bool Vertical => direction is SlideDirection.BottomToTop or SlideDirection.TopToBottom;
    bool Reversed => direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    void Refresh()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        var fill = fillRect.OrNull();
        if (fill is not null)
        {
            var amin = fill.AnchorMin; var amax = fill.AnchorMax;
            // At 0.25 the fill spans 0..0.25, or 0.75..1 when reversed; the anchors on the other
            // axis stay as they are.
            if (Reversed) { Set(ref amin, axis, 1f - n); Set(ref amax, axis, 1f); }
            else { Set(ref amin, axis, 0f); Set(ref amax, axis, n); }
            fill.AnchorMin = amin; fill.AnchorMax = amax;
        }
        var handle = handleRect.OrNull();
        if (handle is not null)
        {
            var amin = handle.AnchorMin; var amax = handle.AnchorMax;
            float at = Reversed ? 1f - n : n;
            // Equal anchors pin the handle to one point along the axis.
            Set(ref amin, axis, at); Set(ref amax, axis, at);
            handle.AnchorMin = amin; handle.AnchorMax = amax;
        }

        // Within Refresh this local function hides the Set that stores the value.
        static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }
    }

    public override void OnEnable()
    {
        base.OnEnable();
        // Clamped directly rather than through Set, so enabling raises no event.
        value = Clamp(value);
        Refresh();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // The value jumps to the pointer on the press itself, before any drag.
        if (IsActiveAndEnabled && IsInteractable()) UpdateDrag(e);
    }

    /// <summary>
    /// Without the threshold, small movements are not swallowed before the drag starts.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable()) UpdateDrag(e);
    }

    /// <summary>Moves the value to where the pointer is along the slider (the handle's parent area when there is one).</summary>
    void UpdateDrag(PointerEventData e)
    {
        // The anchors are fractions of the parent's rect, so the pointer must be measured in that
        // same rect for the handle to land under it.
        var area = handleRect.OrNull()?.Parent as RectTransform ?? fillRect.OrNull()?.Parent as RectTransform ?? RectTransform;
        if (!area.ScreenToLocal(e.Position, out var local)) return;
        var r = area.Rect;
        float n = Vertical
            ? (r.Height <= 0 ? 0 : (local.Y - r.YMin) / r.Height)
            : (r.Width <= 0 ? 0 : (local.X - r.XMin) / r.Width);
        // Dragging past either end holds the value at that end.
        n = Math.Clamp(n, 0f, 1f);
        NormalizedValue = Reversed ? 1f - n : n;
    }
}

using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Tweens of UI elements: a rect's anchored position and size, a graphic's colour and alpha, a
/// canvas group's alpha. Scale and rotation of a rect are the transform tweens of <see cref="Tweens"/>.
/// </summary>
public static class UITweens
{
    public static PropertyTween<RectTransform, Vector2> AnchoredPosition(RectTransform target, Vector2 to, float duration) =>
        Tweens.Runner.Add(new PropertyTween<RectTransform, Vector2>(target, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, TweenLerp.Vector2, to, duration));

    public static PropertyTween<RectTransform, Vector2> SizeDelta(RectTransform target, Vector2 to, float duration) =>
        Tweens.Runner.Add(new PropertyTween<RectTransform, Vector2>(target, static r => r.SizeDelta, static (r, v) => r.SizeDelta = v, TweenLerp.Vector2, to, duration));

    public static PropertyTween<Graphic, Color> Color(Graphic target, Color to, float duration) =>
        Tweens.Runner.Add(new PropertyTween<Graphic, Color>(target, static g => g.Color, static (g, c) => g.Color = c, TweenLerp.Color, to, duration));

    public static PropertyTween<Graphic, float> Alpha(Graphic target, float to, float duration) =>
        Tweens.Runner.Add(new PropertyTween<Graphic, float>(target, static g => g.Alpha, static (g, a) => g.Alpha = a, TweenLerp.Float, to, duration));

    public static PropertyTween<CanvasGroup, float> Alpha(CanvasGroup target, float to, float duration) =>
        Tweens.Runner.Add(new PropertyTween<CanvasGroup, float>(target, static g => g.Alpha, static (g, a) => g.Alpha = a, TweenLerp.Float, to, duration));
}

namespace Engine.Tweening;

/// <summary>The shape of a tween's progress from start to end.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
    OutBounce,
    OutElastic,
    /// <summary>Overshoots and settles like a damped spring; used by the punch tweens.</summary>
    Spring,
}

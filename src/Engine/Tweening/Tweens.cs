using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// The typed tweening layer: one call per kind of value (position, scale, rotation, colour, alpha,
/// a plain number, a punch, a shake), each returning a <see cref="Tween"/> to chain settings on, and the
/// by-target controls (kill, complete, pause, resume). UI tweens are in <c>UiTweens</c>.
/// </summary>
public static class Tweens
{
    public static TweenRunner Runner => World.Current.GetSystem<TweenRunner>();

    public static PropertyTween<Transform, Vector3> LocalMove(Transform target, Vector3 to, float duration) =>
        Runner.Add(new PropertyTween<Transform, Vector3>(target, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, TweenLerp.Vector3, to, duration));

    public static PropertyTween<Transform, Vector3> Move(Transform target, Vector3 to, float duration) =>
        Runner.Add(new PropertyTween<Transform, Vector3>(target, static t => t.Position, static (t, v) => t.Position = v, TweenLerp.Vector3, to, duration));

    public static PropertyTween<Transform, Vector3> Scale(Transform target, Vector3 to, float duration) =>
        Runner.Add(new PropertyTween<Transform, Vector3>(target, static t => t.LocalScale, static (t, v) => t.LocalScale = v, TweenLerp.Vector3, to, duration));

    public static PropertyTween<Transform, Vector3> Scale(Transform target, float to, float duration) => Scale(target, new Vector3(to), duration);

    /// <summary>Turns the local rotation the short way to the given Euler angles (degrees).</summary>
    public static PropertyTween<Transform, Quaternion> LocalRotate(Transform target, Vector3 eulerDegrees, float duration) =>
        LocalRotate(target, MathX.Euler(eulerDegrees), duration);

    public static PropertyTween<Transform, Quaternion> LocalRotate(Transform target, Quaternion to, float duration) =>
        Runner.Add(new PropertyTween<Transform, Quaternion>(target, static t => t.LocalRotation, static (t, v) => t.LocalRotation = v, TweenLerp.Rotation, to, duration));

    /// <summary>Adds Euler angles to the local rotation over time, whole turns included (a spin of 360 turns once).</summary>
    public static PropertyTween<Transform, Vector3> LocalSpin(Transform target, Vector3 byDegrees, float duration)
    {
        var start = target.LocalRotation;
        // the tween's value is the angle added so far, applied on top of the rotation it started from
        var tween = new PropertyTween<Transform, Vector3>(target, static _ => Vector3.Zero,
            (t, v) => t.LocalRotation = start * MathX.Euler(v), TweenLerp.Vector3, byDegrees, duration);
        return Runner.Add(tween);
    }

    public static PropertyTween<MeshRenderer, Color> Color(MeshRenderer target, Color to, float duration) =>
        Runner.Add(new PropertyTween<MeshRenderer, Color>(target, static r => r.Color, static (r, c) => r.Color = c, TweenLerp.Color, to, duration));

    public static PropertyTween<MeshRenderer, float> Alpha(MeshRenderer target, float to, float duration) =>
        Runner.Add(new PropertyTween<MeshRenderer, float>(target, static r => r.Color.A, static (r, a) => r.Color = r.Color.WithAlpha(a), TweenLerp.Float, to, duration));

    public static PropertyTween<Material, Color> Color(Material target, Color to, float duration) =>
        Runner.Add(new PropertyTween<Material, Color>(target, static m => m.Color, static (m, c) => m.Color = c, TweenLerp.Color, to, duration));

    public static PropertyTween<Light, float> Intensity(Light target, float to, float duration) =>
        Runner.Add(new PropertyTween<Light, float>(target, static l => l.Intensity, static (l, v) => l.Intensity = v, TweenLerp.Float, to, duration));

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/> every frame.</summary>
    public static CallbackTween Value(float from, float to, float duration, Action<float> onValue, object? target = null) =>
        Runner.Add(new CallbackTween(from, to, duration, onValue, target));

    /// <summary>
    /// Punches the local scale by <paramref name="amount"/> and swings back. A punch on a transform
    /// that is still swinging from an earlier one replaces it and keeps its base scale, so quick
    /// repeated punches (a coin counter hit by a stream of coins) never make the object grow.
    /// </summary>
    public static PunchTween PunchScale(Transform target, Vector3 amount, float duration, int oscillations = 3)
    {
        var runner = Runner;
        var punch = new PunchTween(target, amount, duration, oscillations);
        var running = runner.FindPunch(target);
        if (running is not null)
        {
            var baseScale = running.BaseScale;
            bool begun = running.HasStarted;
            running.Kill();
            if (begun)
            {
                target.LocalScale = baseScale;
                punch.UseBase(baseScale);
            }
        }
        return runner.Add(punch);
    }

    /// <summary>
    /// Shakes the local position around where it stands and brings it back: <paramref name="vibrato"/>
    /// shakes a second, each turned up to <paramref name="randomness"/> degrees, fading out when asked.
    /// A shake of a transform that is still shaking replaces it from where that one started, so
    /// repeated shakes never walk the target away.
    /// </summary>
    public static ShakeTween ShakePosition(Transform target, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var runner = Runner;
        runner.FindShake(target)?.Kill();
        return runner.Add(new ShakeTween(target, duration, strength, vibrato, randomness, fadeOut));
    }

    // ----- by target -----

    /// <summary>Kills the tweens of a target (its id, or any component of a scene object); with <paramref name="complete"/> they jump to their end first.</summary>
    public static int Kill(object target, bool complete = false) =>
        complete ? Runner.ForEachMatching(target, static t => t.Complete()) : Runner.ForEachMatching(target, static t => t.Kill());

    public static int Complete(object target) => Kill(target, complete: true);

    public static int Pause(object target) => Runner.ForEachMatching(target, static t => t.Pause());

    public static int Resume(object target) => Runner.ForEachMatching(target, static t => t.Resume());

    public static bool IsTweening(object target) => Runner.ForEachMatching(target, static _ => { }) > 0;

    public static void KillAll() => Runner.KillAll();
}

using System.Numerics;

namespace Game.Common;

/// <summary>
/// The game's tween runner: a value from 0 to 1 over some seconds of game time (it halts while the
/// time scale is 0), after an optional delay, along a linear or smooth curve, handed to a per-frame
/// callback, with a completion callback at the end. Tweens started inside a step join the next one.
/// Records come from a pool filled when the runner wakes, so the first 200 tweens of a scene allocate
/// no record; a record is never reused, so a caller may keep it after its tween ended.
/// </summary>
public sealed class SimpleAnimation : Singleton<SimpleAnimation>
{
    public const int MAX_ANIMATIONS = 200;
    const float Pi = 3.1415927f;

    public enum TimeStep
    {
        LINEAR = 0,
        SMOOTH = 1,
    }

    /// <summary>One tween; the caller's handle.</summary>
    public sealed class Animation
    {
        public float time;
        public float delay;
        public TimeStep timeStep;
        public Action<float>? onFrame;
        public Action? onComplete;
        public bool isStopped;
        public float dt;
        internal bool dropped;

        public void Stop() => isStopped = true;
    }

    readonly Animation[] animationPool = new Animation[MAX_ANIMATIONS];
    int poolTaken;
    readonly List<Animation> animations = new(MAX_ANIMATIONS);
    readonly List<Animation> toAdd = new(MAX_ANIMATIONS);
    readonly List<Animation> toRemove = new(MAX_ANIMATIONS);

    public override void Awake()
    {
        for (int i = 0; i < animationPool.Length; i++) animationPool[i] = new Animation();
    }

    /// <summary>Tweens running or waiting to join (diagnostics and tests).</summary>
    public int ActiveCount => animations.Count + toAdd.Count;

    Animation Take() => poolTaken < animationPool.Length && animationPool[poolTaken] is not null
        ? animationPool[poolTaken++]
        : new Animation();

    public static Animation Animate(float time, float delay, TimeStep timeStep, Action<float>? onFrame, Action? onComplete)
    {
        var self = Instance;
        var a = self.Take();
        a.time = time;
        a.delay = delay;
        a.timeStep = timeStep;
        a.onFrame = onFrame;
        a.onComplete = onComplete;
        a.isStopped = false;
        a.dropped = false;
        a.dt = 0f;
        if (onFrame is not null && !self.Step(a, 0f)) a.isStopped = true;
        self.toAdd.Add(a);
        return a;
    }

    public static Animation AnimateLinear(float time, float delay, Action<float>? onFrame, Action? onComplete) =>
        Animate(time, delay, TimeStep.LINEAR, onFrame, onComplete);

    public static Animation AnimateLinear(float time, Action<float>? onFrame, Action? onComplete) =>
        Animate(time, 0f, TimeStep.LINEAR, onFrame, onComplete);

    /// <summary>The curved value of a linear progress.</summary>
    public static float Curve(TimeStep step, float dt)
    {
        if (step == TimeStep.LINEAR) return dt;
        float x = Math.Max(dt, 0f);
        return 3f * x * x - 2f * x * x * x;
    }

    public override void Update()
    {
        float frame = Time.DeltaTime;
        toRemove.Clear();
        if (toAdd.Count > 0)
        {
            animations.AddRange(toAdd);
            toAdd.Clear();
        }

        int count = animations.Count;
        for (int i = 0; i < count; i++)
        {
            var a = animations[i];
            if (a.delay > 0f)
            {
                a.delay -= frame;
                continue;
            }
            // a tween of no length is simply at its end; dividing by its zero length would give NaN
            a.dt = a.time > 0f ? Math.Clamp(a.dt + frame / a.time, 0f, 1f) : 1f;
            if (a.onFrame is not null && !Step(a, Curve(a.timeStep, a.dt))) { toRemove.Add(a); continue; }
            if (a.isStopped) toRemove.Add(a);
            else if (a.dt == 1f)
            {
                if (a.onComplete is not null)
                {
                    try { a.onComplete(); }
                    catch (Exception e) { EngineLog.Error("A tween's completion callback failed: " + e, this); }
                }
                toRemove.Add(a);
            }
        }

        if (toRemove.Count == 0) return;
        foreach (var a in toRemove) a.dropped = true;
        int kept = 0;
        for (int i = 0; i < animations.Count; i++)
        {
            var a = animations[i];
            if (!a.dropped) animations[kept++] = a;
        }
        animations.RemoveRange(kept, animations.Count - kept);
    }

    // a per-frame callback that throws would throw every frame: it is logged once and its tween dropped
    bool Step(Animation a, float value)
    {
        try
        {
            a.onFrame!(value);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error("A tween's frame callback failed; the tween is dropped: " + e, this);
            return false;
        }
    }

    // ----- transform tweens -----

    public static Animation AnimatePosition(float time, Transform t, Vector3 to, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR)
    {
        var start = t.Position;
        return Animate(time, 0f, timeStep, v => { if (t.IsAlive()) t.Position = Arc(start, to, v, 0f); }, onComplete);
    }

    public static Animation AnimatePosition(float time, Transform t, Transform to, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR)
    {
        var start = t.Position;
        return Animate(time, 0f, timeStep, v => { if (t.IsAlive() && to.IsAlive()) t.Position = Arc(start, to.Position, v, 0f); }, onComplete);
    }

    public static Animation AnimateRotation(float time, Transform t, Quaternion to, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR)
    {
        var start = t.Rotation;
        return Animate(time, 0f, timeStep, v => { if (t.IsAlive()) t.Rotation = Turn(start, to, v); }, onComplete);
    }

    public static Animation AnimateRotation(float time, Transform t, Transform to, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR)
    {
        var start = t.Rotation;
        return Animate(time, 0f, timeStep, v => { if (t.IsAlive() && to.IsAlive()) t.Rotation = Turn(start, to.Rotation, v); }, onComplete);
    }

    public static Animation AnimatePositionRotation(float time, Transform t, Vector3 toPos, Quaternion toRot, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR) =>
        AnimatePositionRotationHeightCurve(time, t, toPos, toRot, 0f, onComplete, timeStep);

    public static Animation AnimatePositionRotation(float time, Transform t, Transform toPos, Quaternion toRot, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR) =>
        AnimatePositionRotationHeightCurve(time, t, toPos, toRot, 0f, onComplete, timeStep);

    public static Animation AnimatePositionHeightCurve(float time, Transform t, Vector3 to, float height, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR)
    {
        var start = t.Position;
        return Animate(time, 0f, timeStep, v => { if (t.IsAlive()) t.Position = Arc(start, to, v, height); }, onComplete);
    }

    public static Animation AnimatePositionHeightCurve(float time, Transform t, Transform to, float height, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR)
    {
        var start = t.Position;
        return Animate(time, 0f, timeStep, v => { if (t.IsAlive() && to.IsAlive()) t.Position = Arc(start, to.Position, v, height); }, onComplete);
    }

    public static Animation AnimatePositionRotationHeightCurve(float time, Transform t, Vector3 toPos, Quaternion toRot, float height, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR)
    {
        var startPos = t.Position;
        var startRot = t.Rotation;
        return Animate(time, 0f, timeStep, v =>
        {
            if (!t.IsAlive()) return;
            t.Position = Arc(startPos, toPos, v, height);
            t.Rotation = Turn(startRot, toRot, v);
        }, onComplete);
    }

    public static Animation AnimatePositionRotationHeightCurve(float time, Transform t, Transform toPos, Quaternion toRot, float height, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR)
    {
        var startPos = t.Position;
        var startRot = t.Rotation;
        return Animate(time, 0f, timeStep, v =>
        {
            if (!t.IsAlive() || !toPos.IsAlive()) return;
            t.Position = Arc(startPos, toPos.Position, v, height);
            t.Rotation = Turn(startRot, toRot, v);
        }, onComplete);
    }

    /// <summary>The straight way from start to target at v, lifted by a sine arc of the given height.</summary>
    public static Vector3 Arc(Vector3 start, Vector3 target, float v, float height) =>
        start + (target - start) * Math.Clamp(v, 0f, 1f) + Vector3.UnitY * (MathF.Sin(v * Pi) * height);

    static Quaternion Turn(Quaternion from, Quaternion to, float v) => Quaternion.Slerp(from, to, Math.Clamp(v, 0f, 1f));
}

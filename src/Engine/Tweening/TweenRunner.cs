namespace Engine.Tweening;

/// <summary>
/// Steps every tween of the world once per frame, after the components' Update. Tweens made during
/// the pass (in a completion callback) join the next pass. Stepping allocates nothing.
/// </summary>
public sealed class TweenRunner : EngineSystem
{
    readonly List<Tween> active = new(64);
    readonly List<Tween> pending = new(16);

    public override int Order => 100;

    /// <summary>Tweens playing or waiting for their delay (paused ones included).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++) if (active[i].IsActive) n++;
            for (int i = 0; i < pending.Count; i++) if (pending[i].IsActive) n++;
            return n;
        }
    }

    public T Add<T>(T tween) where T : Tween
    {
        pending.Add(tween);
        return tween;
    }

    public override void Update()
    {
        if (pending.Count > 0)
        {
            active.AddRange(pending);
            pending.Clear();
        }
        if (active.Count == 0) return;
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        int write = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            bool alive;
            try { alive = t.Step(scaled, unscaled); }
            catch (Exception e)
            {
                // a setter that throws (a target in a bad state) must not stop the other tweens
                EngineLog.Error($"Tween stopped after an error: {e}", t.Target as EngineObject);
                t.Kill();
                alive = false;
            }
            if (alive) active[write++] = t;
        }
        active.RemoveRange(write, active.Count - write);
    }

    /// <summary>Calls <paramref name="action"/> on every live tween that matches the key.</summary>
    internal int ForEachMatching(object key, Action<Tween> action)
    {
        int n = 0;
        // callbacks may add tweens, so walk by index over both lists as they are now
        for (int i = 0, count = active.Count; i < count && i < active.Count; i++)
            if (active[i].IsActive && active[i].Matches(key)) { action(active[i]); n++; }
        for (int i = 0, count = pending.Count; i < count && i < pending.Count; i++)
            if (pending[i].IsActive && pending[i].Matches(key)) { action(pending[i]); n++; }
        return n;
    }

    internal PunchTween? FindPunch(Transform target)
    {
        for (int i = active.Count - 1; i >= 0; i--)
            if (active[i] is PunchTween p && p.IsActive && ReferenceEquals(p.Target, target)) return p;
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i] is PunchTween p && p.IsActive && ReferenceEquals(p.Target, target)) return p;
        return null;
    }

    internal ShakeTween? FindShake(Transform target)
    {
        for (int i = active.Count - 1; i >= 0; i--)
            if (active[i] is ShakeTween s && s.IsActive && ReferenceEquals(s.Target, target)) return s;
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i] is ShakeTween s && s.IsActive && ReferenceEquals(s.Target, target)) return s;
        return null;
    }

    public void KillAll()
    {
        for (int i = 0; i < active.Count; i++) active[i].Kill();
        for (int i = 0; i < pending.Count; i++) pending[i].Kill();
        active.Clear();
        pending.Clear();
    }

    public override void Shutdown() => KillAll();
}

using System.Reflection;

namespace Engine.Routines;

/// <summary>Named delayed and repeating calls of components, on game (scaled) time.</summary>
sealed class InvokeScheduler
{
    sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    readonly World world;
    readonly List<Entry> entries = new();
    readonly List<Entry> batch = new();

    public InvokeScheduler(World world) => this.world = world;

    public int Count => entries.Count;

    /// <summary>The owner's parameterless method of that name (private ones of base classes too), or null.</summary>
    public static Action? Resolve(Behaviour owner, string methodName)
    {
        for (var t = owner.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(methodName, Flags, Type.EmptyTypes);
            if (method is null || method.IsGenericMethodDefinition) continue;
            if (method.ReturnType == typeof(void)) return (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
            return () => method.Invoke(owner, null); // a result is ignored, as a delayed call has nobody to give it to
        }
        return null;
    }

    public void Add(Behaviour owner, string name, Action call, float delay, float repeat)
    {
        entries.Add(new Entry { Owner = owner, Name = name, Call = call, Due = world.Clock.time + Math.Max(0f, delay), Repeat = repeat });
    }

    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in entries)
            if (e.Owner == owner && (name is null || e.Name == name)) e.Cancelled = true;
    }

    public bool IsPending(Behaviour owner, string? name)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && (name is null || e.Name == name)) return true;
        return false;
    }

    public void Run()
    {
        if (entries.Count == 0) return;
        double now = world.Clock.time + TimeEpsilon;
        batch.AddRange(entries);
        foreach (var e in batch)
        {
            if (e.Cancelled || e.Due > now) continue;
            if (e.Owner.destroyed) { e.Cancelled = true; continue; }
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            try { e.Call(); }
            catch (TargetInvocationException ex) when (ex.InnerException is not null) { Lifecycle.Report(ex.InnerException, e.Owner, "Invoke " + e.Name); }
            catch (Exception ex) { Lifecycle.Report(ex, e.Owner, "Invoke " + e.Name); }
        }
        batch.Clear();
        entries.RemoveAll(static e => e.Cancelled);
    }

    public void Clear() => entries.Clear();

    /// <summary>Sums of frame deltas drift below a due time by a hair; a delay of 1 s at 60 fps is due on frame 60.</summary>
    internal const double TimeEpsilon = 1e-6;
}

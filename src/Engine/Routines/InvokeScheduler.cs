using System.Reflection;

namespace Engine;

/// <summary>Named delayed and repeating calls of components, on game (scaled) time.</summary>
internal sealed class InvokeScheduler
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

    readonly World world;
    readonly List<Entry> entries = new();
    readonly List<Entry> batch = new();

    public InvokeScheduler(World world) => this.world = world;

    public static Action Resolve(Behaviour owner, string methodName)
    {
        var method = owner.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException($"{owner.GetType().Name} has no parameterless method {methodName} to invoke.");
        return (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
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

    public bool IsPending(Behaviour owner, string name)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    public void Run()
    {
        if (entries.Count == 0) return;
        double now = world.Clock.time;
        batch.AddRange(entries);
        foreach (var e in batch)
        {
            if (e.Cancelled || e.Due > now) continue;
            if (e.Owner.destroyed) { e.Cancelled = true; continue; }
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            try { e.Call(); }
            catch (Exception ex) { Lifecycle.Report(ex, e.Owner, "Invoke " + e.Name); }
        }
        batch.Clear();
        entries.RemoveAll(static e => e.Cancelled);
    }

    public void Clear() => entries.Clear();
}

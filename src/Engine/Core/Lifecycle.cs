/*
 * Runs the callbacks of components and holds the ordered behaviour lists, one for each component
 * phase and one for all of them. GameObject enters through Added, Activated and Deactivated, after
 * it has set the hierarchy flags; these lead to Wake, CallEnable and CallDisable, where flags on
 * the behaviour keep callbacks from repeating. A first OnEnable queues Start, which waits for
 * RunPendingStarts. Destroyed leaves holes in the lists until Compact closes them. An exception
 * from a behaviour's callback is logged through Report, so the remaining components still get
 * theirs.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Calls the lifecycle of components: Awake, OnEnable, Start, OnDisable, OnDestroy, each one isolated.</summary>
sealed class Lifecycle
{
    /// <summary>
    /// Keyed by concrete type and shared by all worlds, so the reflection in PhasesOf is not
    /// repeated for every instance.
    /// </summary>
    static readonly ConcurrentDictionary<Type, PhaseMask> PhaseCache = new();

    readonly World world;
    internal readonly CompactingList<Behaviour> updates = new(64);
    internal readonly CompactingList<Behaviour> lateUpdates = new(64);
    internal readonly CompactingList<Behaviour> fixedUpdates = new(64);
    internal readonly CompactingList<Behaviour> all = new(64);
    readonly List<Behaviour> pendingStart = new(64);
    readonly List<Behaviour> startBatch = new(64);

    public Lifecycle(World world) => this.world = world;

    /// <summary>
    /// The behaviour joins its lists before Wake, so Awake already finds it registered. On an
    /// inactive object nothing is called yet; Activated wakes the component later.
    /// </summary>
    public void Added(Component component)
    {
        if (component is Behaviour b)
        {
            b.phases = PhasesOf(b.GetType());
            all.Add(b);
            if ((b.phases & PhaseMask.Update) != 0) updates.Add(b);
            if ((b.phases & PhaseMask.LateUpdate) != 0) lateUpdates.Add(b);
            if ((b.phases & PhaseMask.FixedUpdate) != 0) fixedUpdates.Add(b);
        }
        if (component.GameObject.activeInHierarchy) Wake(component);
    }

    /// <summary>Awake (once), then OnEnable when enabled, then queue Start.</summary>
    void Wake(Component component)
    {
        if (!component.awoken)
        {
            // Set before the call, so an Awake that toggles its own object cannot run twice. An
            // Awake that throws also counts as done and is not retried.
            component.awoken = true;
            if (component is Behaviour ba)
            {
                try { ba.Awake(); }
                catch (Exception e) { Report(e, component, "Awake"); }
            }
        }
        component.OnHierarchyActiveChanged();
        // Awake may have destroyed the component or switched its object off; OnEnable must not
        // follow then.
        if (component.destroyed || !component.GameObject.activeInHierarchy) return;
        if (component is Behaviour b && b.Enabled) CallEnable(b);
    }

    void CallEnable(Behaviour b)
    {
        if (b.enabledCalled) return;
        // Set first, so a nested enable does nothing, and the matching CallDisable is let through
        // even if OnEnable throws.
        b.enabledCalled = true;
        try { b.OnEnable(); }
        catch (Exception e) { Report(e, b, "OnEnable"); }
        // Switching off and on again before Start has run must not queue it twice.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
    }

    void CallDisable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        try { b.OnDisable(); }
        catch (Exception e) { Report(e, b, "OnDisable"); }
    }

    public void Activated(GameObject go)
    {
        var list = go.components;
        int count = list.Count; // components added by these callbacks wake inside their own add
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            Wake(c);
            if (!go.activeInHierarchy) return; // a callback switched it off again
        }
    }

    public void Deactivated(GameObject go)
    {
        var list = go.components;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            if (c is Behaviour b)
            {
                // OnDisable comes first, so routines it starts are stopped too. StopAll also runs
                // for a behaviour that was not enabled.
                CallDisable(b);
                world.Routines.StopAll(b);
            }
            c.OnHierarchyActiveChanged();
            if (go.activeInHierarchy) return; // a callback switched it on again
        }
    }

    public void BehaviourEnabled(Behaviour b)
    {
        if (!b.GameObject.activeInHierarchy) return;
        // Hierarchy flags are set for a whole subtree before its callbacks run, so a callback can
        // enable a behaviour that Activated has not reached. Wake gives it Awake first; Activated
        // then finds the flags set and repeats nothing.
        if (!b.awoken) { Wake(b); return; }
        CallEnable(b);
    }

    public void BehaviourDisabled(Behaviour b)
    {
        // On an inactive object Deactivated makes this call, so nothing is due here.
        if (b.GameObject.activeInHierarchy) CallDisable(b);
    }

    /// <summary>Start for every behaviour enabled since the last call, in the order they were enabled.</summary>
    public void RunPendingStarts()
    {
        // Starts may queue more Starts. Moving the queue into startBatch keeps the enumeration
        // valid, and the loop runs the newcomers before returning: if A.Start adds B, B starts in
        // the second pass.
        while (pendingStart.Count > 0)
        {
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in startBatch)
            {
                // Cleared before the checks, so a behaviour skipped below can be queued again by
                // its next OnEnable.
                b.startQueued = false;
                if (b.started || b.destroyed) continue;
                if (!b.IsActiveAndEnabled) continue; // Start waits for the next enable
                b.started = true;
                try { b.Start(); }
                catch (Exception e) { Report(e, b, "Start"); }
            }
            startBatch.Clear();
        }
    }

    public void Destroyed(Component c, bool wasActive)
    {
        if (c is Behaviour b)
        {
            if (wasActive) CallDisable(b);
            world.Routines.StopAll(b);
            world.Invokes.Cancel(b, null);
            // OnDestroy pairs with Awake: a behaviour that was never active gets neither.
            if (b.awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Report(e, b, "OnDestroy"); }
            }
            all.Remove(b);
            // The same phase bits that Added used select the lists. Removal only leaves a hole, so
            // a loop walking by index keeps its place.
            if ((b.phases & PhaseMask.Update) != 0) updates.Remove(b);
            if ((b.phases & PhaseMask.LateUpdate) != 0) lateUpdates.Remove(b);
            if ((b.phases & PhaseMask.FixedUpdate) != 0) fixedUpdates.Remove(b);
        }
        try { c.OnRemoved(); }
        catch (Exception e) { Report(e, c, "OnRemoved"); }
    }

    /// <summary>
    /// Shifts later items to lower indexes, so it must not run while one of these lists is being
    /// walked.
    /// </summary>
    public void Compact()
    {
        updates.Compact();
        lateUpdates.Compact();
        fixedUpdates.Compact();
        all.Compact();
    }

    public static void Report(Exception e, object? context, string phase)
    {
        var who = context switch
        {
            null => null,
            Component c => $"{c.Name} ({c.GetType().Name})",
            GameObject g => g.Name,
            _ => context.ToString(),
        };
        EngineLog.Error(who is null ? $"{phase} failed: {e}" : $"{phase} failed on {who}: {e}", context);
    }

    static PhaseMask PhasesOf(Type type) => PhaseCache.GetOrAdd(type, static t =>
    {
        var mask = PhaseMask.None;
        if (Overrides(t, nameof(Behaviour.Update))) mask |= PhaseMask.Update;
        if (Overrides(t, nameof(Behaviour.LateUpdate))) mask |= PhaseMask.LateUpdate;
        if (Overrides(t, nameof(Behaviour.FixedUpdate))) mask |= PhaseMask.FixedUpdate;
        return mask;
    });

    static bool Overrides(Type t, string method)
    {
        // GetMethod finds the most derived version, so an override inherited from a middle class
        // counts too. The base definition check rejects a method that merely shares the name, such
        // as a private Update that hides the virtual one.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}

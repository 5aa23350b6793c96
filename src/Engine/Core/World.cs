using System.Numerics;

namespace Engine.Core;

/// <summary>
/// The running game: every scene object, the frame loop and its phases, the clock, routines,
/// delayed calls, the main-thread queue, scenes and engine systems. Hosts create one and step it.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] static World? threadCurrent;
    static World? current;

    internal readonly List<GameObject> objects = new(256);
    readonly List<(EngineObject Obj, double Due)> destroyQueue = new();
    readonly List<(EngineObject Obj, double Due)> destroyBatch = new();
    readonly List<EngineSystem> systems = new();
    // the phases walk this copy, so a system made during a phase (found lazily by a callback) joins
    // from the next phase instead of shifting the list under the walk and running another one twice
    EngineSystem[] systemOrder = [];
    readonly List<GameObject> componentSweep = new();
    readonly Stack<List<GameObject>> listPool = new();
    long serial;
    bool objectsDirty;
    bool disposed;

    /// <summary>The game has ended (<see cref="Dispose"/> ran).</summary>
    public bool IsDisposed => disposed;

    public World()
    {
        Clock = new Clock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Context = new MainThreadContext();
        Scenes = new SceneManager(this);
        Input = new InputState();
        current = this;
        threadCurrent = this;
    }

    /// <summary>The world of the running host.</summary>
    public static World Current => threadCurrent ?? current ?? throw new InvalidOperationException("No game world is running; create a host first.");

    public static bool IsRunning => (threadCurrent ?? current) is not null;

    public Clock Clock { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }
    public MainThreadContext Context { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>The device's bands at the window's edges; <see cref="Inputs.Screen.SafeArea"/> is the rest.</summary>
    public Inputs.ScreenInsets SafeAreaInsets { get; set; }
    public bool QuitRequested { get; private set; }
    public bool IsBatchMode { get; set; }

    /// <summary>True from the first time the game handed control to the player; the frame figures count allocations from then on.</summary>
    public bool PlayStarted { get; private set; }

    /// <summary>Says the player has control (the loading is over); later calls change nothing.</summary>
    public void MarkPlayStarted() => PlayStarted = true;

    public event Action? Quitting;

    /// <summary>Raised last in <see cref="EndFrame"/>, once the frame's work is done.</summary>
    public event Action? FrameEnded;

    /// <summary>Raised after the behaviours have heard of a pause (true) or a resume (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised after the behaviours have heard the game gained (true) or lost (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    public int ObjectCount => objects.Count;
    public int RoutineCount => Routines.Count;

    internal long NextSerial() => ++serial;

    internal void Register(GameObject go) => objects.Add(go);

    /// <summary>Scratch lists for activation changes; nested changes each get their own, none allocated once warm.</summary>
    internal List<GameObject> RentObjectList() => listPool.Count > 0 ? listPool.Pop() : new List<GameObject>(16);

    internal void ReturnObjectList(List<GameObject> list)
    {
        list.Clear();
        listPool.Push(list);
    }

    internal int RootIndex(Transform t)
    {
        int i = 0;
        foreach (var go in objects)
        {
            if (go.transform == t) return i;
            if (go.transform.Parent is null && !go.destroyed) i++;
        }
        return -1;
    }

    public IEnumerable<GameObject> RootObjects()
    {
        foreach (var go in objects)
            if (!go.destroyed && go.transform.Parent is null) yield return go;
    }

    /// <summary>Fills the list with the live root objects in creation order; drawers call it every frame without allocating.</summary>
    public void GetRootObjects(List<GameObject> result)
    {
        result.Clear();
        foreach (var go in objects)
            if (!go.destroyed && go.transform.Parent is null) result.Add(go);
    }

    // ----- systems -----

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in systems)
            if (s is T t) return t;
        var created = new T();
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    void RunSystems(FramePhase phase)
    {
        var order = systemOrder;
        for (int i = 0; i < order.Length; i++) Guard(order[i], phase);
    }

    public void AddSystem(EngineSystem system)
    {
        systems.Add(system);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        systemOrder = systems.ToArray();
    }

    // ----- the frame -----

    /// <summary>One whole frame without drawing: <see cref="Update"/> then <see cref="EndFrame"/>.</summary>
    public void Tick(double unscaledSeconds)
    {
        Update(unscaledSeconds);
        EndFrame();
    }

    /// <summary>Everything of a frame up to drawing: input, starts, fixed steps, updates, routines, late updates.</summary>
    public void Update(double unscaledSeconds)
    {
        Clock.Advance(unscaledSeconds);
        Context.BeginFrame(Clock.frameCount);
        Input.BeginFrame();
        RunSystems(FramePhase.EarlyUpdate);

        Lifecycle.RunPendingStarts();
        while (Clock.fixedAccumulator >= Clock.FixedDeltaTime - 1e-9)
        {
            Clock.fixedAccumulator -= Clock.FixedDeltaTime;
            Clock.fixedTime += Clock.FixedDeltaTime;
            Clock.inFixedStep = true;
            try
            {
                RunBehaviours(Lifecycle.fixedUpdates, FramePhase.FixedUpdate);
                RunSystems(FramePhase.FixedUpdate);
                Routines.Resume(WaitKind.FixedStep);
            }
            finally { Clock.inFixedStep = false; }
        }

        Lifecycle.RunPendingStarts();
        RunBehaviours(Lifecycle.updates, FramePhase.Update);
        RunSystems(FramePhase.Update);
        Routines.Resume(WaitKind.NextFrame);
        Invokes.Run();
        Context.Pump();

        RunBehaviours(Lifecycle.lateUpdates, FramePhase.LateUpdate);
        RunSystems(FramePhase.LateUpdate);
    }

    /// <summary>After drawing: end-of-frame routines, deferred destroys, then a requested scene load.</summary>
    public void EndFrame()
    {
        Routines.Resume(WaitKind.EndOfFrame);
        RunDestroyQueue();
        Scenes.RunPendingLoad();
        Sweep();
        if (FrameEnded is { } ended)
        {
            try { ended(); }
            catch (Exception e) { Lifecycle.Report(e, null, "FrameEnded"); }
        }
    }

    /// <summary>Drops destroyed objects and components from the lists once nobody iterates them.</summary>
    void Sweep()
    {
        Lifecycle.Compact();
        if (componentSweep.Count > 0)
        {
            foreach (var go in componentSweep)
            {
                go.components.RemoveAll(static c => c.destroyed);
                go.hasDeadComponents = false;
            }
            componentSweep.Clear();
        }
        if (objectsDirty)
        {
            objects.RemoveAll(static go => go.destroyed);
            objectsDirty = false;
        }
    }

    void Guard(EngineSystem s, FramePhase phase)
    {
        try
        {
            switch (phase)
            {
                case FramePhase.EarlyUpdate: s.EarlyUpdate(); break;
                case FramePhase.FixedUpdate: s.FixedStep(Clock.FixedDeltaTime); break;
                case FramePhase.Update: s.Update(); break;
                default: s.LateUpdate(); break;
            }
        }
        catch (Exception e) { Lifecycle.Report(e, s.GetType().Name, "System"); }
    }

    /// <summary>One phase of the behaviours in creation order; one that throws is reported and the rest still run.</summary>
    void RunBehaviours(CompactingList<Behaviour> list, FramePhase phase)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is null || !b.Runs) continue;
            try
            {
                switch (phase)
                {
                    case FramePhase.FixedUpdate: b.FixedUpdate(); break;
                    case FramePhase.Update: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { Lifecycle.Report(e, b, PhaseNames[(int)phase]); }
        }
    }

    static readonly string[] PhaseNames = ["EarlyUpdate", "FixedUpdate", "Update", "LateUpdate"];

    // ----- destroying -----

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform) throw new InvalidOperationException("A transform cannot be destroyed; destroy its object instead.");
        if (!(delay > 0f))
        {
            // one end-of-frame entry is enough, but a pending delayed destroy must not hold this one back
            if (obj.destroyQueued) return;
            obj.destroyQueued = true;
            delay = 0f;
        }
        destroyQueue.Add((obj, Clock.time + delay));
    }

    void RunDestroyQueue()
    {
        // destroys done by OnDestroy callbacks still belong to this frame; the bound only stops a runaway chain
        for (int round = 0; round < 64 && destroyQueue.Count > 0; round++)
        {
            double now = Clock.time + InvokeScheduler.TimeEpsilon;
            bool any = false;
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var (obj, due) in destroyBatch)
            {
                if (obj.destroyed) continue;
                if (due > now) destroyQueue.Add((obj, due));
                else { any = true; DestroyNow(obj); }
            }
            destroyBatch.Clear();
            if (!any) break;
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                bool wasActive = go.activeInHierarchy;
                DestroyTree(go, wasActive);
                go.transform.DetachForDestroy();
                break;
            case Transform:
                throw new InvalidOperationException("A transform cannot be destroyed; destroy its object instead.");
            case Component c:
                var owner = c.GameObject;
                Lifecycle.Destroyed(c, owner.activeInHierarchy);
                c.destroyed = true;
                // the list may be under iteration (activation callbacks): removed at the end of the frame
                if (!owner.hasDeadComponents)
                {
                    owner.hasDeadComponents = true;
                    componentSweep.Add(owner);
                }
                break;
        }
    }

    void DestroyTree(GameObject go, bool wasActive)
    {
        if (go.destroyed) return;
        // children first so that a parent's OnDestroy still sees a consistent tree above it
        var children = go.transform.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            var child = children[i].GameObject;
            DestroyTree(child, wasActive && child.activeInHierarchy);
        }
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            Lifecycle.Destroyed(c, wasActive);
            c.destroyed = true;
        }
        go.destroyed = true;
        go.activeInHierarchy = false;
        objectsDirty = true;
    }

    // ----- application events -----

    public void RequestQuit() => QuitRequested = true;

    public void RaiseFocus(bool hasFocus)
    {
        Broadcast(b => b.OnApplicationFocus(hasFocus), "OnApplicationFocus");
        try { FocusChanged?.Invoke(hasFocus); }
        catch (Exception e) { Lifecycle.Report(e, null, "FocusChanged"); }
    }

    public void RaisePause(bool paused)
    {
        Broadcast(b => b.OnApplicationPause(paused), "OnApplicationPause");
        try { PauseChanged?.Invoke(paused); }
        catch (Exception e) { Lifecycle.Report(e, null, "PauseChanged"); }
    }

    public void RaiseQuit()
    {
        Broadcast(b => b.OnApplicationQuit(), "OnApplicationQuit");
        try { Quitting?.Invoke(); }
        catch (Exception e) { Lifecycle.Report(e, null, "Quitting"); }
    }

    void Broadcast(Action<Behaviour> call, string phase)
    {
        var all = Lifecycle.all;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b is null || !b.IsActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { Lifecycle.Report(e, b, phase); }
        }
    }

    /// <summary>
    /// Ends the run: every object is destroyed (OnDisable and OnDestroy, as when the application closes),
    /// then the systems shut down.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        DestroyRoots(includePersistent: true);
        Scenes.CloseCreatedScenes();
        foreach (var s in systems)
        {
            try { s.Shutdown(); }
            catch (Exception e) { Lifecycle.Report(e, s.GetType().Name, "Shutdown"); }
        }
        Routines.StopEverything();
        Invokes.Clear();
        destroyQueue.Clear();
        Context.Close();
        if (current == this) current = null;
        if (threadCurrent == this) threadCurrent = null;
    }

    /// <summary>Destroys every object except persistent roots (a scene load).</summary>
    internal void ClearScene()
    {
        DestroyRoots(includePersistent: false);
        foreach (var s in systems)
        {
            try { s.SceneUnloaded(); }
            catch (Exception e) { Lifecycle.Report(e, s.GetType().Name, "SceneUnloaded"); }
        }
    }

    void DestroyRoots(bool includePersistent)
    {
        // objects made by OnDestroy callbacks of the old scene go too, so nothing of it leaks into the next
        for (int round = 0; round < 16; round++)
        {
            var snapshot = objects.ToArray();
            bool any = false;
            foreach (var go in snapshot)
            {
                if (go.destroyed || go.transform.Parent is not null || ((go.persistent || go.scene is { IsLoaded: true }) && !includePersistent)) continue;
                any = true;
                DestroyNow(go);
            }
            if (!any) break;
        }
        destroyQueue.RemoveAll(static e => e.Obj.destroyed);
        Sweep();
    }
}

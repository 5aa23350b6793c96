namespace Game.Common;

/// <summary>
/// Delayed calls in real seconds, so waits keep running while the game is paused or slowed. One
/// instance lives on the persistent object "_VantorinInvoker", made on first use; it runs a pass once
/// per frame. Calls scheduled inside a pass join the next one. A call that throws is logged and the
/// pass goes on; a cancel takes effect at once, for waiting calls and for calls not yet active.
/// </summary>
public sealed class CInvoker : Behaviour
{
    public const string ObjectName = "_VantorinInvoker";

    /// <summary>One scheduled call.</summary>
    public sealed class InvokableItem
    {
        public Action? func;
        public float executeAtTime;
        public string? id;
        public float delay;
        public int repetitions;
        internal bool cancelled;

        public InvokableItem(Action? func, float delay, string? id, int repetitions) => Set(func, delay, id, repetitions);

        internal InvokableItem Set(Action? func, float delay, string? id, int repetitions)
        {
            this.func = func;
            this.delay = delay;
            this.id = id;
            this.repetitions = repetitions;
            cancelled = false;
            // before the game clock has moved at all (the very first frame), the delay counts from start-up
            executeAtTime = Time.TimeSinceStart == 0f ? delay : Time.RealtimeSinceStartup + delay;
            return this;
        }
    }

    /// <summary>Stands for one call made by <see cref="InvokeDelayedCancelable"/>.</summary>
    public sealed class CallHandle
    {
        public readonly string id;

        public CallHandle(string id) => this.id = id;

        public bool Cancel() => CancelInvoke(id);
        public bool IsValid() => HasTimer(id);
        public void AddRepetitions(int num) => CInvoker.AddRepetitions(id, num);
    }

    static SceneRef<CInvoker> _instance;

    float fRealTimeLastFrame;
    float fRealDeltaTime;
    readonly List<InvokableItem> invokeList = new(64);
    readonly List<InvokableItem> invokeListPendingAddition = new(32);
    // finished items are kept and reused: a poll that schedules itself again every second makes none
    const int PreparedItems = 32;
    readonly Stack<InvokableItem> spare = new(2 * PreparedItems);

    InvokableItem Item(Action? func, float delay, string? id, int repetitions) =>
        spare.Count > 0 ? spare.Pop().Set(func, delay, id, repetitions) : new InvokableItem(func, delay, id, repetitions);

    public static CInvoker Instance
    {
        get
        {
            var existing = _instance.Value;
            if (existing is not null) return existing;
            var go = new GameObject();
            // persistent from the start: a scene load in the frame it was made must not drop its calls
            GameObject.DontDestroyOnLoad(go);
            var created = go.AddComponent<CInvoker>();
            go.Name = ObjectName;
            _instance.Set(created);
            return created;
        }
    }

    public override void Awake()
    {
        fRealTimeLastFrame = Time.RealtimeSinceStartup;
        if (!_instance.IsAlive) _instance.Set(this);
        for (int i = 0; i < PreparedItems; i++) spare.Push(new InvokableItem(null, 0f, null, 1));
    }

    public override void Start() => GameObject.DontDestroyOnLoad(GameObject);

    public override void Update() => RunPass();

    public float RealDeltaTime() => fRealDeltaTime;

    // ----- scheduling -----

    public static void InvokeDelayed(Action? func, float delaySeconds, string? id = "")
    {
        var self = Instance;
        self.invokeListPendingAddition.Add(self.Item(func, delaySeconds, id, 1));
    }

    /// <summary>Runs the call <paramref name="repetitions"/> times (at least once), <paramref name="delaySeconds"/> apart.</summary>
    public static void InvokeDelayedRepeating(Action? func, float delaySeconds, int repetitions, string? id = "")
    {
        var self = Instance;
        self.invokeListPendingAddition.Add(self.Item(func, delaySeconds, id, repetitions));
    }

    public static CallHandle InvokeDelayedCancelable(Action? func, float delaySeconds, int repetitions = 1)
    {
        var id = Guid.NewGuid().ToString("D");
        var self = Instance;
        self.invokeListPendingAddition.Add(self.Item(func, delaySeconds, id, repetitions));
        return new CallHandle(id);
    }

    /// <summary>Cancels the first live call with this id (waiting or just scheduled); false when there is none.</summary>
    public static new bool CancelInvoke(string? id)
    {
        var self = Instance;
        var item = self.FindLive(id);
        if (item is null) return false;
        item.cancelled = true;
        return true;
    }

    /// <summary>Whether a live call with this id waits (including one scheduled since the last pass).</summary>
    public static bool HasTimer(string? id) => Instance.FindLive(id) is not null;

    public static void AddRepetitions(string? timerID, int num)
    {
        var self = Instance;
        AddTo(self.invokeList, timerID, num);
        AddTo(self.invokeListPendingAddition, timerID, num);
    }

    /// <summary>Cancels every call.</summary>
    public static void CancelAll()
    {
        var self = Instance;
        foreach (var item in self.invokeList) item.cancelled = true;
        foreach (var item in self.invokeListPendingAddition) item.cancelled = true;
    }

    /// <summary>Calls waiting or scheduled (diagnostics and tests).</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var item in invokeList) if (!item.cancelled) n++;
            foreach (var item in invokeListPendingAddition) if (!item.cancelled) n++;
            return n;
        }
    }

    // ----- the pass -----

    void RunPass()
    {
        float clock = Time.RealtimeSinceStartup;
        fRealDeltaTime = clock - fRealTimeLastFrame;
        fRealTimeLastFrame = clock;

        if (invokeListPendingAddition.Count > 0)
        {
            invokeList.AddRange(invokeListPendingAddition);
            invokeListPendingAddition.Clear();
        }

        // calls added while this runs go to the pending list, so the count is fixed for the walk
        int count = invokeList.Count;
        for (int i = 0; i < count; i++)
        {
            var item = invokeList[i];
            if (item.cancelled) continue;
            float now = Time.RealtimeSinceStartup;
            if (item.executeAtTime > now) continue;
            // a last run counts as done before it runs, so its own callback cannot cancel or find it
            bool last = item.repetitions <= 1;
            if (last) item.cancelled = true;
            if (item.func is not null)
            {
                try { item.func(); }
                catch (Exception e) { EngineLog.Error($"A delayed call{(string.IsNullOrEmpty(item.id) ? "" : " '" + item.id + "'")} failed: {e}", this); }
            }
            if (!last)
            {
                item.repetitions--;
                item.executeAtTime = Time.RealtimeSinceStartup + item.delay;
            }
        }

        int kept = 0;
        for (int i = 0; i < invokeList.Count; i++)
        {
            var item = invokeList[i];
            if (!item.cancelled) invokeList[kept++] = item;
            else
            {
                item.func = null;
                item.id = null;
                spare.Push(item);
            }
        }
        if (kept < invokeList.Count) invokeList.RemoveRange(kept, invokeList.Count - kept);
    }

    InvokableItem? FindLive(string? id)
    {
        foreach (var item in invokeList)
            if (!item.cancelled && string.Equals(item.id, id, StringComparison.Ordinal)) return item;
        foreach (var item in invokeListPendingAddition)
            if (!item.cancelled && string.Equals(item.id, id, StringComparison.Ordinal)) return item;
        return null;
    }

    static void AddTo(List<InvokableItem> list, string? id, int num)
    {
        foreach (var item in list)
            if (!item.cancelled && string.Equals(item.id, id, StringComparison.Ordinal)) item.repetitions += num;
    }
}

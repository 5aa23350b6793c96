/*
 * Runs coroutines and delayed calls on one persistent object and passes that object's frame and
 * application events on to subscribers. Initialize creates the object, and the events can only be
 * used after it. A delayed call becomes a DelayedCallWait started through the callback form of
 * StartCoroutine, whose wrapper routine ends in Complete and so in the caller's callback. The maps
 * remember what has been started, by enumerator or by callback, so that it can be stopped later.
 * Deinitialize stops the routines, empties the maps and destroys the object.
 */
using System.Collections;
using Quarnel.FilteredLoggerConfigurator;

namespace Quarnel.Engine;

/// <summary>
/// The per-frame host service: one persistent "BehaviourHost" object whose component raises the
/// frame and application events and flushes the main-thread queue; delayed calls and routines run
/// on it.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(ILoggerConfiguratorService))]
[FormerlyKnownAs("Quarnel.Engine.BehaviourHost")]
public class BehaviourHostService : CoreService, IBehaviourHostService
{
    public const string HostObjectName = "BehaviourHost";

    HostBehaviour? behaviour;
    /// <summary>
    /// Keys are compared by identity, so two enumerators that call themselves equal still have
    /// separate entries. The value is the RunThenReport wrapper, not the routine itself.
    /// </summary>
    readonly Dictionary<IEnumerator, Routine> callbackRoutinesMap = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<IEnumerator, Routine> runningRoutines = new(ReferenceEqualityComparer.Instance);
    // every pending call has its own entry, so two calls of one callback end and cancel on their own
    readonly Dictionary<Action, List<DelayedCallWait>> invokeAfterCallbackMap = new();

    /// <summary>
    /// Runs what was queued for the main thread before a host exists; from then on
    /// HostBehaviour.Update does this each frame.
    /// </summary>
    public BehaviourHostService() => ThreadUtility.InvokeAwaitingCallbacks();

    public event Action Update { add => Host.UpdateEvent += value; remove => Host.UpdateEvent -= value; }
    public event Action LateUpdate { add => Host.LateUpdateEvent += value; remove => Host.LateUpdateEvent -= value; }
    public event Action<bool> ApplicationPause { add => Host.ApplicationPauseEvent += value; remove => Host.ApplicationPauseEvent -= value; }
    public event Action<bool> ApplicationFocus { add => Host.ApplicationFocusEvent += value; remove => Host.ApplicationFocusEvent -= value; }
    public event Action ApplicationQuit { add => Host.ApplicationQuitEvent += value; remove => Host.ApplicationQuitEvent -= value; }
    public event Action Disable { add => Host.DisableEvent += value; remove => Host.DisableEvent -= value; }

    /// <summary>The host component, none before <see cref="Initialize"/> or once its object is gone.</summary>
    public HostBehaviour? Behaviour => behaviour.IsAlive() ? behaviour : null;

    /// <summary>
    /// Reads the field and not Behaviour, so after Initialize listeners can still be added or
    /// removed when the object is already gone.
    /// </summary>
    HostBehaviour Host => behaviour ?? throw new InvalidOperationException("The behaviour host is not initialized yet.");

    protected override void Initialize()
    {
        var host = new GameObject(HostObjectName);
        behaviour = host.AddComponent<HostBehaviour>();
        GameObject.DontDestroyOnLoad(host);
    }

    protected override void Deinitialize()
    {
        if (Behaviour is not { } alive)
            return;
        alive.StopAllRoutines();
        callbackRoutinesMap.Clear();
        runningRoutines.Clear();
        invokeAfterCallbackMap.Clear();
        EngineObject.Destroy(alive.GameObject);
    }

    public void InvokeAfter(Action callback, float time) => StartDelayedCall(callback, time, false);

    public void InvokeAfterRealtime(Action callback, float time) => StartDelayedCall(callback, time, true);

    public void CancelInvokeAfter(Action callback)
    {
        // One cancel takes out the whole list: after InvokeAfter(f, 1) and InvokeAfter(f, 5), both
        // calls are stopped.
        if (callback == null || !invokeAfterCallbackMap.Remove(callback, out var waits))
        {
            Log.Warning("Could not find delegate. Impossible to cancel invokation.");
            return;
        }
        foreach (var wait in waits)
            StopCoroutine(wait);
    }

    public Routine? StartCoroutine(IEnumerator routine)
    {
        if (Behaviour is not { } host || routine == null)
            return null;
        var running = host.StartRoutine(routine);
        // A routine that already ended inside StartRoutine is not recorded, as there is nothing
        // left to stop.
        if (running.IsRunning)
            runningRoutines[routine] = running;
        return running;
    }

    public Routine? StartCoroutine(IEnumerator routine, Action<IEnumerator> callback)
    {
        if (Behaviour is not { } host || routine == null)
            return null;
        var wrapper = host.StartRoutine(RunThenReport(routine, callback));
        // A wrapper that ended at once has already passed its own Remove, so adding it now would
        // leave an entry behind.
        if (wrapper.IsRunning)
            callbackRoutinesMap[routine] = wrapper;
        return wrapper;
    }

    public void StopCoroutine(IEnumerator routine)
    {
        if (Behaviour is not { } host || routine == null)
            return;
        if (callbackRoutinesMap.Remove(routine, out var wrapper))
            host.StopRoutine(wrapper);
        if (runningRoutines.Remove(routine, out var running))
            host.StopRoutine(running);
    }

    void StartDelayedCall(Action callback, float time, bool realtime)
    {
        if (callback == null)
            return;
        var wait = new DelayedCallWait(time, realtime);
        if (!invokeAfterCallbackMap.TryGetValue(callback, out var waits))
            invokeAfterCallbackMap[callback] = waits = new List<DelayedCallWait>(1);
        // Listed before the start, so that Complete finds the entry even if the wait ends at once.
        // Without a live host the start gives null, the entry is taken back and the callback is
        // dropped.
        waits.Add(wait);
        if (StartCoroutine(wait, _ => Complete(callback, wait)) == null)
            Forget(callback, wait);
    }

    void Complete(Action callback, DelayedCallWait wait)
    {
        // Forgotten before the call, so a callback that schedules itself again gets a fresh entry,
        // and a cancel made inside it does not meet this finished wait.
        Forget(callback, wait);
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error("Exception in a delayed call of the behaviour host:\n" + e);
        }
    }

    void Forget(Action callback, DelayedCallWait wait)
    {
        if (!invokeAfterCallbackMap.TryGetValue(callback, out var waits))
            return;
        waits.Remove(wait);
        // An empty list must not stay, or CancelInvokeAfter would find it and skip its warning.
        if (waits.Count == 0)
            invokeAfterCallbackMap.Remove(callback);
    }

    IEnumerator RunThenReport(IEnumerator routine, Action<IEnumerator> callback)
    {
        yield return routine;
        // Removed before the report, so a callback that starts the same routine again keeps its
        // new entry.
        callbackRoutinesMap.Remove(routine);
        callback?.Invoke(routine);
    }
}

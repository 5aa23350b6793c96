/*
 * Turns engine callbacks into events, with one HostListeners list behind each event. The overrides
 * hand their list and a name for the log to Raise, which has one form for plain listeners and one
 * for listeners that take a bool. Update also flushes the main-thread queue once its listeners are
 * done. BehaviourHostService creates this component and forwards its own events here.
 */
namespace Quarnel.Engine;

/// <summary>
/// The component on the persistent "BehaviourHost" object: forwards the frame and application
/// callbacks as events and flushes the main-thread queue after each frame's update listeners.
/// A failing listener is logged and the others still run.
/// </summary>
public sealed class HostBehaviour : Behaviour
{
    readonly HostListeners<Action> updateEvent = new();
    readonly HostListeners<Action> lateUpdateEvent = new();
    readonly HostListeners<Action<bool>> applicationPauseEvent = new();
    readonly HostListeners<Action<bool>> applicationFocusEvent = new();
    readonly HostListeners<Action> applicationQuitEvent = new();
    readonly HostListeners<Action> disableEvent = new();

    public event Action UpdateEvent { add => updateEvent.Add(value); remove => updateEvent.Remove(value); }
    public event Action LateUpdateEvent { add => lateUpdateEvent.Add(value); remove => lateUpdateEvent.Remove(value); }
    public event Action<bool> ApplicationPauseEvent { add => applicationPauseEvent.Add(value); remove => applicationPauseEvent.Remove(value); }
    public event Action<bool> ApplicationFocusEvent { add => applicationFocusEvent.Add(value); remove => applicationFocusEvent.Remove(value); }
    public event Action ApplicationQuitEvent { add => applicationQuitEvent.Add(value); remove => applicationQuitEvent.Remove(value); }
    public event Action DisableEvent { add => disableEvent.Add(value); remove => disableEvent.Remove(value); }

    public override void Update()
    {
        // Raise lets no listener exception out, so a failing listener cannot keep the queue below
        // from being flushed.
        Raise(updateEvent, "Update");
        ThreadUtility.InvokeAwaitingCallbacks();
    }

    public override void LateUpdate() => Raise(lateUpdateEvent, "LateUpdate");

    public override void OnApplicationPause(bool paused) => Raise(applicationPauseEvent, paused, "ApplicationPause");

    public override void OnApplicationFocus(bool hasFocus) => Raise(applicationFocusEvent, hasFocus, "ApplicationFocus");

    public override void OnApplicationQuit() => Raise(applicationQuitEvent, "ApplicationQuit");

    public override void OnDisable() => Raise(disableEvent, "Disable");

    static void Raise(HostListeners<Action> listeners, string eventName)
    {
        // The array is read once, so changes made by a listener count from the next raise. With
        // [A, B], if A removes B, B is still called this time and only A the next.
        var snapshot = listeners.Snapshot;
        for (var i = 0; i < snapshot.Length; i++)
        {
            // The try is inside the loop because a single combined delegate would stop at its
            // first exception.
            try
            {
                snapshot[i]();
            }
            catch (Exception e)
            {
                Log.Error("Exception in a " + eventName + " listener of the behaviour host:\n" + e);
            }
        }
    }

    /// <summary>
    /// Same walk as above; the value is passed directly to each listener, so no closure is needed
    /// to carry it.
    /// </summary>
    static void Raise(HostListeners<Action<bool>> listeners, bool value, string eventName)
    {
        var snapshot = listeners.Snapshot;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](value);
            }
            catch (Exception e)
            {
                Log.Error("Exception in a " + eventName + " listener of the behaviour host:\n" + e);
            }
        }
    }
}

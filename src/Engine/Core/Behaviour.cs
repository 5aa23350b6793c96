using System.Collections;

namespace Engine.Core;

/// <summary>
/// A component with a lifecycle: Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable,
/// OnDestroy, contact and application callbacks, routines and named delayed calls. Override only what
/// you need; the engine calls only the phases a type overrides.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool started;
    internal bool enabledCalled;
    internal bool startQueued;
    internal PhaseMask phases;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (destroyed) return;
            var world = GameObject.world;
            if (value) world.Lifecycle.BehaviourEnabled(this);
            else world.Lifecycle.BehaviourDisabled(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && GameObject.activeInHierarchy;

    /// <summary>Whether the frame loop calls this behaviour's per-frame phases now (the hot check, kept small).</summary>
    internal bool Runs => started && enabled && !destroyed && gameObject!.activeInHierarchy;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    public virtual void OnApplicationFocus(bool hasFocus) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    // ----- routines -----

    /// <summary>Starts an iterator routine owned by this component; its first step runs before this returns.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (destroyed || !GameObject.activeInHierarchy)
        {
            EngineLog.Warning($"Routine not started: {GetType().Name} on {Name} is inactive.", this);
            return Routine.Finished;
        }
        return GameObject.world.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => GameObject.world.Routines.StopAll(this);

    // ----- delayed calls on game time (they run on inactive objects too, and stop with the component) -----

    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Schedule(methodName, delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds of game time.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (!(repeatRate > 0f))
        {
            EngineLog.Error($"InvokeRepeating {methodName}: the repeat rate must be above 0 (was {repeatRate}); nothing scheduled.", this);
            return;
        }
        Schedule(methodName, delay, repeatRate);
    }

    public void Invoke(Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (destroyed) return;
        GameObject.world.Invokes.Add(this, action.Method.Name, action, delay, -1f);
    }

    public void CancelInvoke(string methodName) => GameObject.world.Invokes.Cancel(this, methodName);

    public void CancelInvoke() => GameObject.world.Invokes.Cancel(this, null);

    public bool IsInvoking(string methodName) => GameObject.world.Invokes.IsPending(this, methodName);

    /// <summary>True while any delayed call of this component is pending.</summary>
    public bool IsInvoking() => GameObject.world.Invokes.IsPending(this, null);

    void Schedule(string methodName, float delay, float repeat)
    {
        if (destroyed) return;
        // a misspelt name is the caller's bug, not a reason to break their frame: say so and go on
        var call = InvokeScheduler.Resolve(this, methodName);
        if (call is null)
        {
            EngineLog.Error($"Invoke: {GetType().Name} has no parameterless method '{methodName}'.", this);
            return;
        }
        GameObject.world.Invokes.Add(this, methodName, call, delay, repeat);
    }
}

[Flags]
enum PhaseMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

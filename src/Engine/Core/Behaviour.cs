using System.Collections;

namespace Engine;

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
            var world = World.Current;
            if (value) world.Lifecycle.BehaviourEnabled(this);
            else world.Lifecycle.BehaviourDisabled(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && GameObject.activeInHierarchy;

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
        return World.Current.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => World.Current.Routines.StopAll(this);

    // ----- delayed calls on game time -----

    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) =>
        World.Current.Invokes.Add(this, methodName, InvokeScheduler.Resolve(this, methodName), delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        World.Current.Invokes.Add(this, methodName, InvokeScheduler.Resolve(this, methodName), delay, repeatRate);

    public void Invoke(Action action, float delay) =>
        World.Current.Invokes.Add(this, action.Method.Name, action, delay, -1f);

    public void CancelInvoke(string methodName) => World.Current.Invokes.Cancel(this, methodName);

    public void CancelInvoke() => World.Current.Invokes.Cancel(this, null);

    public bool IsInvoking(string methodName) => World.Current.Invokes.IsPending(this, methodName);
}

[Flags]
internal enum PhaseMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

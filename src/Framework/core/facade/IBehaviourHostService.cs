using System.Collections;

namespace Quarnel.Engine;

/// <summary>The per-frame host: frame events, delayed calls and routines.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/behaviourHostServiceType", "Quarnel.Engine.BehaviourHostService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IBehaviourHostService : ICoreService
{
    event Action Update;

    event Action LateUpdate;

    event Action<bool> ApplicationPause;

    event Action<bool> ApplicationFocus;

    event Action ApplicationQuit;

    event Action Disable;

    /// <summary>Calls back after this many real seconds, whatever the time scale.</summary>
    void InvokeAfterRealtime(Action callback, float time);

    /// <summary>Calls back after this many seconds of game time (standing still while the time scale is 0).</summary>
    void InvokeAfter(Action callback, float time);

    /// <summary>Cancels every pending delayed call of this callback.</summary>
    void CancelInvokeAfter(Action callback);

    Routine? StartCoroutine(IEnumerator routine);

    /// <summary>Starts the routine and calls back with it once it has run to its end.</summary>
    Routine? StartCoroutine(IEnumerator routine, Action<IEnumerator> callback);

    void StopCoroutine(IEnumerator routine);
}

/// <summary>Older name of <see cref="IBehaviourHostService"/>.</summary>
public interface IBehaviourHostModule : IBehaviourHostService
{
}

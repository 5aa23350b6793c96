namespace Quarnel;

/// <summary>
/// A counted activity mode that other code enters and leaves (while the platform shows a native overlay,
/// for example). Callbacks report whether entering or leaving finished.
/// </summary>
[ServiceTypeKey("servicesFacade/servicesConfig/activityModuleType", "Quarnel.ActivityService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IActivityService : ICoreService
{
    /// <summary>Someone is inside the mode.</summary>
    bool IsEntered { get; }

    void Enter(bool withTransition, Action<bool>? callback);

    void Enter(bool withTransition);

    void Enter(Action<bool>? callback);

    void Enter();

    void Exit(bool withTransition, Action<bool>? callback);

    void Exit(Action<bool>? callback);

    void Exit(bool withTransition);

    void Exit();
}

/// <summary>Older name of <see cref="IActivityService"/>.</summary>
public interface IActivityModule : IActivityService
{
}

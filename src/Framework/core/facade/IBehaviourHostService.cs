namespace Quarnel.Engine;

/// <summary>The per-frame host: frame events, delayed calls and routines.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/behaviourHostServiceType", "Quarnel.Engine.BehaviourHostService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IBehaviourHostService : ICoreService
{
}

/// <summary>Older name of <see cref="IBehaviourHostService"/>.</summary>
public interface IBehaviourHostModule : IBehaviourHostService
{
}

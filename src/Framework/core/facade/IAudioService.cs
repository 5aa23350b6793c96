namespace Quarnel.Audio;

/// <summary>Audio facade; no implementation ships with this game.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/audioServiceType", "Quarnel.Audio.AudioService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IAudioService : ICoreService
{
}

/// <summary>Older name of <see cref="IAudioService"/>.</summary>
public interface IAudioModule : IAudioService
{
}

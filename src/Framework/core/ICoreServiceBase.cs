namespace Quarnel;

/// <summary>The service contract: started and stopped by the registry.</summary>
public interface ICoreServiceBase
{
    bool IsInitialized { get; }

    void Initialize();

    void Deinitialize();
}

/// <summary>Older name of <see cref="ICoreServiceBase"/>.</summary>
public interface ICoreModuleBase : ICoreServiceBase
{
}

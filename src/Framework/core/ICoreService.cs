namespace Quarnel;

/// <summary>Marker: every class implementing it is found by the type scan and started by the registry.</summary>
public interface ICoreService : ICoreServiceBase
{
}

/// <summary>Older name of <see cref="ICoreService"/>.</summary>
public interface ICoreModule : ICoreService
{
}

using Quarnel.AdvertisingId;

namespace Quarnel.CrossPromo.Pruvo;

/// <summary>Asks the identifier service for the identifier the ad server may get; the zero GUID when it has none to give.</summary>
static class AdvertisingIdentifierFetch
{
    /// <summary>The identifier, or the zero GUID with a log line for an error or no support; a failing service throws.</summary>
    public static async Task<string> FetchAsync(IAdvertisingIdService service)
    {
        var info = await service.GetAdvertisingIdInfoAsync();
        if (info.IsSupported && string.IsNullOrEmpty(info.ErrorMessage))
            return info.Id;
        if (info.IsSupported)
            Log.Error("[pruvo] There was an error fetching advertising identifier " + info.ErrorMessage);
        else
            Log.Info("[pruvo] This platform does not support advertising identifier.");
        return PruvoWaterfallSource.ZeroGuid;
    }
}

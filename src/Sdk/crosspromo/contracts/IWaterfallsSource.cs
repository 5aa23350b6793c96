namespace Quarnel.CrossPromo;

/// <summary>The supplier of ad data: it hands each controller its ordered entries whenever it has them.</summary>
public interface IWaterfallsSource
{
    void Initialize(Func<AdUnit, IAdUnitController> getAdController);

    void Deinitialize();

    Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType);
}

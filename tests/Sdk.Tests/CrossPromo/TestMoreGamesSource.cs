using Quarnel.CrossPromo;

namespace Sdk.Tests.CrossPromo;

/// <summary>A waterfall source that also feeds the more-games page; a test hands the page and products through <see cref="Controller"/>.</summary>
public sealed class TestMoreGamesSource : IWaterfallsSource, IMoreGamesWaterfallSource
{
    public static readonly string TypeName = typeof(TestMoreGamesSource).FullName!;

    public static IMoreGamesController? Controller { get; private set; }

    public void Initialize(Func<AdUnit, IAdUnitController> getAdController)
    {
    }

    public void Deinitialize() => Controller = null;

    public void AttachMoreGamesController(IMoreGamesController controller) => Controller = controller;

    public Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) =>
        throw new NotSupportedException("no signatures in tests");
}

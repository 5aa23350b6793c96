using Quarnel.CrossPromo;

namespace Sdk.Tests.CrossPromo;

/// <summary>Impression targets the service finds by its type scan; each counts its starts and stops.</summary>
public abstract class CountingImpressionTarget : IImpressionTarget
{
    public static List<string> Journal { get; } = new();

    public abstract int Priority { get; }

    public void Initialize() => Journal.Add("start " + GetType().Name);

    public void Deinitialize() => Journal.Add("stop " + GetType().Name);

    public Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo adInfo) => Task.FromResult(false);
}

// declared lower priority first, so the order the service keeps is its sort's, not the scan's
public sealed class LowImpressionTarget : CountingImpressionTarget
{
    public override int Priority => -10;
}

public sealed class ZeroImpressionTarget : CountingImpressionTarget
{
    public override int Priority => 0;
}

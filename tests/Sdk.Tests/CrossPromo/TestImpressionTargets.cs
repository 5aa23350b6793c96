using Quarnel.CrossPromo;

namespace Sdk.Tests.CrossPromo;

/// <summary>Impression targets the service finds by its type scan; each journals its starts, stops and the impressions it is asked for, and answers false unless a test scripts it.</summary>
public abstract class CountingImpressionTarget : IImpressionTarget
{
    public static List<string> Journal { get; } = new();

    public abstract int Priority { get; }

    public void Initialize() => Journal.Add("start " + GetType().Name);

    public void Deinitialize() => Journal.Add("stop " + GetType().Name);

    /// <summary>How a target type answers an impression (false when none is set); a throwing answer fails the call.</summary>
    public static Dictionary<Type, Func<bool>> Answers { get; } = new();

    public Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        Journal.Add("impression " + GetType().Name);
        return Task.FromResult(Answers.TryGetValue(GetType(), out var answer) && answer());
    }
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

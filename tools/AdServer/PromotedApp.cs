namespace AdServer;

/// <summary>
/// One app the server promotes: its store id (also the folder of its creatives), name and type, the
/// colour of its made-up creatives, and the units ("banner", "video", "interstitial", "rewarded")
/// whose elements carry no impression address, so that the game reports those displays itself.
/// </summary>
public sealed record PromotedApp(string AppId, string Name, string Type, uint Color, params string[] WithoutImpressionUrl)
{
    public const string AllUnits = "*";

    /// <summary>The apps of every queue, in the order the server hands them out; the creatives of assets/CrossPromo are theirs.</summary>
    public static IReadOnlyList<PromotedApp> Catalogue { get; } =
    [
        new("com.quarnel.cargoharbor", "Cargo Harbor", "game", 0x2E86DE, "banner"),
        new("com.quarnel.farmtractor", "Farm Tractor Park", "game", 0x27AE60, AllUnits),
        new("com.quarnel.busstation", "Bus Station Parking", "game", 0xE67E22),
    ];

    public bool HasImpressionUrl(string unit) => !WithoutImpressionUrl.Contains(unit) && !WithoutImpressionUrl.Contains(AllUnits);
}

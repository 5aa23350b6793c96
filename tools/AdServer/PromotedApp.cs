namespace AdServer;

/// <summary>
/// One app the server promotes: the key its creatives are named by ("banner_&lt;key&gt;.png"), its
/// store id, name and type, the colour of its made-up creatives, and the units ("banner", "video",
/// "interstitial", "rewarded") whose elements carry no impression address, so that the game
/// reports those displays itself.
/// </summary>
public sealed record PromotedApp(string Key, string AppId, string Name, string Type, uint Color, params string[] WithoutImpressionUrl)
{
    public const string AllUnits = "*";

    /// <summary>The apps of every queue, in the order the server hands them out; the creatives of assets/CrossPromo are theirs.</summary>
    public static IReadOnlyList<PromotedApp> Catalogue { get; } =
    [
        new("dump-truck-rush", "com.truckpark.dump.truck.rush", "Dump Truck Rush", "game", 0xE67E22, "banner"),
        new("tow-rescue", "com.truckpark.tow.rescue", "Tow Rescue", "game", 0xC0392B, AllUnits),
        new("crane-yard", "com.truckpark.crane.yard", "Crane Yard", "game", 0x2E86DE),
    ];

    public bool HasImpressionUrl(string unit) => !WithoutImpressionUrl.Contains(unit) && !WithoutImpressionUrl.Contains(AllUnits);
}

namespace AdServer;

/// <summary>
/// One app the server promotes: its store id, name and type, the colour of its made-up creatives,
/// and whether its elements carry an impression address (without one the game reports the display
/// itself).
/// </summary>
public sealed record PromotedApp(string AppId, string Name, string Type, uint Color, bool HasImpressionUrl)
{
    /// <summary>The apps of every queue, in the order the server hands them out.</summary>
    public static IReadOnlyList<PromotedApp> Catalogue { get; } =
    [
        new("com.quarnel.cargoharbor", "Cargo Harbor", "game", 0x2E86DE, true),
        new("com.quarnel.farmtractor", "Farm Tractor Park", "game", 0x27AE60, false),
        new("com.quarnel.busstation", "Bus Station Parking", "game", 0xE67E22, true),
    ];
}

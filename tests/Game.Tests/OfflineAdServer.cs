using System.Runtime.CompilerServices;
using Quarnel.CrossPromo.Pruvo;

namespace Game.Tests;

/// <summary>
/// Tests never reach the real ad server: unless a test points the game at its own loopback server,
/// the ad server's address is a loopback port where nothing listens, so a request fails at once.
/// </summary>
static class OfflineAdServer
{
    public const string Address = "http://127.0.0.1:1/";

    [ModuleInitializer]
    internal static void PointAway() => PruvoConfigNode.AddressOverride = Address;
}

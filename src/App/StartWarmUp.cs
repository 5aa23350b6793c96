using System.Security.Cryptography;
using Platform.Attribution;

namespace App;

/// <summary>
/// Runs, on a spare core while the window opens, the first use of library code the main thread
/// would otherwise load and compile on its way to the first frame: the checksum behind the
/// configuration (the crypto library), the JSON writer behind the attribution answer (whose
/// serializer generates code the first time) and the web client the cross-promotion queue makes.
/// Nothing is kept and nothing of the game is touched; what it warms is shared by the runtime.
/// </summary>
static class StartWarmUp
{
    public static void Begin() => ThreadPool.UnsafeQueueUserWorkItem(static _ => Run(), null);

    static void Run()
    {
        Try(static () => MD5.HashData(ReadOnlySpan<byte>.Empty));
        Try(static () => ConversionAnswer.Organic());
        Try(static () => new HttpClient().Dispose());
    }

    // a warm-up that fails only leaves its work to the real first use
    static void Try(Action warm)
    {
        try { warm(); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }
}

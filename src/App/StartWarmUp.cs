using System.Security.Cryptography;
using Platform.Attribution;
using Quarnel;

namespace App;

/// <summary>
/// Runs, on a spare core while the window opens, the first use of library code the main thread
/// would otherwise load and compile on its way to the first frame: the checksum behind the
/// configuration (the crypto library), the JSON writer behind the attribution answer (whose
/// serializer generates code the first time), the web client the cross-promotion queue makes, the
/// framework's JSON reader, and its table of the program's types and their former names (built once,
/// under a lock, from the modules the program references).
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
        Try(static () => Json.GetPropertyTreeFromJson("""{"a": [1, 2.5, "b", true, null, {"c": {}}]}"""));
        // a name that is nowhere makes the lookup build both tables
        Try(static () => ReflectionUtility.GetTypeIncludingFormerNamesQuietly("App.StartWarmUp+Nothing"));
    }

    // a warm-up that fails only leaves its work to the real first use
    static void Try(Action warm)
    {
        try { warm(); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }
}

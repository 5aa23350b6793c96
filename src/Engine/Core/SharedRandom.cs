namespace Engine.Core;

/// <summary>
/// The one random generator that game code draws from (list picks, shuffles). Seed it to make a run
/// repeatable; a test seeds it and gets the same picks every time.
/// </summary>
public static class SharedRandom
{
    static readonly object Gate = new();
    static Random generator = new();

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void Seed(int seed)
    {
        lock (Gate) generator = new Random(seed);
    }

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        lock (Gate) return generator.Next(minInclusive, maxExclusive);
    }

    /// <summary>A number from 0 up to but not including 1.</summary>
    public static float Value
    {
        get { lock (Gate) return generator.NextSingle(); }
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;
}

/*
 * Maps command-line options to sample scenes. Each entry pairs a name and a summary with a
 * factory, and the option text is worked out from the name. Find compares a whole argument with
 * those options and hands back the entry, so a sample object is created only when the caller
 * invokes Create.
 */
namespace App.Samples;

/// <summary>One sample the App knows: <c>--NAME-sample</c> opens it.</summary>
sealed record SampleEntry(string Name, string Summary, Func<Sample> Create)
{
    /// <summary>
    /// Derived from Name on each read, so "ui-perf" gives "--ui-perf-sample", and renaming an entry
    /// changes the option that opens it.
    /// </summary>
    public string Option => $"--{Name}-sample";
}

/// <summary>Every sample scene, one line each.</summary>
static class SampleTable
{
    public static readonly SampleEntry[] All =
    [
        new("demo", "ground, a few boxes and a truck driving up and down", () => new DemoSample()),
        new("perf", "300 turning primitives, for frame-time figures (use with --stats)", () => new PerfSample()),
        new("drive", "a truck with a trailer to drive with the on-screen wheel and gear slider (or arrow keys) and back into a box", () => new DriveSample()),
        new("fx", "particles, lights, outline, lines, tweens, video and sound; click to set them off", () => new FxSample()),
        new("ui", "every UI widget: Latin, Cyrillic and symbol text, images, controls, a list, a line", () => new UiSample()),
        new("yard", "nine vehicles on wheel colliders: keys 1-9 pick one, on-screen wheel and buttons drive, PgUp/PgDn, O/C, R reloads", () => new YardSample()),
        new("crosspromo", "cross-promotion ads from assets/CrossPromo: banner, interstitial, rewarded and more-games buttons, their events and the last store call; an embedded square and interactive icons drawn by the game", () => new CrossPromoSample()),
        new("ui-perf", "200 widgets with text that do not change, for the UI's frame figures", () => new UiPerfSample()),
    ];

    /// <summary>
    /// Returns null when no entry matches; the match is exact and case-sensitive, and the first hit
    /// wins, so names need to stay unique.
    /// </summary>
    public static SampleEntry? Find(string option)
    {
        foreach (var e in All)
            if (string.Equals(e.Option, option, StringComparison.Ordinal)) return e;
        return null;
    }
}

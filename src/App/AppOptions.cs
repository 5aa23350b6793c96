/*
 * Turns the argument array into one settings object that the start-up code then copies into the
 * host and gameplay options. TryParse walks the arguments once, pulling values through TryValue
 * and TryParseSize, and looks up a word it does not know in SampleTable. Rules between options are
 * checked after the walk, so the order on the command line does not matter. The setters are
 * private, so the values stay as parsed. Upper limits of level and minigame numbers are not known
 * here; the start-up code checks them against the loaded catalog.
 */
using System.Globalization;
using System.Text;
using App.Samples;

namespace App;

/// <summary>The command line of the game.</summary>
sealed class AppOptions
{
    /// <summary>
    /// Zero means no --frames was given: the parser refuses 0, so a typed value cannot be mistaken
    /// for it.
    /// </summary>
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool Stats { get; private set; }
    public bool Verbose { get; private set; }
    public bool Help { get; private set; }
    /// <summary>
    /// The default size is also written out in the --size line of Usage, so the two have to change
    /// together.
    /// </summary>
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>
    /// Null means the game itself runs; the start-up code then checks the installed levels and
    /// starts the framework services, which it leaves out for a sample.
    /// </summary>
    public SampleEntry? Sample { get; private set; }

    /// <summary>With the yard: where the heavy truck's icon is written once the yard stands.</summary>
    public string? IconPath { get; private set; }

    /// <summary>A 1-based level to play without touching the stored progress; -1 plays the stored level.</summary>
    public int Level { get; private set; } = -1;

    /// <summary>A 1-based minigame to open first (the next load plays it, as when the game arms one); 0 for none.</summary>
    public int Minigame { get; private set; }

    /// <summary>Drive each level from the solution recorded beside it.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>A 1-based level entry whose replay question opens once the first level hands over; -1 none.</summary>
    public int Replay { get; private set; } = -1;

    /// <summary>The display's insets for this run, in place of the device setting's; none keeps the setting.</summary>
    public ScreenInsets? SafeArea { get; private set; }

    /// <summary>Open the rating prompt once the first level hands over.</summary>
    public bool Rate { get; private set; }

    /// <summary>
    /// Built anew on each read. The start-up code prints it to standard output for --help and to
    /// standard error, below the reason, when parsing fails.
    /// </summary>
    public static string Usage
    {
        get
        {
            var s = new StringBuilder();
            s.AppendLine("usage: TruckPark [options]     (without a sample option: the game, at the stored level)");
            s.AppendLine("  --frames N          quit after N frames");
            s.AppendLine("  --screenshot FILE   save the last frame as PNG");
            s.AppendLine("  --size WxH          window size in pixels (default 540x960)");
            s.AppendLine("  --level N           play entry N of the level list (1 is the first, bonus levels count) on a copy of the settings");
            s.AppendLine("  --minigame N        open minigame N first (1 is the first); skipping or winning it goes on at the stored level");
            s.AppendLine("  --autoplay          drive each level from its recorded solution (a minigame by its winning input)");
            s.AppendLine("  --replay N          open the replay question for level entry N once play begins (development)");
            s.AppendLine("  --rate              open the rating prompt once play begins (development)");
            s.AppendLine("  --icon FILE         with --yard-sample: write the heavy truck's icon to FILE as PNG");
            s.AppendLine("  --safe-area L,T,R,B the display's insets in pixels (a notch, a system bar), shaded dark; the game keeps clear of them");
            s.AppendLine("  --stats             print frame-time figures when the game stops");
            s.AppendLine("  --verbose           show the game's debug lines and raylib's own log");
            s.AppendLine("  --help              this text");
            // Sample lines come from the same table that TryParse searches. Padding to 19 plus two
            // leading spaces and one following puts the summary in column 23, in line with the
            // fixed text above; a longer option name is not cut but pushes its summary to the
            // right.
            foreach (var e in SampleTable.All) s.AppendLine($"  {e.Option,-19} {e.Summary}");
            return s.ToString();
        }
    }

    /// <summary>Reads the arguments; false with a one-line reason when they make no sense.</summary>
    public static bool TryParse(string[] args, out AppOptions options, out string error)
    {
        // Both outputs are set before the first check, so they are never null. After a failure the
        // object still holds the options read before the bad one, so only a true result makes it
        // fit for use.
        options = new AppOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // A repeated option overwrites its earlier value, so "--frames 5 --frames 9" gives 9.
            // The sections share one scope, which is why each value variable has its own name.
            switch (a)
            {
                case "--frames":
                    // NumberStyles.None takes digits only: "+5", "-5", " 5" and "1.5" all fail, as
                    // does a number too large for an int. The invariant culture keeps the result
                    // the same on every machine.
                    if (!TryValue(args, ref i, out var n) || !int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = "--frames needs a whole number of frames, at least 1.";
                        return false;
                    }
                    options.Frames = frames;
                    break;
                case "--screenshot":
                    // TryValue lets an empty argument through, as a shell passes for "", so the
                    // length is tested here.
                    if (!TryValue(args, ref i, out var file) || file.Length == 0)
                    {
                        error = "--screenshot needs a file name.";
                        return false;
                    }
                    options.ScreenshotPath = file;
                    break;
                case "--size":
                    if (!TryValue(args, ref i, out var size) || !TryParseSize(size, out var w, out var h))
                    {
                        error = "--size needs a size such as 540x960.";
                        return false;
                    }
                    options.Width = w;
                    options.Height = h;
                    break;
                case "--level":
                    if (!TryValue(args, ref i, out var l) || !int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1)
                    {
                        error = "--level needs a level number, 1 or more.";
                        return false;
                    }
                    options.Level = level;
                    break;
                case "--minigame":
                    if (!TryValue(args, ref i, out var g) || !int.TryParse(g, NumberStyles.None, CultureInfo.InvariantCulture, out var minigame) || minigame < 1)
                    {
                        error = "--minigame needs a minigame number, 1 or more.";
                        return false;
                    }
                    options.Minigame = minigame;
                    break;
                case "--icon":
                    if (!TryValue(args, ref i, out var icon) || icon.Length == 0)
                    {
                        error = "--icon needs a file name.";
                        return false;
                    }
                    options.IconPath = icon;
                    break;
                case "--replay":
                    if (!TryValue(args, ref i, out var r) || !int.TryParse(r, NumberStyles.None, CultureInfo.InvariantCulture, out var replay) || replay < 1)
                    {
                        error = "--replay needs a level number, 1 or more.";
                        return false;
                    }
                    options.Replay = replay;
                    break;
                case "--safe-area":
                    if (!TryValue(args, ref i, out var insetsText) || !ScreenInsets.TryParse(insetsText, out var insets))
                    {
                        error = "--safe-area needs four pixel counts: left,top,right,bottom (for one, 0,80,0,48).";
                        return false;
                    }
                    options.SafeArea = insets;
                    break;
                case "--rate": options.Rate = true; break;
                case "--autoplay": options.Autoplay = true; break;
                case "--stats": options.Stats = true; break;
                case "--verbose": options.Verbose = true; break;
                // Help does not end the walk: a bad argument after it still makes the parse fail,
                // and the caller then prints the error instead of treating the run as a help
                // request.
                case "--help" or "-h": options.Help = true; break;
                default:
                    var sample = SampleTable.Find(a);
                    if (sample is null)
                    {
                        error = $"Unknown option '{a}'.";
                        return false;
                    }
                    // An entry equal to the one already chosen passes; only a different second
                    // sample is refused.
                    if (options.Sample is not null && options.Sample != sample)
                    {
                        error = $"Choose one sample, not both {options.Sample.Option} and {sample.Option}.";
                        return false;
                    }
                    options.Sample = sample;
                    break;
            }
        }
        // With no sample at all the name compares as null, so --icon alone is refused too.
        if (options.IconPath is not null && options.Sample?.Name != "yard")
        {
            error = "--icon goes with --yard-sample.";
            return false;
        }
        // The unset values, -1 for level and replay and 0 for minigame, all fail the "> 0" tests,
        // so only options really given count. Frames, screenshot, size, safe area, stats and
        // verbose remain allowed with a sample.
        if (options.Sample is not null && (options.Level > 0 || options.Autoplay || options.Minigame > 0 || options.Replay > 0 || options.Rate))
        {
            error = $"--level, --minigame, --autoplay, --replay and --rate are for the game, not {options.Sample.Option}.";
            return false;
        }
        // Either one decides what is played first, so they exclude each other; --replay and --rate
        // may go with both.
        if (options.Level > 0 && options.Minigame > 0)
        {
            error = "Choose --level or --minigame, not both.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Takes the argument after position i and moves i onto it, so the caller's loop does not read
    /// the value as an option. On failure i stays put. A following "--" word counts as a missing
    /// value: "--frames --stats" reports --frames. A single dash is let through, so "-5" reaches
    /// the number check, and a file name cannot begin with two dashes.
    /// </summary>
    static bool TryValue(string[] args, ref int i, out string value)
    {
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            return false;
        }
        value = args[++i];
        return true;
    }

    /// <summary>
    /// Accepts two whole numbers from 64 to 8192 around one x of either case: "540x960" splits into
    /// two parts, while "540" gives one and "1x2x3" three. "540x" fails on its empty second part.
    /// </summary>
    static bool TryParseSize(string text, out int width, out int height)
    {
        // Both are set first because the && chain may stop before either TryParse has run, and out
        // parameters must be assigned on every path.
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }
}

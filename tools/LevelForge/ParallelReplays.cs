using System.Diagnostics;

namespace LevelForge;

/// <summary>
/// Replays levels in child processes of this tool ("replay" with a share of the names), side by side,
/// and hands back each share's output and number of lost levels in the order the levels were asked for.
/// </summary>
static class ParallelReplays
{
    /// <summary>Levels one process replays at least: starting a process costs about as much as replaying several.</summary>
    const int LevelsPerProcess = 7;

    public static List<(string Output, int Failures)> Run(List<string> names)
    {
        int processes = Math.Clamp((names.Count + LevelsPerProcess - 1) / LevelsPerProcess, 1, Math.Max(1, Environment.ProcessorCount));
        var shares = Enumerable.Range(0, processes)
            .Select(p => names.Skip(p * names.Count / processes).Take((p + 1) * names.Count / processes - p * names.Count / processes).ToList())
            .Where(s => s.Count > 0).ToList();
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("the tool's own executable is unknown");
        // under `dotnet LevelForge.dll` the process is the dotnet host, which needs the assembly named
        var prefix = Path.GetFileNameWithoutExtension(self) == "dotnet" ? $"\"{typeof(ParallelReplays).Assembly.Location}\" " : "";
        var results = new (string, int)[shares.Count];
        Parallel.For(0, shares.Count, new ParallelOptions { MaxDegreeOfParallelism = shares.Count }, i =>
        {
            var start = new ProcessStartInfo(self, $"{prefix}replay {string.Join(' ', shares[i])}")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var child = Process.Start(start) ?? throw new InvalidOperationException($"could not start the replays of {string.Join(", ", shares[i])}");
            var errors = child.StandardError.ReadToEndAsync();
            var output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            // a share that crashed counts all its levels as lost
            int failures = child.ExitCode is >= 0 and <= 255 && child.ExitCode <= shares[i].Count ? child.ExitCode : shares[i].Count;
            results[i] = (output + errors.Result, failures);
        });
        return results.ToList();
    }
}

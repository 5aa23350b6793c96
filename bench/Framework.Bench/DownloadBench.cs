/*
 * Measures the speed and memory cost of one large download. Run has a local server generate the
 * bytes, takes a heap baseline, starts the request and samples the heap until the Executed event
 * arrives. It then checks the outcome before returning a one-line report, and the temporary folder
 * is deleted on success and failure alike.
 */
using System.Diagnostics;
using System.Globalization;
using Fakes;
using Quarnel.Web;

namespace Framework.Bench;

/// <summary>
/// A large file downloaded from a loopback server into a temporary folder: the throughput, and the
/// managed heap's peak growth while it streams, which should stay far below the file's size.
/// </summary>
public static class DownloadBench
{
    public static string Run(long bytes)
    {
        using var server = new AssetServer();
        var route = server.Route("/big.bin").Generate(bytes);
        var folder = Path.Combine(Path.GetTempPath(), "truckpark-download-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        try
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var baseline = GC.GetTotalMemory(true);
            long peak = baseline;
            var request = new FileDownloadRequest(route.Url, Path.Combine(folder, "big.bin"), 10000);
            using var done = new ManualResetEventSlim();
            // Subscribed before the download starts, so that an early finish cannot be missed.
            request.Executed += done.Set;
            var clock = Stopwatch.StartNew();
            request.StartDownload();
            // Each wait that times out after 5 ms takes one sample, so a shorter spike between
            // samples can go unseen. Passing false avoids forcing a collection, which means
            // garbage not yet collected counts towards the peak.
            while (!done.Wait(5))
                peak = Math.Max(peak, GC.GetTotalMemory(false));
            clock.Stop();
            peak = Math.Max(peak, GC.GetTotalMemory(false));
            if (request.StatusCode != 0 || new FileInfo(Path.Combine(folder, "big.bin")).Length != bytes)
                throw new InvalidOperationException("the download failed: " + request.StatusCode + " " + request.Error);
            var megabytes = bytes / 1_048_576.0;
            return string.Format(CultureInfo.InvariantCulture,
                "download: {0:F0} MB from loopback in {1:F2} s ({2:F0} MB/s); managed heap grew by at most {3:F1} MB while streaming ({4:F2}% of the file)",
                megabytes, clock.Elapsed.TotalSeconds, megabytes / clock.Elapsed.TotalSeconds, (peak - baseline) / 1_048_576.0, 100.0 * (peak - baseline) / bytes);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

/*
 * Compares a JSON library with System.Text.Json on one generated document. Run builds the text
 * with Document, parses and writes it once on both sides, and stops with an exception if the round
 * trip fails. Best then times each operation, Line turns pairs of times into report rows, and a
 * separate single parse per side measures allocation. Materialize keeps the comparison fair by
 * visiting the whole runtime tree.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Quarnel;

namespace Framework.Bench;

/// <summary>Our JSON parser and writer beside the runtime's, on the same document of about the given size.</summary>
public static class JsonBench
{
    public static string Run(int targetBytes)
    {
        string json = Document(targetBytes);
        double megabytes = Encoding.UTF8.GetByteCount(json) / 1_048_576.0;

        PropertyTree tree = Json.GetPropertyTreeFromJson(json);
        JsonNode node = Materialize(JsonNode.Parse(json)!);
        string ours = Json.GetJsonFromPropertyTree(tree);
        string theirs = node.ToJsonString();
        // Our output must come back unchanged after another parse and write. The runtime's text is
        // only required to be non-empty; the two texts are not compared with each other.
        if (ours != Json.GetJsonFromPropertyTree(Json.GetPropertyTreeFromJson(ours)) || theirs.Length == 0)
        {
            throw new InvalidOperationException("the two writers disagree on the document");
        }

        double ourParse = Best(() => Json.GetPropertyTreeFromJson(json));
        double nodeParse = Best(() => Materialize(JsonNode.Parse(json)!));
        // JsonDocument rents its buffers from a pool, and disposing returns them, so repeated runs
        // can reuse them.
        double documentParse = Best(() => System.Text.Json.JsonDocument.Parse(json).Dispose());
        double ourWrite = Best(() => Json.GetJsonFromPropertyTree(tree));
        double nodeWrite = Best(() => node.ToJsonString());

        var report = new StringBuilder();
        // The counter covers the current thread only. Reading it after the timed runs keeps
        // one-time costs, such as compilation and first-use caches, out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _ = Json.GetPropertyTreeFromJson(json);
        long ourBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        _ = Materialize(JsonNode.Parse(json)!);
        long nodeBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        report.AppendLine(string.Format(CultureInfo.InvariantCulture,
            "json document: {0:F2} MB; a parse allocates {1:F1} MB here, {2:F1} MB in the runtime's node tree",
            megabytes, ourBytes / 1_048_576.0, nodeBytes / 1_048_576.0));
        Line(report, "parse to tree", ourParse, megabytes, "runtime node tree", nodeParse);
        Line(report, "parse to tree", ourParse, megabytes, "runtime read-only document", documentParse);
        Line(report, "write compact", ourWrite, megabytes, "runtime node tree", nodeWrite);
        return report.ToString().TrimEnd();
    }

    /// <summary>
    /// Both sides handle the same megabytes, so the throughput ratio is the inverse ratio of the
    /// times: 10 ms for ours against 20 ms for theirs gives 2.00x. Times are in milliseconds, hence
    /// the division by 1000 for MB/s.
    /// </summary>
    static void Line(StringBuilder report, string what, double ours, double megabytes, string against, double theirs) =>
        report.AppendLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: ours {1:F1} ms ({2:F0} MB/s), {3} {4:F1} ms ({5:F0} MB/s); our throughput is {6:F2}x theirs",
            what, ours, megabytes / (ours / 1000), against, theirs, megabytes / (theirs / 1000), theirs / ours));

    // Best of several runs after a warm-up, so the figure is the code and not the collector's timing.
    static double Best(Action action)
    {
        for (int i = 0; i < 3; i++)
        {
            action();
        }

        double best = double.MaxValue;
        for (int i = 0; i < 25; i++)
        {
            // Collecting before the clock starts keeps garbage from the previous run from being
            // charged to this one.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var clock = Stopwatch.StartNew();
            action();
            best = Math.Min(best, clock.Elapsed.TotalMilliseconds);
        }

        return best;
    }

    // The runtime parses nodes lazily; walking them makes it build the whole tree as ours does.
    static JsonNode Materialize(JsonNode node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var pair in obj)
                {
                    // A JSON null appears in the node tree as a C# null, so there is nothing to
                    // visit.
                    if (pair.Value is not null)
                    {
                        Materialize(pair.Value);
                    }
                }

                break;
            case JsonArray array:
                foreach (var item in array)
                {
                    if (item is not null)
                    {
                        Materialize(item);
                    }
                }

                break;
            case JsonValue value:
                // The result is discarded; the call is there to make the runtime look at the
                // value.
                _ = value.GetValueKind();
                break;
        }

        return node;
    }

    // A configuration-like document: objects with scalar members first (our writer's order), nested lists after.
    static string Document(int targetBytes)
    {
        // The fixed seed repeats the same sequence of values, which keeps runs comparable.
        var random = new Random(7);
        var b = new StringBuilder(targetBytes + 4096);
        b.Append("{\"levels\":[");
        int i = 0;
        // The length is tested only before each level, so the document ends somewhat past the
        // target, and the 4096 spare characters leave room for that. The text is all ASCII, since
        // the accented letter is written as an escape, so characters and UTF-8 bytes are equal in
        // number. A target of 0 gives an empty levels list.
        while (b.Length < targetBytes)
        {
            if (i > 0)
            {
                b.Append(',');
            }

            b.Append("{\"id\":").Append(i.ToString(CultureInfo.InvariantCulture))
                .Append(",\"name\":\"Level ").Append(i.ToString(CultureInfo.InvariantCulture)).Append(" \\u00e9 \\\"dock\\\"\"")
                .Append(",\"time\":").Append((random.NextDouble() * 120).ToString("F3", CultureInfo.InvariantCulture))
                .Append(",\"trailer\":").Append(random.Next(2) == 0 ? "true" : "false")
                .Append(",\"skin\":null")
                .Append(",\"spawn\":{\"x\":").Append(random.Next(-500, 500).ToString(CultureInfo.InvariantCulture))
                .Append(",\"z\":").Append(random.Next(-500, 500).ToString(CultureInfo.InvariantCulture)).Append('}')
                .Append(",\"coins\":[");
            // The upper bound is exclusive, so a level has 3 to 8 coins.
            int coins = random.Next(3, 9);
            for (int c = 0; c < coins; c++)
            {
                if (c > 0)
                {
                    b.Append(',');
                }

                b.Append(random.Next(0, 10000).ToString(CultureInfo.InvariantCulture));
            }

            b.Append("]}");
            i++;
        }

        b.Append("]}");
        return b.ToString();
    }
}

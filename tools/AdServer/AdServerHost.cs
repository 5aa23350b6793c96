using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

using LoopbackHttp;

namespace AdServer;

/// <summary>Where and how an ad server runs.</summary>
public sealed class AdServerOptions
{
    /// <summary>The port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Files served in place of the made-up creatives ("banner.html", "&lt;app id&gt;/banner.png", "&lt;app id&gt;/video.mp4", ...); none serves only made-up ones.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The store web host that click addresses redirect to.</summary>
    public string StoreHost { get; init; } = "play.google.com";

    public IReadOnlyList<PromotedApp> Apps { get; init; } = PromotedApp.Catalogue;

    /// <summary>Receives one line per request (advertising identifiers shortened).</summary>
    public Action<string>? Log { get; init; }
}

/// <summary>
/// The cross-promotion ad server on 127.0.0.1 over plain HTTP/1.1, one request per connection: the
/// queue and event endpoints, the creatives and the banner container page, and the impression and
/// click addresses its queues name. It keeps a journal of every request and answers a route as
/// scripted, request by request, before going back to its own answers.
/// </summary>
public sealed partial class AdServerHost : IDisposable
{
    public const string QueuePath = "/api/queue";
    public const string EventPath = "/api/event";
    public const string BannerContainerPath = "/test/banner.html";

    /// <summary>What the game sends when it has no advertising identifier to give.</summary>
    public const string ZeroGuid = "00000000-0000-0000-0000-000000000000";

    const int MaxBody = 1 << 20;

    readonly ConcurrentDictionary<string, ConcurrentQueue<Answer>> scripts = new(StringComparer.Ordinal);
    readonly List<JournalEntry> journal = new();
    readonly AdServerOptions options;
    readonly Action<string> log;
    readonly LoopbackListener http;

    public AdServerHost(AdServerOptions? options = null)
    {
        this.options = options ?? new AdServerOptions();
        log = this.options.Log ?? (_ => { });
        http = new LoopbackListener(this.options.Port, MaxBody, Respond);
    }

    public int Port => http.Port;

    /// <summary>The base address the game is given, ending in "/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public IReadOnlyList<PromotedApp> Apps => options.Apps;

    /// <summary>Raised after each request is journaled (on the server's thread).</summary>
    public event Action<JournalEntry>? Received;

    public IReadOnlyList<JournalEntry> Journal { get { lock (journal) return journal.ToArray(); } }

    /// <summary>The journaled requests to one path, in order of arrival.</summary>
    public IReadOnlyList<JournalEntry> To(string path) => Journal.Where(e => e.Path == path).ToArray();

    /// <summary>The next requests to the path get these answers, one each, in order; later ones the server's own.</summary>
    public void Script(string path, params Answer[] answers)
    {
        var queue = scripts.GetOrAdd(path, _ => new ConcurrentQueue<Answer>());
        foreach (var a in answers) queue.Enqueue(a);
    }

    public static string ImpressionPath(PromotedApp app, string unit) => $"/impression/{app.AppId}/{unit}";

    public static string ClickPath(PromotedApp app, string unit) => $"/click/{app.AppId}/{unit}";

    public static string FilePath(string file) => "/files/" + file;

    /// <summary>The app's creative of a kind ("banner", "banner-wide", "interstitial", "rewarded", "video") as "&lt;app id&gt;/&lt;file&gt;".</summary>
    public string FileName(PromotedApp app, string kind) => app.AppId + "/" + kind switch
    {
        "banner" => ContentFile(app.AppId + "/banner.jpg") is not null ? "banner.jpg" : "banner.png",
        "banner-wide" => "banner-wide.png",
        "video" => "video.mp4",
        _ => kind + ".html",
    };

    async Task Respond(TcpClient client, NetworkStream stream, HttpWire.Request request, CancellationToken stopping)
    {
        var scripted = scripts.TryGetValue(request.Path, out var queue) && queue.TryDequeue(out var a) ? a : null;
        var reply = scripted is null ? Route(request) : Scripted(request, scripted);
        int status = scripted?.Kind is AnswerKind.Reset or AnswerKind.Stall ? 0 : reply.Status;
        var entry = new JournalEntry(DateTime.UtcNow, request.Method, request.Path, request.Query, request.Body, scripted?.Kind, status);
        lock (journal) journal.Add(entry);
        Print(entry);
        Received?.Invoke(entry);

        switch (scripted?.Kind)
        {
            case AnswerKind.Reset:
                client.Client.LingerState = new LingerOption(true, 0); // closing now sends a reset
                client.Client.Close();
                return;
            case AnswerKind.Stall:
                try { while (await stream.ReadAsync(new byte[256], stopping) > 0) { } }
                catch (Exception e) when (e is IOException or OperationCanceledException) { }
                return;
        }

        await HttpWire.WriteResponse(stream, reply.Status, reply.ContentType, reply.Body, stopping, reply.Location);
    }

    sealed record Reply(int Status, string ContentType, byte[] Body, string? Location = null)
    {
        public static Reply Text(int status, string text, string contentType = "application/json; charset=utf-8") =>
            new(status, text.Length == 0 ? "" : contentType, Encoding.UTF8.GetBytes(text));
    }

    Reply Scripted(HttpWire.Request request, Answer answer) => answer.Kind switch
    {
        AnswerKind.Status => Reply.Text(answer.Code, answer.Body),
        AnswerKind.NoContent => Reply.Text(204, ""),
        AnswerKind.JsonNull => Reply.Text(200, "null"),
        AnswerKind.Malformed => Reply.Text(200, "<html>not json"),
        AnswerKind.OtherApp => Reply.Text(200, QueueAnswer(request, AdServer.Answer.OtherAppId, null).ToJsonString()),
        AnswerKind.WithoutAssets => Reply.Text(200, QueueAnswer(request, null, answer.Unit).ToJsonString()),
        _ => Reply.Text(0, ""),
    };

    Reply Route(HttpWire.Request request)
    {
        var path = request.Path;
        if (path == QueuePath)
            return request.Method == "POST" ? Reply.Text(200, QueueAnswer(request, null, null).ToJsonString()) : Reply.Text(405, "");
        if (path == EventPath)
            return request.Method == "POST" ? Reply.Text(200, "{}") : Reply.Text(405, "");
        if (request.Method != "GET")
            return Reply.Text(405, "");
        if (path == BannerContainerPath)
            return File("banner.html", () => Encoding.UTF8.GetBytes(Creatives.BannerContainerPage), "text/html; charset=utf-8");
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 3 && parts[0] == "files")
            return AppFile(parts[1] + "/" + parts[2]);
        var app = parts.Length == 3 ? options.Apps.FirstOrDefault(p => p.AppId == parts[1]) : null;
        return (app, parts.Length > 0 ? parts[0] : "") switch
        {
            (not null, "impression") => Reply.Text(200, ""),
            (not null, "click") => new Reply(302, "", [], $"https://{options.StoreHost}/store/apps/details?id={app.AppId}"),
            _ => Reply.Text(404, ""),
        };
    }

    Reply AppFile(string file)
    {
        foreach (var app in options.Apps)
        {
            if (file == FileName(app, "banner"))
                return File(file, () => Creatives.Banner(app, 320, 50), file.EndsWith(".jpg", StringComparison.Ordinal) ? "image/jpeg" : "image/png");
            if (file == FileName(app, "banner-wide"))
                return File(file, () => Creatives.Banner(app, 728, 90), "image/png");
            if (file == FileName(app, "interstitial") || file == FileName(app, "rewarded"))
                return File(file, () => Encoding.UTF8.GetBytes(Creatives.FullScreenPage(app)), "text/html; charset=utf-8");
            if (file == FileName(app, "video"))
                return File(file, () => Creatives.Video(), "video/mp4");
        }

        return Reply.Text(404, "");
    }

    // the content folder's file when it has one, else the made-up creative
    Reply File(string name, Func<byte[]> madeUp, string contentType) =>
        new(200, contentType, ContentFile(name) is { } full ? System.IO.File.ReadAllBytes(full) : madeUp());

    // a file of the folder, by a name the server made itself ("banner.html", "<app id>/<file>")
    string? ContentFile(string name)
    {
        if (options.ContentFolder is not { } folder)
            return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && System.IO.File.Exists(full) ? full : null;
    }

    /// <summary>The queue of every unit the request names, the apps in catalogue order; "app" is the asker's unless another is given.</summary>
    JsonObject QueueAnswer(HttpWire.Request request, string? otherApp, string? unitWithoutAssets)
    {
        JsonObject? body = null;
        try { body = JsonNode.Parse(request.Body) as JsonObject; }
        catch (System.Text.Json.JsonException) { }
        var units = (body?["ad_units"] as JsonArray)?.Select(n => n?.ToString()).ToHashSet(StringComparer.Ordinal) ?? [];
        var lists = new JsonObject();
        foreach (var unit in new[] { "banner", "video", "interstitial", "rewarded" })
        {
            if (!units.Contains(unit)) continue;
            var list = new JsonArray();
            foreach (var app in options.Apps)
            {
                var element = Element(app, unit);
                if (unit == unitWithoutAssets) element.Remove("assets");
                list.Add(element);
            }

            lists[unit] = list;
        }

        return new JsonObject
        {
            ["app"] = otherApp ?? body?["app_id"]?.ToString(),
            ["ad_units"] = lists,
        };
    }

    JsonObject Element(PromotedApp app, string unit)
    {
        var element = new JsonObject
        {
            ["app_id"] = app.AppId,
            ["app_store_product_page_id"] = "",
            ["alternative_click_url"] = "",
            ["app_name"] = app.Name,
            ["click_url"] = Url(ClickPath(app, unit)),
        };
        if (app.HasImpressionUrl(unit)) element["impression_url"] = Url(ImpressionPath(app, unit));
        element["app_type"] = app.Type;
        element["assets"] = unit switch
        {
            "banner" => new JsonObject { ["standard"] = Url(FilePath(FileName(app, "banner"))), ["ipad"] = Url(FilePath(FileName(app, "banner-wide"))) },
            "video" => new JsonObject { ["video"] = Url(FilePath(FileName(app, "video"))) },
            _ => new JsonObject { ["html"] = Url(FilePath(FileName(app, unit))), ["video"] = Url(FilePath(FileName(app, "video"))) },
        };
        return element;
    }

    void Print(JournalEntry e)
    {
        var line = new StringBuilder();
        line.Append(e.Method).Append(' ').Append(e.Path);
        if (e.Body.Length > 0) line.Append(' ').Append(MaskIdentifiers(e.Body));
        line.Append(" -> ").Append(e.Status == 0 ? "no answer" : e.Status.ToString(CultureInfo.InvariantCulture));
        if (e.Scripted is { } kind) line.Append(" (scripted: ").Append(kind).Append(')');
        log(line.ToString());
    }

    /// <summary>The body with each advertising identifier cut to its first characters (the zero GUID, "none", stays).</summary>
    public static string MaskIdentifiers(string body) =>
        IdentifierMember().Replace(body, m => m.Groups[2].Value.Length <= 4 || m.Groups[2].Value == ZeroGuid
            ? m.Value
            : m.Groups[1].Value + m.Groups[2].Value[..4] + "…\"");

    [GeneratedRegex("(\"(?:tracking_)?idfa\"\\s*:\\s*\")([^\"]*)\"")]
    private static partial Regex IdentifierMember();

    public void Dispose() => http.Dispose();
}

using Fakes;
using Framework.Tests.Support;
using Quarnel;
using Quarnel.Web;

namespace Framework.Tests.Web;

public sealed class FileDownloadTests : IDisposable
{
    static readonly byte[] Payload = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 31)).ToArray();
    readonly AssetServer server = new();
    readonly string folder = Path.Combine(Path.GetTempPath(), "truckpark-downloads", Guid.NewGuid().ToString("N"));
    readonly LogRecorder log = new();

    public void Dispose()
    {
        server.Dispose();
        log.Dispose();
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
    }

    string Target(string name) => Path.Combine(folder, name);

    /// <summary>What the server does; the URL it hands out.</summary>
    string Script(string fault) => fault switch
    {
        "ok" => server.Route("/f.bin").Serve(Payload).Url,
        "no length" => server.Route("/f.bin").Serve(Payload).NoLength().Url,
        "404" => server.Route("/f.bin").Status(404).Url,
        "500" => server.Route("/f.bin").Status(500).Url,
        "503" => server.Route("/f.bin").Status(503).Url,
        "reset mid-body" => server.Route("/f.bin").Serve(Payload).NoLength().ResetAfter(50_000).Url,
        "short body" => server.Route("/f.bin").Serve(Payload).ShortBody(50_000).Url,
        "closed port" => $"http://127.0.0.1:{AssetServer.ClosedPort()}/f.bin",
        "stall" => server.Route("/f.bin").Serve(Payload).HoldAfter(10_000).Url,
        "late answer" => server.Route("/f.bin").Serve(Payload).HoldBeforeAnswer().Url,
        "trickle" => server.Route("/f.bin").Serve(Payload).Trickle(20, TimeSpan.FromMilliseconds(150)).Url,
        "302 to 200" => Redirected(server.Route("/f.bin").Serve(Payload).Url),
        "redirect to remote http" => Redirected("http://assets.example.com/f.bin"),
        "redirect to file" => Redirected("file:///etc/hostname"),
        "remote http" => "http://assets.example.com/f.bin",
        "not an address" => "f.bin",
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    string Redirected(string target) => server.Route("/moved").Redirect(target).Url;

    public static TheoryData<string, int, string?> Outcomes => new()
    {
        { "ok", FileDownloaderStatusCode.Success, null },
        { "no length", FileDownloaderStatusCode.Success, null },
        { "404", FileDownloaderStatusCode.BadWebRequest, "(404)" },
        { "500", FileDownloaderStatusCode.ServerError, "(500)" },
        { "503", FileDownloaderStatusCode.ServerError, "(503)" },
        { "reset mid-body", FileDownloaderStatusCode.UnknownError, null },
        { "short body", FileDownloaderStatusCode.UnknownError, null },
        { "closed port", FileDownloaderStatusCode.BadWebRequest, null },
        { "stall", FileDownloaderStatusCode.Timeout, "Request timed out." },
        { "late answer", FileDownloaderStatusCode.Timeout, "Request timed out." },
        // three seconds in all, twice the time-out, but never more than a tenth of it without bytes: a moving transfer is not timed out
        { "trickle", FileDownloaderStatusCode.Success, null },
        { "302 to 200", FileDownloaderStatusCode.Success, null },
        { "redirect to remote http", FileDownloaderStatusCode.BadWebRequest, "Redirect refused" },
        { "redirect to file", FileDownloaderStatusCode.BadWebRequest, "Redirect refused" },
        { "remote http", FileDownloaderStatusCode.BadWebRequest, "Invalid web request." },
        { "not an address", FileDownloaderStatusCode.BadWebRequest, "Invalid web request." },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public async Task Each_server_answer_ends_the_download_once_with_its_code(string fault, int code, string? error)
    {
        var url = Script(fault);
        // only the time-outs under test are short: a slow machine answering late must not flip the other cases
        var timeout = fault switch { "stall" or "late answer" => 1000, "trickle" => 1500, _ => 10_000 };
        var run = new DownloadRun(new FileDownloadRequest(url, Target("f.bin"), timeout)).Start();
        // where a time-out races the transfer, wait on so that a second ending would show
        await (code == FileDownloaderStatusCode.Timeout ? run.Settled() : run.Ended());

        Assert.True(run.Request.Completed);
        Assert.Equal(code, run.Request.StatusCode);
        Assert.Equal(1, run.Executions);
        Assert.Equal(1, run.Succeeded + run.Failed);
        if (code == FileDownloaderStatusCode.Success)
        {
            Assert.Equal(1, run.Succeeded);
            Assert.Equal(Payload, File.ReadAllBytes(Target("f.bin")));
            Assert.Equal(1f, run.Progress[^1]);
        }
        else
        {
            Assert.Equal(1, run.Failed);
            Assert.False(string.IsNullOrEmpty(run.Request.Error));
        }
        if (error != null)
            Assert.Contains(error, run.Request.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://assets.example.com/a.png")]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("file:///etc/hostname")]
    [InlineData("http://user:secret@cdn.example.com/a.png?token=abc")]
    public void An_address_that_is_neither_https_nor_local_http_fails_at_once_without_a_connection(string url)
    {
        var run = new DownloadRun(new FileDownloadRequest(url, Target("a.png"))).Start();
        // failed inside StartDownload, before any thread could connect
        Assert.Equal(1, run.Failed);
        Assert.Equal(FileDownloaderStatusCode.BadWebRequest, run.Request.StatusCode);
        Assert.True(log.Has(Severity.Error, Engine.Web.WebAddressRules.Redact(url)));
        // the log line names the address without its login or query
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("secret", StringComparison.Ordinal) || l.Message.Contains("token", StringComparison.Ordinal));
        Assert.False(File.Exists(Target("a.png")));
    }

    [Fact]
    public async Task A_redirect_is_followed_and_a_refused_one_never_reaches_its_target()
    {
        var target = server.Route("/f.bin").Serve(Payload);
        var ok = await new DownloadRun(new FileDownloadRequest(Redirected(target.Url), Target("ok.bin"), 10_000)).Start().Ended();
        Assert.Equal(0, ok.Request.StatusCode);
        Assert.Equal(1, target.Count);
        Assert.Equal(target.Url, ok.Request.request.response!.ResponseUri.ToString());

        server.Route("/moved").Redirect("file:///etc/hostname");
        var refused = await new DownloadRun(new FileDownloadRequest(server.Url("/moved"), Target("no.bin"), 10_000)).Start().Ended();
        Assert.Equal(400, refused.Request.StatusCode);
        Assert.Equal(3, server.TotalRequests);
        Assert.False(File.Exists(Target("no.bin")));
    }

    [Fact]
    public async Task An_existing_file_fails_with_102_without_a_request_unless_overwriting_is_allowed()
    {
        var route = server.Route("/f.bin").Serve(Payload);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Target("f.bin"), "old");

        var kept = await new DownloadRun(new FileDownloadRequest(route.Url, Target("f.bin"))).Start().Ended();
        Assert.Equal(FileDownloaderStatusCode.FileAlreadyExist, kept.Request.StatusCode);
        Assert.Equal($"Destination target file ({Target("f.bin")}) exists. Set OverwriteIfExists to true, if you want to enable file overwrites.", kept.Request.Error);
        Assert.Equal(0, server.TotalRequests);
        Assert.Equal("old", File.ReadAllText(Target("f.bin")));

        var replaced = new FileDownloadRequest(route.Url, Target("f.bin")) { OverwriteIfExists = true };
        await new DownloadRun(replaced).Start().Ended();
        Assert.Equal(0, replaced.StatusCode);
        Assert.Equal(Payload, File.ReadAllBytes(Target("f.bin")));
    }

    [Fact]
    public async Task A_cancel_during_the_transfer_ends_with_401_once()
    {
        var route = server.Route("/f.bin").Serve(Payload).HoldAfter(10_000);
        var run = new DownloadRun(new FileDownloadRequest(route.Url, Target("f.bin"), 1000));
        var moving = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        run.Request.DownloadProgressChanged += () => moving.TrySetResult();
        run.Start();
        await moving.Task.WaitAsync(TimeSpan.FromSeconds(10));

        run.Request.CancelDownload();
        await run.Settled();
        // well past the time-out: the cancelled download does not also time out
        await Task.Delay(1200);
        Assert.Equal(FileDownloaderStatusCode.WebRequestCanceled, run.Request.StatusCode);
        Assert.Equal("Request has been cancelled.", run.Request.Error);
        Assert.Equal(1, run.Failed);
        Assert.Equal(1, run.Executions);
    }

    [Fact]
    public async Task A_full_disk_while_writing_fails_with_101()
    {
        var route = server.Route("/f.bin").Serve(Payload);
        var request = new FileDownloadRequest(route.Url, Target("f.bin"));
        request.request.OpenDestination = path => new FullDiskStream();
        var run = await new DownloadRun(request).Start().Ended();
        Assert.Equal(FileDownloaderStatusCode.NoSpaceOnDisk, request.StatusCode);
        Assert.Equal("There is no space on the disk to download the file", request.Error);
    }

    [Fact]
    public void With_main_thread_dispatch_the_events_run_on_the_main_thread_in_the_next_frame()
    {
        using var host = new HostFixture();
        var behaviour = new GameObject("BehaviourHost").AddComponent<Quarnel.Engine.HostBehaviour>();
        var route = server.Route("/f.bin").Serve(Payload);
        var request = new FileDownloadRequest(route.Url, Target("f.bin")) { DispatchEventsInMainThread = true };
        var seen = new List<(string Event, bool OnMain)>();
        request.Succeded += () => seen.Add(("succeeded", ThreadUtility.IsMainThread));
        request.Executed += () => seen.Add(("executed", ThreadUtility.IsMainThread));
        request.StartDownload();
        // no awaits here: the host's main-thread context would hold their continuations for a frame
        SpinWait.SpinUntil(() => request.Completed, TimeSpan.FromSeconds(10));
        Thread.Sleep(50); // the events are queued just after the request is marked completed
        // the download ended on a pool thread; nothing ran there
        Assert.True(request.Completed);
        Assert.Empty(seen);

        host.Step();
        Assert.Equal([("succeeded", true), ("executed", true)], seen);
        GC.KeepAlive(behaviour);
    }

    [Fact]
    public void Codes_have_their_texts_and_http_statuses_map_to_codes()
    {
        Assert.Equal("Request timed out.", FileDownloaderStatusCode.GetMessage(2));
        Assert.Equal("Destination target file exists. Set OverwriteIfExists to true, if you want to enable file overwrites", FileDownloaderStatusCode.GetMessage(102));
        Assert.Null(FileDownloaderStatusCode.GetMessage(3));
        int[] statuses = [100, 199, 200, 299, 300, 404, 499, 500, 599, 600];
        int[] codes = [400, 400, 0, 0, 400, 400, 400, 500, 500, 400];
        Assert.Equal(codes, statuses.Select(FileDownloaderStatusCode.AnalyzeHttpStatusCode));
    }

    [Theory]
    [InlineData(0, 60000)]
    [InlineData(-5, 60000)]
    [InlineData(1, 1)]
    [InlineData(2500, 2500)]
    public void A_time_out_below_one_millisecond_means_the_default(int given, int used)
    {
        Assert.Equal(used, new FileDownloadRequest("https://x.test/a", "a", given).request.Timeout);
    }

    [Theory]
    [InlineData("https://cdn.test/ads/clip.mp4", "clip.mp4")]
    [InlineData("https://cdn.test/ads/..", "_")]
    [InlineData("https://cdn.test/a/b%2F..%2F..%2Fx", "b2F..2F..2Fx")]
    [InlineData("https://cdn.test/a\\..\\..\\evil", "a....evil")]
    public void The_file_name_taken_from_the_url_stays_in_its_folder(string url, string name)
    {
        using var host = new HostFixture();
        var request = new FileDownloadRequest(url, TargetDirectory.PersistentDataPath);
        Assert.Equal(Path.Combine(Quarnel.Engine.Application.PersistentDataPath, name), request.destinationPath);
    }

    /// <summary>A destination whose every write fails as a full disk does.</summary>
    sealed class FullDiskStream : MemoryStream
    {
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
            throw new IOException("No space left on device", 28);

        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device", 28);
    }
}

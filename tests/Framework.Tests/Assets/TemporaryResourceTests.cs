/*
 * Covers the temporary file cache from download to deletion, using a scripted local server and a
 * service whose frames the test steps by hand. TemporaryDownload records the callbacks in order,
 * and Run steps until the download ends. A network download needs frames to report back, whereas a
 * cache hit or an empty url answers inside the starting call. On success a file and its .meta
 * record lie at the base name derived from the url; on failure neither may remain. xUnit creates a
 * new instance for each test case, so server and cache are not shared between them.
 */
using Fakes;
using Quarnel;
using Quarnel.Assets;

namespace Framework.Tests.Assets;

public sealed class TemporaryResourceTests : IDisposable
{
    /// <summary>
    /// The cast keeps the low byte, so index 37 gives 259, stored as 3. The varied content lets a
    /// comparison notice damaged bytes, not just a wrong length.
    /// </summary>
    static readonly byte[] Payload = Enumerable.Range(0, 120_000).Select(i => (byte)(i * 7)).ToArray();
    readonly AssetsFixture assets = new();

    public void Dispose() => assets.Dispose();

    AssetServer Server => assets.Server;

    /// <summary>
    /// Returns after success and failure alike, so callers must check Result themselves.
    /// </summary>
    TemporaryDownload Run(string url, uint version = 1)
    {
        var run = new TemporaryDownload().Start(assets.Service, url, version);
        assets.StepUntil(() => run.Done);
        return run;
    }

    /// <summary>
    /// Each row holds the served content type, the expected extension and the file name in the url.
    /// The extension follows the content type and not the url: photo.jpeg is saved as .jpg, and
    /// page.html gets none when the type carries a charset.
    /// </summary>
    public static TheoryData<string?, string, string> ContentTypes => new()
    {
        { "video/mp4", ".mp4", "clip.mp4" },
        { "text/html", ".html", "page.html" },
        { "image/png", ".png", "icon.png" },
        { "image/gif", ".gif", "anim.gif" },
        { "image/jpg", ".jpg", "photo.jpg" },
        { "image/jpeg", ".jpg", "photo.jpeg" },
        // only the exact value names an extension
        { "text/html; charset=utf-8", "", "page.html" },
        { "application/octet-stream", "", "blob.bin" },
        { null, "", "blob.bin" },
    };

    [Theory]
    [MemberData(nameof(ContentTypes))]
    public void A_download_is_named_after_its_content_type_with_its_record_at_the_base_name(string? contentType, string extension, string file)
    {
        // The route is registered without the query, while the download asks for it with one. The
        // query must survive in FileUrl and counts towards the hash, but stays out of the readable
        // stem.
        var route = Server.Route("/ads/" + file).Serve(Payload, contentType);
        var run = Run(route.Url + "?campaign=7");

        var baseName = AssetsUtility.GetTemporaryBaseName(route.Url + "?campaign=7");
        Assert.StartsWith("Temp/" + Path.GetFileNameWithoutExtension(file) + "_", baseName, StringComparison.Ordinal);
        Assert.Equal("succeeded", run.Calls[^1]);
        Assert.True(run.OnMainThread);
        var result = run.Result!;
        Assert.True(result.IsSuccessful);
        Assert.Equal(route.Url + "?campaign=7", result.FileUrl);
        Assert.Equal(assets.Data(baseName + extension), result.DestinationPath);
        Assert.Equal(Payload, File.ReadAllBytes(result.DestinationPath!));
        var meta = Json.DeserializeFromString<AssetMetadata>(File.ReadAllText(assets.Data(baseName + ".meta")))!;
        Assert.Equal((1u, contentType, extension), (meta.fileVersion, meta.mimeType, meta.fileExtension));
        // Exactly one file besides the record may exist, so a partial or intermediate file left
        // behind would fail here.
        Assert.Single(Directory.GetFiles(assets.Data("Temp")), f => !f.EndsWith(".meta", StringComparison.Ordinal));
    }

    public static TheoryData<string, int> Failures => new()
    {
        { "404", AssetsRequestStatusCode.BadWebRequest },
        { "500", AssetsRequestStatusCode.ServerError },
        { "503", AssetsRequestStatusCode.ServerError },
        { "reset mid-body", AssetsRequestStatusCode.UnknownError },
        { "short body", AssetsRequestStatusCode.UnknownError },
        { "closed port", AssetsRequestStatusCode.BadWebRequest },
        // the download's time-out code 2 reaches the caller as an unknown error
        { "stall", AssetsRequestStatusCode.UnknownError },
        { "redirect to remote http", AssetsRequestStatusCode.BadWebRequest },
        { "redirect to file", AssetsRequestStatusCode.BadWebRequest },
        { "remote http", AssetsRequestStatusCode.BadWebRequest },
    };

    /// <summary>
    /// Turns a row's key into a url. The rows are static and cannot hold addresses of the server
    /// that belongs to one test instance, so the routes are set up here when the test runs.
    /// </summary>
    string Script(string fault) => fault switch
    {
        "404" => Server.Route("/c.mp4").Status(404).Url,
        "500" => Server.Route("/c.mp4").Status(500).Url,
        "503" => Server.Route("/c.mp4").Status(503).Url,
        "reset mid-body" => Server.Route("/c.mp4").Serve(Payload, "video/mp4").NoLength().ResetAfter(40_000).Url,
        "short body" => Server.Route("/c.mp4").Serve(Payload, "video/mp4").ShortBody(40_000).Url,
        "closed port" => $"http://127.0.0.1:{AssetServer.ClosedPort()}/c.mp4",
        "stall" => Server.Route("/c.mp4").Serve(Payload, "video/mp4").HoldAfter(40_000).Url,
        "redirect to remote http" => Server.Route("/c.mp4").Redirect("http://cdn.example.com/c.mp4").Url,
        "redirect to file" => Server.Route("/c.mp4").Redirect("file:///etc/hostname").Url,
        "remote http" => "http://cdn.example.com/c.mp4",
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_reports_its_code_once_and_leaves_no_file_or_record(string fault, int code)
    {
        var url = Script(fault);
        var run = Run(url);
        // Keeps stepping after the time-out was reported, so that a late second ending from the
        // stalled transfer would be recorded and caught by the checks below.
        if (fault == "stall")
            assets.StepFor(TimeSpan.FromMilliseconds(400));

        // Progress calls vary with timing and are filtered out; what remains must be a single
        // failure with no success before or after it.
        Assert.Equal(["failed"], run.Calls.Where(c => !c.StartsWith("progress", StringComparison.Ordinal)));
        Assert.Equal(1, run.Endings);
        Assert.Equal(code, run.Result!.StatusCode);
        Assert.False(run.Result.IsSuccessful);
        Assert.Equal(url, run.Result.FileUrl);
        Assert.False(string.IsNullOrEmpty(run.Result.Error));
        if (fault == "stall")
            Assert.Equal("Request timed out.", run.Result.Error);
        Assert.Empty(Directory.Exists(assets.Data("Temp")) ? Directory.GetFiles(assets.Data("Temp")) : []);
        Assert.False(assets.Service.IsTemporaryResourceUpToDate(url, 1));
    }

    [Fact]
    public void A_failed_download_that_empties_the_folder_does_not_break_one_beside_it()
    {
        var missing = Server.Route("/gone.mp4").Status(404);
        var held = Server.Route("/clip.mp4").Serve(Payload, "video/mp4").HoldBeforeAnswer();
        // This download has to start before the failing one and stay unanswered, so that the
        // folder disappears while it is still under way. To succeed it must be able to write
        // although the folder has gone.
        var slow = new TemporaryDownload().Start(assets.Service, held.Url);
        Run(missing.Url);
        // the failure removed its files and the folder they left empty
        Assert.False(Directory.Exists(assets.Data("Temp")));

        held.Release();
        assets.StepUntil(() => slow.Done);
        Assert.True(slow.Result!.IsSuccessful, slow.Result.Error);
        Assert.Equal(Payload, File.ReadAllBytes(slow.Result.DestinationPath!));
    }

    [Fact]
    public void A_record_whose_extension_points_elsewhere_is_not_used()
    {
        var url = "https://cdn.test/clip.mp4";
        var baseName = AssetsUtility.GetTemporaryBaseName(url);
        // Appended to the base name, this extension would climb out of the Temp folder. The record
        // is therefore rejected as a whole: the path lookup gives null, whereas a valid record
        // whose file is missing still yields a path.
        assets.Write(baseName + ".meta", "{\"fileVersion\":1,\"fileExtension\":\"/../../../outside\"}");
        assets.Write("outside", "secret");
        Assert.False(assets.Service.IsTemporaryResourceUpToDate(url, 1));
        Assert.Null(assets.Service.GetCachedTemporaryResourcePath(url));
    }

    [Fact]
    public void A_redirect_to_a_file_is_followed()
    {
        var target = Server.Route("/real.png").Serve(Payload, "image/png");
        var moved = Server.Route("/moved").Redirect(target.Url);
        // The requested url has no extension, so the .png checked below can only come from the
        // content type of the redirect's target. The counts show one request to each route.
        var run = Run(moved.Url);
        Assert.True(run.Result!.IsSuccessful);
        Assert.EndsWith(".png", run.Result.DestinationPath, StringComparison.Ordinal);
        Assert.Equal((1, 1), (moved.Count, target.Count));
    }

    [Fact]
    public void A_cached_copy_answers_at_once_without_a_request_until_a_higher_version_is_asked_for()
    {
        var route = Server.Route("/clip.mp4").Serve(Payload, "video/mp4");
        var first = Run(route.Url);
        Assert.True(first.Result!.IsSuccessful);

        var hit = new TemporaryDownload().Start(assets.Service, route.Url);
        // no frame stepped: the answer came inside the call
        Assert.Equal(["progress 1", "succeeded"], hit.Calls);
        Assert.Equal(first.Result.DestinationPath, hit.Result!.DestinationPath);
        Assert.Equal(1, route.Count);
        Assert.Equal(first.Result.DestinationPath, assets.Service.GetCachedTemporaryResourcePath(route.Url));

        // The stored record says version 1, so asking for 2 goes to the server again. The name
        // depends on the url and not on the version, so the new copy takes the old one's path and
        // the record moves up to 2.
        var newer = Run(route.Url, 2);
        Assert.True(newer.Result!.IsSuccessful);
        Assert.Equal(2, route.Count);
        Assert.Equal(first.Result.DestinationPath, newer.Result.DestinationPath);
        Assert.True(assets.Service.IsTemporaryResourceUpToDate(route.Url, 2));
    }

    [Fact]
    public void A_cache_hit_marks_the_file_as_used_so_the_clean_up_keeps_it()
    {
        var route = Server.Route("/clip.mp4").Serve(Payload, "video/mp4");
        var path = Run(route.Url).Result!.DestinationPath!;
        // Thirty days is well past the seven after which the clean-up removes a file, so without a
        // refreshed access time this file would be lost at the next start.
        var longAgo = DateTime.UtcNow.AddDays(-30);
        File.SetLastAccessTimeUtc(path, longAgo);

        // No frames are needed, because a cache hit finishes inside Start. The check below allows
        // a minute of tolerance and does not expect an exact time.
        new TemporaryDownload().Start(assets.Service, route.Url);
        Assert.True(File.GetLastAccessTimeUtc(path) > DateTime.UtcNow.AddMinutes(-1));
    }

    /// <summary>
    /// A record without its file is no cache hit, so the url is downloaded again. The leftover
    /// record must be replaced and must not push the new file to another name; both lists are
    /// sorted because GetFiles promises no order.
    /// </summary>
    [Fact]
    public void A_download_whose_record_stayed_saves_under_the_base_name_again()
    {
        var route = Server.Route("/clip.mp4").Serve(Payload, "video/mp4");
        var baseName = AssetsUtility.GetTemporaryBaseName(route.Url);
        // the file vanished by hand; its record stayed
        assets.Write(baseName + ".meta", "{\"fileVersion\":1,\"mimeType\":\"video/mp4\",\"fileExtension\":\".mp4\"}");

        var run = Run(route.Url);
        Assert.Equal(assets.Data(baseName + ".mp4"), run.Result!.DestinationPath);
        Assert.Equal(
            new[] { baseName + ".meta", baseName + ".mp4" }.Select(assets.Data).Order(),
            Directory.GetFiles(assets.Data("Temp")).Order());
    }

    /// <summary>
    /// Null and empty take the same path: no transfer starts, and progress 1 and the failure are
    /// reported before Start returns. The result is a request type of its own, so callers still
    /// receive a code and an error text to read.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_url_fails_with_400_after_full_progress(string? url)
    {
        var run = new TemporaryDownload().Start(assets.Service, url!);
        Assert.Equal(["progress 1", "failed"], run.Calls);
        Assert.IsType<FailedProcessingAssetFileDownloadRequest>(run.Result);
        Assert.Equal(AssetsRequestStatusCode.BadWebRequest, run.Result!.StatusCode);
        Assert.Equal("Request failed during processing.", run.Result.Error);
        Assert.True(assets.Log.Has(Severity.Error, "Invalid url `"));
    }

    [Fact]
    public void Events_reach_the_main_thread_by_the_next_frame()
    {
        var route = Server.Route("/pic.png").Serve(Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg=="), "image/png");
        var finishedOnMain = false;
        var request = (TextureRequest)assets.Service.LoadTemporaryTexture(route.Url, 1, r => finishedOnMain = ThreadUtility.IsMainThread, null);
        // Reaches through the texture request to the underlying transfer, because the outer
        // requests do not show completion until a frame has run.
        var download = ((AssetFileDownloadRequest)request.FileDownloadRequest!).fileDownloadRequest;
        // wait for the transfer itself without stepping: its events wait for the frame
        SpinWait.SpinUntil(() => download.Completed, TimeSpan.FromSeconds(10));
        // Gives a wrongly delivered event time to arrive from another thread. The request must
        // still be unfinished here, and the one step that follows must be enough to deliver the
        // result and load the texture.
        Thread.Sleep(50);
        Assert.False(request.IsDone);
        assets.Host.Step();
        Assert.True(request.IsSuccessful);
        Assert.True(finishedOnMain);
    }

    /// <summary>
    /// The url alone is enough to find both files. The folder goes too because nothing else was in
    /// it, and with the record deleted the path lookup returns null.
    /// </summary>
    [Fact]
    public void Deleting_a_temporary_resource_removes_file_record_and_the_emptied_folder()
    {
        var route = Server.Route("/clip.mp4").Serve(Payload, "video/mp4");
        Run(route.Url);
        assets.Service.DeleteTemporaryResource(route.Url);
        Assert.False(Directory.Exists(assets.Data("Temp")));
        Assert.Null(assets.Service.GetCachedTemporaryResourcePath(route.Url));
    }
}

/*
 * Tests the assets service end to end: variant choice, shipped and cached copies, downloads,
 * refusals, cancelling and bundles. Most tests build an AssetsFixture from the shared Config,
 * script routes on its loopback server, call the service and then step frames until the request or
 * callback ends. Where a test asserts straight after a call without stepping, it also requires the
 * result to be there synchronously. Request counts on the server show whether a result came from
 * the network or from disk.
 */
using System.IO.Compression;
using Framework.Tests.Support;
using Quarnel;
using Quarnel.Assets;

namespace Framework.Tests.Assets;

public sealed class AssetsServiceTests
{
    /// <summary>
    /// The fixture replaces {server} with the loopback address. The doubled slash after content and
    /// the leading slash of the maps paths are deliberate inputs: the routes below are registered
    /// as /content/maps/sd.png, so the service has to join the parts with a single slash. Logo
    /// ships version 3 where 2 is required, banner ships 1 where 2 is required, which gives one
    /// shipped copy that is good enough and one that is not.
    /// </summary>
    const string Config = """
        {
          "timeout": 1000,
          "serverConfig": { "url": "{server}/content//" },
          "resources": [
            { "identifier": "maps", "variants": [
              { "identifier": "sd", "serverRelativePath": "/maps/sd.png" },
              { "identifier": "hd", "serverRelativePath": "/maps/hd.png", "requiredVersion": 2 } ] },
            { "identifier": "logo", "defaultVariant": { "serverRelativePath": "old/logo.png", "streamingAssetsPath": "logo.png", "versionInStreamingAssets": 3, "requiredVersion": 2 } },
            { "identifier": "banner", "defaultVariant": { "serverRelativePath": "banner.png", "streamingAssetsPath": "banner.png", "versionInStreamingAssets": 1, "requiredVersion": 2 } }
          ]
        }
        """;

    /// <summary>
    /// A tiny image that the texture loader accepts; the shipped-copy test relies on its width
    /// being 1.
    /// </summary>
    static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    /// <summary>
    /// The last column serves two purposes: text containing a space is an expected error message,
    /// anything else is the chosen variant's name. A zero-length name stands for the single default
    /// variant, whose path has no variant part.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Variants => new()
    {
        // resource, variant asked for, default variant, chosen variant or error
        { "maps", null, "hd", "hd" },
        { "maps", "sd", "hd", "sd" },
        { "maps", null, "xx", "Resource with identifier \"maps\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead." },
        { "maps", null, null, "Resource with identifier \"maps\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead." },
        { "maps", "uhd", null, "Variant with identifier \"uhd\" does not exist in \"maps\" resource." },
        { "logo", null, null, "" },
        { "nothing", null, null, "Could not find resource named \"nothing\" in Assets config." },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_variant_is_chosen_by_name_by_the_default_variants_or_is_the_only_one(string resource, string? asked, string? defaultVariant, string expected)
    {
        using var assets = new AssetsFixture(Config);
        if (defaultVariant != null)
            assets.Service.AddDefaultVariant(defaultVariant);
        // A local function, so the same call can be handed to Assert.Throws or evaluated for its
        // path.
        string Path() => asked == null ? assets.Service.GetCachedResourcePath(resource)! : assets.Service.GetCachedResourcePath(resource, asked)!;
        if (expected.Contains(' ', StringComparison.Ordinal))
        {
            Assert.Equal(expected, Assert.Throws<ArgumentException>(Path).Message);
            return;
        }
        // For example, maps with sd gives AssetBundles/maps/sd, while logo gives
        // AssetBundles/logo.
        var relative = expected.Length == 0 ? "AssetBundles/" + resource : "AssetBundles/" + resource + "/" + expected;
        Assert.Equal(assets.Data(relative), Path());
    }

    [Fact]
    public void A_shipped_copy_of_a_high_enough_version_is_loaded_with_a_warning_and_a_lower_one_is_fetched()
    {
        // Declared before the fixture so that it is disposed after it, keeping the shipped files
        // in place while the host runs.
        using var shipped = new AssetsFolder();
        shipped.WriteBytes("StreamingAssets/logo.png", Png);
        shipped.WriteBytes("StreamingAssets/banner.png", Png);
        using var assets = new AssetsFixture(Config, o => o.AssetsPath = shipped.Path);
        var banner = assets.Server.Route("/content/banner.png").Serve(Png, "image/png");

        // No frame is stepped before the asserts, so a shipped texture must be loaded within the
        // call itself.
        var logo = assets.Service.LoadTexture("logo");
        Assert.True(logo.IsSuccessful);
        Assert.Equal(1, logo.LoadedTexture!.Width);
        Assert.True(assets.Log.Has(Severity.Warning, "Resource \"logo\" version in streaming assets is higher than required."));
        Assert.True(assets.Service.IsResourceUpToDate("logo"));

        // Shipped version 1 is below the required 2, so the shipped file does not count and the
        // load has to go to the server.
        Assert.False(assets.Service.IsResourceUpToDate("banner"));
        var fetched = assets.Service.LoadTexture("banner");
        assets.StepUntil(() => fetched.IsDone);
        Assert.True(fetched.IsSuccessful);
        Assert.Equal(1, banner.Count);
        // kept at its variant path whatever its content type, so it is found again
        Assert.True(File.Exists(assets.Data("AssetBundles/banner")));
        // The download must have recorded a version that satisfies the required 2, and the variant
        // must no longer be marked as busy.
        Assert.True(assets.Service.IsResourceUpToDate("banner"));
        Assert.False(assets.Service.IsDownloadingResource("banner"));
    }

    [Fact]
    public void An_up_to_date_resource_downloads_nothing_and_reports_full_progress_first()
    {
        using var assets = new AssetsFixture(Config);
        var route = assets.Server.Route("/content/maps/sd.png").Serve(Png, "image/png");
        var calls = new List<string>();
        assets.Service.DownloadResource("maps", "sd", p => calls.Add("progress " + p), r => calls.Add("succeeded " + r.IsSuccessful), r => calls.Add("failed"));
        assets.StepUntil(() => calls.Contains("succeeded True"));
        Assert.Equal(1, route.Count);

        // Clears the first download's callbacks so that the list below holds just those of the
        // second call.
        calls.Clear();
        assets.Service.DownloadResource("maps", "sd", p => calls.Add("progress " + p), r => calls.Add("succeeded " + r.IsSuccessful), r => calls.Add("failed"));
        // Nothing is stepped in between, so both callbacks must run inside DownloadResource,
        // progress before success.
        Assert.Equal(["progress 1", "succeeded True"], calls);
        Assert.Equal(1, route.Count);
    }

    [Fact]
    public void A_cache_copy_at_the_older_location_moves_to_the_variant_path()
    {
        // (written after start: the start-up clean-up removes whatever the configuration does not name)
        using var assets = new AssetsFixture(Config);
        // The meta file goes first because Write creates the folder that File.WriteAllBytes needs.
        // Its version 2 equals the required version, so the old copy is valid and may be moved
        // instead of fetched again.
        assets.Write("AssetBundles/old/logo.png.meta", "{\"fileVersion\":2}");
        File.WriteAllBytes(assets.Data("AssetBundles/old/logo.png"), Png);
        var logo = assets.Service.LoadTexture("logo");
        Assert.True(logo.IsSuccessful);
        Assert.True(File.Exists(assets.Data("AssetBundles/logo")));
        Assert.True(File.Exists(assets.Data("AssetBundles/logo.meta")));
        Assert.False(File.Exists(assets.Data("AssetBundles/old/logo.png")));
        // TotalRequests also counts unknown paths, so zero rules out even a request that ended in
        // 404.
        Assert.Equal(0, assets.Server.TotalRequests);
    }

    [Fact]
    public void While_a_variant_downloads_a_second_load_or_download_is_refused_with_402()
    {
        using var assets = new AssetsFixture(Config);
        assets.Service.AddDefaultVariant("hd");
        // Holding the answer before its headers keeps the first download in flight until Release,
        // so the refusals below do not depend on timing.
        var route = assets.Server.Route("/content/maps/hd.png").Serve(Png, "image/png").HoldBeforeAnswer();
        var first = assets.Service.LoadTexture("maps");
        Assert.True(assets.Service.IsDownloadingResource("maps"));
        Assert.Same(first, assets.Service.GetCurrentDownloadRequest("maps"));

        // Refused at once: the request comes back already done, and the running download is not
        // shared with it.
        var second = assets.Service.LoadTexture("maps");
        Assert.True(second.IsDone);
        Assert.Equal(402, second.StatusCode);
        Assert.Equal("Another request is already downloading the resource variant. Check if any request is downloading the variant before starting the download. ", second.Error);

        IAssetFileDownloadRequest? refused = null;
        var progress = 0f;
        // The refusal arrives through the callbacks within the call; progress still jumps to 1
        // before the failure is reported.
        assets.Service.DownloadResource("maps", p => progress = p, null, r => refused = r);
        Assert.Equal(1f, progress);
        Assert.Equal(402, refused!.StatusCode);
        Assert.Equal("Already downloading the assets resource by another request.", refused.Error);

        route.Release();
        assets.StepUntil(() => first.IsDone);
        Assert.True(first.IsSuccessful);
        Assert.False(assets.Service.IsDownloadingResource("maps"));
        // Still one request, so neither refused call reached the server.
        Assert.Equal(1, route.Count);
    }

    [Fact]
    public void Cancelling_a_configured_download_reports_401_once_and_frees_the_variant()
    {
        using var assets = new AssetsFixture(Config);
        // The server stops after 20,000 of 100,000 bytes, so progress can rise above zero but the
        // download cannot finish before it is cancelled.
        assets.Server.Route("/content/maps/sd.png").Serve(new byte[100_000], "image/png").HoldAfter(20_000);
        var failures = new List<int>();
        assets.Service.DownloadResource("maps", "sd", null, null, r => failures.Add(r.StatusCode));
        // Taken while the download is active, because the service gives up its entry for the
        // variant once the download is cancelled.
        var marker = assets.Service.GetCurrentDownloadRequest("maps", "sd")!;
        assets.StepUntil(() => marker.Progress > 0);

        assets.Service.CancelDownload("maps", "sd");
        assets.StepUntil(() => failures.Count > 0);
        // Keeps stepping after the first failure so that a duplicate callback would show up as a
        // second entry in the list.
        assets.StepFor(TimeSpan.FromMilliseconds(300));
        Assert.Equal([401], failures);
        Assert.False(assets.Service.IsDownloadingResource("maps", "sd"));
        // The two codes differ on purpose: the failure callback receives a request with 401, while
        // the request object fetched earlier ends with 499.
        Assert.Equal(499, marker.StatusCode);
        Assert.False(File.Exists(assets.Data("AssetBundles/maps/sd")));

        // With nothing left to cancel, the call is expected to log a warning rather than throw.
        assets.Service.CancelDownload("maps", "sd");
        Assert.True(assets.Log.Has(Severity.Warning, "There is no asset download request being active for the resource: maps with variant sd."));
    }

    /// <summary>
    /// The values are pasted into JSON text, so their escapes are resolved twice: the third becomes
    /// a name with one backslash, the fourth a name with a null character. The others climb out of
    /// the folder or start at the root.
    /// </summary>
    public static TheoryData<string, string> HostileNames => new()
    {
        { "identifier", "../../outside" },
        { "identifier", "/etc" },
        { "identifier", "a\\\\b" },
        { "identifier", "a\\u0000b" },
        { "serverRelativePath", "../../../outside" },
        { "streamingAssetsPath", "../../secret.png" },
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void A_configured_name_that_would_leave_the_cache_is_refused_with_a_log_line(string field, string value)
    {
        // A bad identifier gets an ordinary server path, and a bad path gets the ordinary
        // identifier v, so just one field can cause the refusal.
        var variant = field == "identifier"
            ? $"{{ \"identifier\": \"{value}\", \"serverRelativePath\": \"x.png\" }}"
            : $"{{ \"identifier\": \"v\", \"{field}\": \"{value}\" }}";
        var config = $"{{ \"timeout\": 1000, \"serverConfig\": {{ \"url\": \"{{server}}\" }}, \"resources\": [ {{ \"identifier\": \"r\", \"variants\": [ {variant} ] }} ] }}";
        using var assets = new AssetsFixture(config);
        // Read back from the parsed configuration, because after JSON unescaping the name can
        // differ from the raw test value.
        var variantName = assets.Service.FindResource("r").variants[0].identifier;

        Assert.False(assets.Service.IsResourceUpToDate("r", variantName));
        Assert.Null(assets.Service.GetCachedResourcePath("r", variantName));
        var load = assets.Service.LoadTexture("r", variantName);
        // The load must be finished on return with status 400, without a frame being stepped.
        Assert.Equal((true, 400), (load.IsDone, load.StatusCode));
        IAssetFileDownloadRequest? failed = null;
        assets.Service.DownloadResource("r", variantName, null, null, r => failed = r);
        Assert.Equal(400, failed!.StatusCode);
        Assert.True(assets.Log.Has(Severity.Error, "Refused the"));
        // The refusal has to come before any network access, not as a result of a failed download.
        Assert.Equal(0, assets.Server.TotalRequests);
    }

    [Fact]
    public void A_bundle_of_templates_loads_from_the_cache_by_its_file_name_and_a_second_copy_is_refused()
    {
        using var framework = new StartedFramework(null);
        using var server = new Fakes.AssetServer();
        using var zip = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before
        // zip.ToArray is called; the last argument leaves the memory stream open for that.
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, true))
        {
            using var writer = new StreamWriter(archive.CreateEntry("props/Cone.json").Open());
            writer.Write("{ \"name\": \"Cone\", \"components\": [] }");
        }
        var route = server.Route("/bundles/props").Serve(zip.ToArray());
        var assets = Core.Assets!;
        var progress = new List<float>();
        var first = assets.LoadTemporaryBundle(route.Url, 1, null, r => progress.Add(r.Progress));
        // One limit of ten seconds covers both waiting loops; when it passes, the asserts after
        // the loop report the failure.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!first.IsDone && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            framework.Host.Step();
        }
        try
        {
            Assert.True(first.IsSuccessful, first.Error);
            // The asset name is the entry's path in the archive without its extension:
            // props/Cone.json becomes props/Cone.
            Assert.Equal(["props/Cone"], first.Bundle!.GetAllAssetNames());
            Assert.Equal("Cone", first.Bundle.LoadAsset("props/Cone")!.RootName);
            Assert.Contains(first.Bundle, AssetBundle.GetAllLoadedAssetBundles());
            Assert.Equal(1f, progress[^1]);

            // Same address and version while the first bundle is still loaded. The content is
            // found in the cache, which is why the status is 200 and the route count stays at 1,
            // but loading it a second time is refused with an error.
            var second = assets.LoadTemporaryBundle(route.Url, 1);
            while (!second.IsDone && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(2);
                framework.Host.Step();
            }
            Assert.Equal(200, second.StatusCode);
            Assert.Equal("Requested asset bundle cannot be loaded. Make sure it has not been loaded already.", second.Error);
            Assert.Equal(1, route.Count);
        }
        finally
        {
            // Loaded bundles are kept in a static list, so the bundle is unloaded even when an
            // assert fails, or it would remain there for later tests. Bundle is null if the first
            // load failed.
            first.Bundle?.Unload(true);
        }
    }
}

/*
 * Checks how a url becomes a cache file name, and when a cached file counts as usable, is kept or
 * is removed. The naming and joining tests call static AssetsUtility helpers with literal urls.
 * The cache tests write a .meta record and the file beside it by hand through AssetsFixture, then
 * query the service or look at what its start left on disk. A record and its file belong together:
 * they share a base name, and one without the other is not a cached resource.
 */
using Quarnel;
using Quarnel.Assets;

namespace Framework.Tests.Assets;

public sealed class CacheTests
{
    /// <summary>
    /// A valid record: the extension in it is appended to the base name to find the file, so
    /// Temp/x.meta with this text describes Temp/x.mp4 at version 1.
    /// </summary>
    const string Meta = "{\"fileVersion\":1,\"mimeType\":\"video/mp4\",\"fileExtension\":\".mp4\"}";

    /// <summary>
    /// The base name is the last path segment without extension or query, then an underscore and
    /// the hash without its sign: -74582788 gives _74582788. The hash covers the query too, so
    /// clip.mp4 and clip.mp4?x=1 share the stem but not the name. These values must stay as they
    /// are, because files already in a cache are found again by recomputing them.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.test/ads/clip.mp4", 1078363227, "Temp/clip_1078363227")]
    [InlineData("https://cdn.test/ads/clip.mp4?x=1", 951728958, "Temp/clip_951728958")]
    [InlineData("https://cdn.test/ads/", -74582788, "Temp/_74582788")]
    [InlineData("a", 372029373, "Temp/a_372029373")]
    // a NUL ends the hash
    [InlineData("a\0b", 372029373, "Temp/ab_372029373")]
    [InlineData("", 371857150, "Temp/_371857150")]
    // the most negative hash has no magnitude and keeps its sign
    [InlineData("https://cdn.test/m5860501\u6d5f", int.MinValue, "Temp/m5860501_-2147483648")]
    public void A_url_has_a_stable_hash_and_base_name(string url, int hash, string baseName)
    {
        Assert.Equal(hash, AssetsUtility.GetUrlHash(url));
        Assert.Equal(baseName, AssetsUtility.GetTemporaryBaseName(url));
    }

    /// <summary>
    /// The rows try dot segments, encoded slashes, backslashes, a NUL, a drive prefix and shell
    /// characters. Dots may survive in the name, but the hash suffix keeps it from being just "."
    /// or "..".
    /// </summary>
    [Theory]
    [InlineData("https://cdn.test/..")]
    [InlineData("https://cdn.test/...")]
    [InlineData("https://cdn.test/a/..%2F..%2F..%2Fetc%2Fpasswd")]
    [InlineData("https://cdn.test/x\\..\\..\\..\\evil.html")]
    [InlineData("https://cdn.test/\0/../../x")]
    [InlineData("https://cdn.test/C:\\Windows\\x.png")]
    [InlineData("https://cdn.test/~root$HOME`x`.mp4")]
    public void A_hostile_url_names_a_file_inside_the_temporary_folder(string url)
    {
        using var assets = new AssetsFixture();
        var baseName = AssetsUtility.GetTemporaryBaseName(url);
        Assert.StartsWith("Temp/", baseName, StringComparison.Ordinal);
        Assert.DoesNotContain('/', baseName.Substring("Temp/".Length));
        Assert.Matches("^[A-Za-z0-9._-]*_-?[0-9]+$", baseName.Substring("Temp/".Length));
        Assert.True(Quarnel.Web.PathGuard.IsUnder(assets.Data("Temp"), assets.Data(baseName)));
    }

    /// <summary>
    /// Slashes are trimmed from the end of the server and the start of the path before one is put
    /// between them. An empty path is the exception: the server comes back unchanged, with its own
    /// trailing slash.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.test", "files/a.png", "https://cdn.test/files/a.png")]
    [InlineData("https://cdn.test//", "/files/a.png", "https://cdn.test/files/a.png")]
    [InlineData("https://cdn.test/base/", "", "https://cdn.test/base/")]
    [InlineData("https://cdn.test/base", "///a", "https://cdn.test/base/a")]
    public void CombineUri_joins_with_exactly_one_slash(string server, string path, string url)
    {
        Assert.Equal(url, AssetsUtility.CombineUri(server, path));
    }

    [Fact]
    public void CombineUri_refuses_an_empty_server()
    {
        Assert.Equal("Server url cannot be empty. (Parameter 'baseUri')", Assert.Throws<ArgumentException>(() => AssetsUtility.CombineUri("", "a")).Message);
    }

    [Fact]
    public void The_clean_up_removes_what_is_stale_unreadable_orphaned_or_unconfigured_and_keeps_the_rest()
    {
        // Two resources are configured: maps with the variant hd, stored as maps/hd, and logo
        // without variants, stored directly as logo. The gone/deep/sd bundle written below matches
        // neither.
        var config = "{\"timeout\": 1000, \"resources\": [{\"identifier\": \"maps\", \"variants\": [{\"identifier\": \"hd\"}]}, {\"identifier\": \"logo\"}]}";
        var now = DateTime.UtcNow;
        // The files have to exist before the service starts, since the clean-up runs during the
        // start and nothing below triggers it.
        using var assets = new AssetsFixture(config, beforeStart: a =>
        {
            void Temp(string name, TimeSpan age)
            {
                a.Write("Temp/" + name + ".meta", Meta);
                a.Write("Temp/" + name + ".mp4", "video");
                // Age is judged by the last access time of the file, not of its record. One second
                // past seven days is removed and six days is kept.
                File.SetLastAccessTimeUtc(a.Data("Temp/" + name + ".mp4"), now - age);
            }
            Temp("old_1", TimeSpan.FromDays(7) + TimeSpan.FromSeconds(1));
            Temp("recent_2", TimeSpan.FromDays(6));
            a.Write("Temp/orphan_3.meta", Meta);
            a.Write("Temp/corrupt_4.meta", "{\"fileVersion\": ");
            a.Write("Temp/corrupt_4.mp4", "video");
            a.Write("Temp/empty_5.meta", "");
            a.Write("AssetBundles/maps/hd", "bundle");
            a.Write("AssetBundles/maps/hd.meta", "{\"fileVersion\":1}");
            a.Write("AssetBundles/logo", "png");
            a.Write("AssetBundles/logo.meta", "{\"fileVersion\":1}");
            a.Write("AssetBundles/gone/deep/sd", "bundle");
            a.Write("AssetBundles/gone/deep/sd.meta", "{\"fileVersion\":1}");
        });

        // GetFiles gives no fixed order and uses the platform's separator, so paths are normalised
        // and sorted before the exact comparison. Comparing the whole list also proves that the
        // orphaned, corrupt and empty records are gone.
        var left = Directory.GetFiles(assets.DataFolder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(assets.DataFolder, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        Assert.Equal(["AssetBundles/logo", "AssetBundles/logo.meta", "AssetBundles/maps/hd", "AssetBundles/maps/hd.meta", "Temp/recent_2.meta", "Temp/recent_2.mp4"], left);
        Assert.False(Directory.Exists(assets.Data("AssetBundles/gone")));
        Assert.True(assets.Log.Has(Severity.Info, "Removed undefined assets resource from the cache: AssetBundles/gone/deep/sd"));
        Assert.True(assets.Log.Has(Severity.Info, "Removed unused assets temporary file from the cache: Temp/old_1.mp4"));
        Assert.True(assets.Log.Has(Severity.Warning, "Temp/corrupt_4.meta"));
    }

    [Fact]
    public void A_meta_record_for_a_file_that_is_gone_counts_as_not_cached()
    {
        using var assets = new AssetsFixture();
        var url = "https://cdn.test/clip.mp4";
        var baseName = AssetsUtility.GetTemporaryBaseName(url);
        assets.Write(baseName + ".meta", Meta);
        // The record matches version 1, yet the missing file makes the answer false. The path
        // lookup below still answers, because it builds the path from the record without requiring
        // the file.
        Assert.False(assets.Service.IsTemporaryResourceUpToDate(url, 1));
        Assert.Equal(assets.Data(baseName + ".mp4"), assets.Service.GetCachedTemporaryResourcePath(url));

        assets.Write(baseName + ".mp4", "video");
        Assert.True(assets.Service.IsTemporaryResourceUpToDate(url, 1));
        // The record holds version 1, so a request for version 2 finds it too old.
        Assert.False(assets.Service.IsTemporaryResourceUpToDate(url, 2));
    }

    [Fact]
    public void Status_codes_have_their_messages_and_download_codes_map_to_them()
    {
        Assert.Equal("Already downloading the assets resource by another request.", AssetsRequestStatusCode.GetMessage(402));
        Assert.Equal("Client closed the request.", AssetsRequestStatusCode.GetMessage(499));
        Assert.Null(AssetsRequestStatusCode.GetMessage(403));
        // The two arrays pair up by index. Codes 2, 3 and 499 become 1, and 102 becomes 100; the
        // others shown pass through unchanged.
        int[] download = [0, 1, 2, 100, 101, 102, 400, 401, 500, 3, 499];
        int[] asset = [0, 1, 1, 100, 101, 100, 400, 401, 500, 1, 1];
        Assert.Equal(asset, download.Select(AssetsRequestStatusCode.AnalyzeFileDownloaderStatusCode));
    }
}

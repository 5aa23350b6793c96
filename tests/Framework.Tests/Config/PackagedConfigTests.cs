/*
 * Checks how ConfigTools loads the local configuration: the packaged one under a default
 * HostFixture, and small ones written to an AssetsFolder that the fixture's AssetsPath points at.
 * The tests call LoadConfig and judge it by the tree it returns and by the log lines the host
 * captured. The hash override, the config cache and the logger are static and outlive a test, so
 * tests that change them put them back afterwards.
 */
using System.IO.Compression;
using System.Text;
using Framework.Tests.Support;
using Quarnel;
using Quarnel.FilteredLoggerConfigurator;

namespace Framework.Tests.Config;

public class PackagedConfigTests
{
    const string Text = "{\"section\":{\"a\":\"1\",\"b\":\"2\"},\"other\":{\"x\":\"old\"}}";

    [Fact]
    public void The_shipped_configuration_matches_the_hash_the_build_computed()
    {
        using var host = new HostFixture();
        using var info = new InfoLines();
        // With no override set, GetConfigHash has to answer with the hash computed by the build.
        ConfigTools.OverrideConfigHash(null);
        var text = ConfigTools.LoadConfigText();
        Assert.NotNull(text);
        Assert.Matches("^[0-9a-f]{32}$", ConfigTools.GetConfigHash());
        Assert.True(ConfigTools.IsConfigFileUnchanged);
        Assert.Contains(host.Capture.Lines, l => l.Message == "Loaded local config.");

        var config = ConfigTools.LoadConfig(text);
        // The section name doubles as the assertion message, so a failure says which section is
        // missing.
        foreach (var section in new[] { "servicesFacade", "diagnostics", "core_applicationMetadata", "localization", "PluginsRemoteHandlerConfig",
                     "Quarnel.FilteredLoggerConfigurator.LoggerConfiguratorConfigNode, Framework" })
            Assert.True(config.ContainsPropertyTreeKey(section), section);
        // the translations shipped beside the configuration are part of the tree
        Assert.Equal("Weiter", config.GetProperty("localization/languageTranslationsCollection/german/button.continue")?.Value);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void Plain_and_compressed_configuration_load_and_a_wrong_hash_only_marks_it(bool compressed, bool hashMatches)
    {
        using var assets = new AssetsFolder();
        // Just one of the two files is written, so the log line checked below proves which route
        // the text came by.
        if (compressed)
            assets.WriteBytes("Core/compressed_config.bytes", Gzip(Text));
        else
            assets.WriteText("Core/config.json", Text);
        using var host = new HostFixture(o => o.AssetsPath = assets.Path);
        using var info = new InfoLines();
        // The hash is taken over the plain text even when the file is compressed, so it has to be
        // compared after decompression.
        ConfigTools.OverrideConfigHash(hashMatches ? CryptographyUtility.MD5(Text) : "0123456789abcdef0123456789abcdef");
        try
        {
            var config = ConfigTools.LoadConfig(true);
            Assert.Equal("2", config.GetProperty("section/b")?.Value);
            Assert.Equal(hashMatches, ConfigTools.IsConfigFileUnchanged);
            Assert.Contains(host.Capture.Lines, l => l.Message == (compressed ? "Loaded local config from compressed file." : "Loaded local config."));
        }
        finally
        {
            ConfigTools.OverrideConfigHash(null);
            ConfigTools.ResetConfigCache();
        }
    }

    /// <summary>
    /// Null writes no file at all, the empty array a file of zero length, and 1, 2, 3 lacks the
    /// gzip header, so decompression fails.
    /// </summary>
    [Theory]
    [InlineData(null, "Local config not found")]
    [InlineData(new byte[0], "Local config is empty")]
    [InlineData(new byte[] { 1, 2, 3 }, "The compressed local config could not be decompressed")]
    public void Missing_empty_or_broken_configuration_gives_an_empty_tree(byte[]? compressed, string message)
    {
        using var assets = new AssetsFolder();
        if (compressed != null)
            assets.WriteBytes("Core/compressed_config.bytes", compressed);
        using var host = new HostFixture(o => o.AssetsPath = assets.Path);
        var config = ConfigTools.LoadConfig(true);
        // Reset before the assertions, so a failing one cannot leave the empty tree cached for
        // other tests.
        ConfigTools.ResetConfigCache();
        Assert.Equal(0, config.PropertyCount + config.PropertyTreeCount);
        Assert.Contains(host.Capture.Lines, l => l.Message.StartsWith(message, StringComparison.Ordinal));
    }

    [Fact]
    public void The_logger_built_by_the_first_config_line_reads_the_runs_configuration_so_a_patch_reaches_it()
    {
        using var host = new HostFixture();
        // With logger and cache both gone, the first line logged during the load has to build the
        // logger while the configuration is still loading.
        Log.ReplaceLogger(null);
        ConfigTools.ResetConfigCache();
        try
        {
            var config = ConfigTools.LoadConfig();
            // A logger that loaded the configuration a second time for itself would produce this
            // line twice.
            Assert.Single(host.Capture.Lines, l => l.Message == "Loaded local config.");
            var section = LoggerConfiguratorOutputLoader.LoggerOutputConfig;
            Assert.NotNull(section);
            // The section was fetched before the patch, so reading 4 from it afterwards proves it
            // is bound to this tree. Both build variants are patched because
            // CurrentBuildFilterSettings may return either.
            ConfigTools.ApplyPatch(
                "{\"Quarnel.FilteredLoggerConfigurator.LoggerConfiguratorConfigNode, Framework\":{\"releaseBuildFilterSettings\":{\"typeFilter\":4},\"devBuildFilterSettings\":{\"typeFilter\":4}}}",
                false, config);
            Assert.Equal((Severity)4, section.CurrentBuildFilterSettings.typeFilter);
        }
        finally
        {
            // The patched tree leaves the cache before the reload, which could otherwise pick up
            // the patched filter again.
            ConfigTools.ResetConfigCache();
            LoggerConfiguratorOutputLoader.Reload();
            Log.ReplaceLogger(null);
        }
    }

    static byte[] Gzip(string text)
    {
        using var output = new MemoryStream();
        // The gzip stream must be disposed before ToArray, because its last block and trailer are
        // written only then.
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            gzip.Write(bytes);
        }
        return output.ToArray();
    }
}

/*
 * Follows the remote configuration patch from a fake plugins service into Core.Config, and the
 * event tracked when the packaged configuration file differs from the built one. The fake is
 * selected by a configuration patch given to the started framework. Its static settings, made
 * before the start, decide which parameters it holds and whether it is ready at once or when
 * StartLate is called. The tests then look at its parameter reads, listeners and tracked events.
 */
using Framework.Tests.Support;
using Quarnel;
using Quarnel.Initialization;

namespace Framework.Tests.Startup;

/// <summary>What start-up hands to a plugins service: the remote patch it carries and the configuration hash event.</summary>
public class PluginsHookTests : IDisposable
{
    const string Patch = """{ "garage": { "slots": "7" } }""";

    /// <summary>
    /// The settings of the fake are static and outlive a test. The test runner creates a new
    /// instance of this class for each test, so the reset happens both before and after it.
    /// </summary>
    public PluginsHookTests() => FakePlugins.Reset();

    public void Dispose() => FakePlugins.Reset();

    /// <summary>
    /// StartedFramework takes a single patch text, so two patches are merged as property trees, the
    /// second into the first, and written back as JSON.
    /// </summary>
    static string Combine(string first, string second)
        => Json.GetJsonFromPropertyTree(Merge(first, second));

    static PropertyTree Merge(string first, string second)
    {
        var tree = Json.GetPropertyTreeFromJson(first);
        tree.Update(Json.GetPropertyTreeFromJson(second));
        return tree;
    }

    static string? Slots() => Core.Config?.GetProperty("garage/slots", string.Empty)?.Value;

    [Fact]
    public void The_handler_releases_start_up_at_once()
    {
        var called = 0;
        var handler = new PluginsRemoteConfigHandler();
        // This handler is not one that start-up waits for, and it still has to call back: both
        // callbacks run before their calls return, which brings the counter to 1 and then 2.
        Assert.False(handler.IsAwaitable);
        handler.Initialize(() => called++);
        Assert.Equal(1, called);
        handler.Deinitialize(() => called++);
        Assert.Equal(2, called);
    }

    [Fact]
    public void A_started_plugins_service_hands_over_its_patch_when_the_framework_has_started()
    {
        FakePlugins.Parameters["CORE_CONFIG_DIFF"] = Patch;
        using var framework = new StartedFramework(null, patch: FakePlugins.ConfigPatch);

        var plugins = Assert.IsType<FakePlugins>(Core.Plugins);
        Assert.IsType<PluginsRemoteConfigHandler>(Core.RemoteConfigHandler);
        Assert.Equal(["CORE_CONFIG_DIFF"], plugins.ParameterReads);
        Assert.Equal("7", Slots());
        // News of a downloaded configuration does not make the handler read the parameter again;
        // the count stays at one.
        plugins.RaiseNewConfigurationDownloaded();
        Assert.Single(plugins.ParameterReads);
    }

    [Fact]
    public void A_plugins_service_that_starts_later_hands_over_its_patch_then_and_not_after_shut_down()
    {
        FakePlugins.Parameters["CORE_CONFIG_DIFF"] = Patch;
        FakePlugins.StartsLater = true;
        using var framework = new StartedFramework(null, patch: FakePlugins.ConfigPatch);
        var plugins = Assert.IsType<FakePlugins>(Core.Plugins);
        Assert.Empty(plugins.ParameterReads);
        // While the service is not ready, the handler holds one subscription and has read nothing.
        Assert.Equal(1, plugins.InitializedListeners);

        plugins.StartLate();
        Assert.Equal("7", Slots());

        // Deinitialize accepts null in place of a callback, and afterwards no subscription may be
        // left on the plugins service.
        Core.RemoteConfigHandler!.Deinitialize(null);
        Assert.Equal(0, plugins.InitializedListeners);
    }

    [Fact]
    public void An_empty_patch_key_subscribes_to_nothing()
    {
        // The fake holds a patch here too, so if the handler did read it, the slots would become
        // "7" and the last assertion would fail.
        FakePlugins.Parameters[string.Empty] = Patch;
        FakePlugins.StartsLater = true;
        using var framework = new StartedFramework(null, patch: Combine(FakePlugins.ConfigPatch, """{ "PluginsRemoteHandlerConfig": { "coreDiffKey": "" } }"""));
        var plugins = Assert.IsType<FakePlugins>(Core.Plugins);

        plugins.StartLate();

        Assert.Equal(0, plugins.InitializedListeners);
        Assert.Empty(plugins.ParameterReads);
        Assert.NotEqual("7", Slots());
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void A_packaged_configuration_unlike_the_built_one_is_tracked_once(bool altered, bool withPlugins, int events)
    {
        using var assets = new AssetsFolder();
        var packaged = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Core", "config.json"));
        // The added line break keeps the JSON equivalent but changes the file, so the check has to
        // look at the raw content and not at the parsed values.
        assets.WriteText("Core/config.json", altered ? packaged + "\n" : packaged);
        using var framework = new StartedFramework(null, o => o.AssetsPath = assets.Path, withPlugins ? FakePlugins.ConfigPatch : null);

        Assert.Equal(!altered, ConfigTools.IsConfigFileUnchanged);
        var tracked = Core.Plugins is FakePlugins plugins ? plugins.TrackedEvents : [];
        Assert.Equal(withPlugins, Core.Plugins is not null);
        // The expected list holds the event once or not at all. Without a plugins service the
        // mismatch is still noticed, but there is nobody to track it.
        Assert.Equal(Enumerable.Repeat("core_config_hash_mismatch", events), tracked);
    }
}

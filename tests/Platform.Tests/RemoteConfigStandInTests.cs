using Platform.RemoteConfig;

namespace Platform.Tests;

public class RemoteConfigStandInTests
{
    sealed class Listener : IRemoteConfigListener
    {
        public int Initialized, Succeeded, Failed;
        public int LastThread;
        public void InitializeSucceeded() { Initialized++; LastThread = Environment.CurrentManagedThreadId; }
        public void FetchSucceeded() { Succeeded++; LastThread = Environment.CurrentManagedThreadId; }
        public void FetchFailed() { Failed++; LastThread = Environment.CurrentManagedThreadId; }
    }

    static Dictionary<string, string> Fetch(RemoteConfigStandIn sdk)
    {
        sdk.Fetch();
        TestHost.Drain();
        var map = new Dictionary<string, string>();
        foreach (var e in sdk.GetConfigEntries()) map[e.Key] = e.Value;
        return map;
    }

    /// <summary>
    /// The order matters: the test compares sources with &gt;=, so the values must run from the
    /// weakest source to the strongest.
    /// </summary>
    public enum Source { Packaged, UserFile, SettingFile }

    [Theory]
    [InlineData(Source.Packaged, "REVIEW_MODE", "0")]
    [InlineData(Source.UserFile, "REVIEW_MODE", "user")]
    [InlineData(Source.SettingFile, "REVIEW_MODE", "setting")]
    public void Values_come_from_the_setting_then_the_user_file_then_the_packaged_default(Source source, string key, string expected)
    {
        using var t = new TestHost();
        // The setting case writes the user file as well. Both then define REVIEW_MODE, and
        // "setting" winning over "user" proves the precedence.
        if (source >= Source.UserFile)
        {
            // The host is given a path for this folder. Creating it here makes sure the write
            // below finds it.
            Directory.CreateDirectory(AppInfo.PersistentDataPath);
            File.WriteAllText(Path.Combine(AppInfo.PersistentDataPath, RemoteConfigStandIn.UserFileName), """{ "REVIEW_MODE": "user" }""");
        }
        if (source == Source.SettingFile)
        {
            var file = Path.Combine(t.Folder, "mine.json");
            File.WriteAllText(file, """{ "REVIEW_MODE": "setting" }""");
            Settings.SetString(RemoteConfigStandIn.FileSetting, file);
        }
        var sdk = new RemoteConfigStandIn();
        var listener = new Listener();
        sdk.SetEngineProxyListener(listener);
        sdk.Initialize(3600);
        TestHost.Drain();
        Assert.Equal(1, listener.Initialized);
        Assert.NotEqual(Environment.CurrentManagedThreadId, listener.LastThread);
        Assert.Equal(expected, Fetch(sdk)[key]);
        Assert.Equal(1, listener.Succeeded);
    }

    [Theory]
    [InlineData("""{ "a": "text", "b": true, "c": false, "d": 60, "e": 1.5, "f": null, "g": {"x":1}, "a": "again" }""")]
    public void Values_of_any_json_kind_are_served_as_text(string json)
    {
        var entries = RemoteConfigStandIn.Parse(System.Text.Encoding.UTF8.GetBytes(json));
        // ToDictionary throws on a repeated key, so Parse itself must already have merged the two
        // "a" entries, with the later one winning.
        var map = entries.ToDictionary(e => e.Key, e => e.Value);
        Assert.Equal("again", map["a"]);
        Assert.Equal("true", map["b"]);
        Assert.Equal("false", map["c"]);
        Assert.Equal("60", map["d"]);
        Assert.Equal("1.5", map["e"]);
        // A JSON null becomes empty text and keeps its key, while a nested object is served as its
        // raw JSON.
        Assert.Equal("", map["f"]);
        Assert.Equal("""{"x":1}""", map["g"]);
    }

    [Theory]
    [InlineData("{ \"a\": ")]
    [InlineData("[1, 2]")]
    [InlineData(null)]
    public void A_broken_or_missing_file_fails_the_fetch_and_keeps_the_last_values(string? content)
    {
        using var t = new TestHost();
        var file = Path.Combine(t.Folder, "remote.json");
        File.WriteAllText(file, """{ "k": "good" }""");
        Settings.SetString(RemoteConfigStandIn.FileSetting, file);
        var sdk = new RemoteConfigStandIn();
        var listener = new Listener();
        sdk.SetEngineProxyListener(listener);
        sdk.Initialize(3600);
        // A good fetch has to come first, so that there are values for the failed one to keep.
        Assert.Equal("good", Fetch(sdk)["k"]);

        if (content is null) File.Delete(file);
        else File.WriteAllText(file, content);
        // Capturing starts after the good fetch, so the warning found below belongs to the failing
        // one.
        using var log = EngineLog.Capture();
        Assert.Equal("good", Fetch(sdk)["k"]);
        Assert.Equal((1, 1), (listener.Succeeded, listener.Failed));
        Assert.True(log.Contains("Remote configuration: cannot read " + file, LogLevel.Warning));
    }

    [Fact]
    public void Scripted_values_failures_and_held_answers()
    {
        using var t = new TestHost();
        var sdk = new RemoteConfigStandIn();
        var listener = new Listener();
        sdk.SetEngineProxyListener(listener);
        sdk.Script.HoldInitialization = true;
        sdk.Initialize(3600);
        TestHost.Drain();
        Assert.Equal(0, listener.Initialized);
        sdk.ReleaseInitialization();
        TestHost.Drain();
        Assert.Equal(1, listener.Initialized);

        sdk.Script.Values = new Dictionary<string, string> { ["x"] = "1" };
        sdk.Script.FailNextFetches(1);
        // Nothing has been fetched successfully yet, so the failed fetch leaves no values,
        // although the script already has some.
        Assert.Empty(Fetch(sdk));
        Assert.Equal("1", Fetch(sdk)["x"]);
        sdk.Script.HoldFetches = true;
        Fetch(sdk);
        // The held fetch moves neither count. The one success and one failure come from the two
        // fetches before it.
        Assert.Equal((1, 1), (listener.Succeeded, listener.Failed));
        // Held and failed fetches are journalled like any other, hence three Fetch entries.
        Assert.Equal(["SetEngineProxyListener", "Initialize", "Fetch", "Fetch", "Fetch"], sdk.Journal.Entries.Select(e => e.Method));
    }
}

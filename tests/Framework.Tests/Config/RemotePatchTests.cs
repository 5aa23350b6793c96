/*
 * Exercises ConfigTools.ApplyPatch on the loaded tree, the two patch files in the persistent data
 * folder and the two settings keys that go with them. The constructor loads a small packaged
 * configuration whose hash matches; tests then patch it through Apply and look at the result
 * through Value and Stored. Restart plays the next run on the same folders, which shows what was
 * really saved. A stored patch is kept with a counter-patch holding the values it replaced, and
 * that is what lets the next patch undo it.
 */
using Framework.Tests.Support;
using Quarnel;

namespace Framework.Tests.Config;

public sealed class RemotePatchTests : IDisposable
{
    const string Packaged = "{\"section\":{\"a\":\"1\",\"b\":\"2\",\"c\":\"3\"},\"other\":{\"x\":\"old\"}}";
    /// <summary>
    /// The three patches each change a different key, so anything left over from an earlier patch
    /// shows up in its own value.
    /// </summary>
    const string PatchA = "{\"section\":{\"a\":\"A\"}}";
    const string PatchB = "{\"section\":{\"b\":\"B\"}}";
    const string PatchC = "{\"section\":{\"c\":\"C\"}}";

    readonly AssetsFolder assets = new();
    HostFixture host;
    /// <summary>
    /// Restart replaces this tree, and Value and Apply go through the field, so they follow it.
    /// Property objects fetched earlier still belong to the old tree.
    /// </summary>
    Quarnel.Config config;

    /// <summary>
    /// Runs again for each test and theory row. The file and the hash override must be in place
    /// before LoadConfig, which reads both.
    /// </summary>
    public RemotePatchTests()
    {
        assets.WriteText("Core/config.json", Packaged);
        host = new HostFixture(o => o.AssetsPath = assets.Path);
        ConfigTools.OverrideConfigHash(CryptographyUtility.MD5(Packaged));
        config = ConfigTools.LoadConfig(true);
    }

    /// <summary>
    /// Static state is reset while the host still exists, and the folder goes last because the
    /// host's AssetsPath points into it.
    /// </summary>
    public void Dispose()
    {
        Exceptions.Reset();
        ConfigTools.OverrideConfigHash(null);
        ConfigTools.ResetConfigCache();
        host.Dispose();
        assets.Dispose();
    }

    string? Value(string path) => config.GetProperty(path)?.Value;

    /// <summary>
    /// Gives null when the file does not exist, which the test of invalid patch text relies on.
    /// </summary>
    string? Stored(string file) => FileUtility.ReadTextFile(file, TargetDirectory.PersistentDataPath);

    /// <summary>A new run on the same folders: settings reopened, configuration loaded again.</summary>
    void Restart()
    {
        // Settings are dropped first because the load consults the patch keys, which must come
        // from disk as they would in a new run.
        Settings.Reset();
        config = ConfigTools.LoadConfig(true);
    }

    void Apply(string patch, bool permanent = true) => ConfigTools.ApplyPatch(patch, permanent, config);

    [Fact]
    public void A_later_patch_undoes_the_earlier_one_and_keeps_only_its_own_counter_patch()
    {
        var sectionChanges = new List<(string? now, string? before)>();
        // Subscribed once, before both patches, so it also sees the second patch undo the first.
        config.GetProperty("section/a")!.ValueChangedFrom += (now, before) => sectionChanges.Add((now, before));

        Apply(PatchA);
        Assert.Equal("A", Value("section/a"));
        Assert.Equal(PatchA, Stored(ConfigTools.LastPatchFilename));
        // The counter-patch holds just the keys the patch touched, with their packaged values.
        Assert.Equal("{\"section\":{\"a\":\"1\"}}", Stored(ConfigTools.LastCounterPatchFilename));
        // The id is the MD5 of the patch text. The second key records which packaged configuration
        // the patch was applied to, so a later start can tell whether it still fits.
        Assert.Equal(CryptographyUtility.MD5(PatchA), Settings.GetString(ConfigTools.LastPatchIdKey));
        Assert.Equal(CryptographyUtility.MD5(Packaged), Settings.GetString(ConfigTools.PatchedConfigHashKey));

        Apply(PatchB);
        Assert.Equal("1", Value("section/a"));
        Assert.Equal("B", Value("section/b"));
        // A was undone before B went in, so section/a needs no entry here.
        Assert.Equal("{\"section\":{\"b\":\"2\"}}", Stored(ConfigTools.LastCounterPatchFilename));
        // The pairs are (now, before): A replaced 1, then the undo put 1 back. The same property
        // object lived through both patches.
        Assert.Equal([("A", "1"), ("1", "A")], sectionChanges);
    }

    [Fact]
    public void The_same_patch_twice_is_recognised()
    {
        using var info = new InfoLines();
        Apply(PatchA);
        Apply(PatchA);
        // The first call has no applied patch to match, so two calls give a single line.
        Assert.Single(host.Capture.Lines, l => l.Message == "New patch is identical to currently applied one");
        Assert.Equal("A", Value("section/a"));
    }

    [Fact]
    public void A_stored_patch_is_applied_again_at_start_until_the_packaged_configuration_changes()
    {
        Apply(PatchA);
        Restart();
        Assert.Equal("A", Value("section/a"));

        // an update shipped a new packaged configuration
        ConfigTools.OverrideConfigHash("ffffffffffffffffffffffffffffffff");
        // The stored key still holds the MD5 of Packaged, which differs from the overridden hash,
        // so the load drops the patch together with its files and keys.
        Restart();
        Assert.Equal("1", Value("section/a"));
        Assert.False(FileUtility.FileExists(ConfigTools.LastPatchFilename, TargetDirectory.PersistentDataPath));
        Assert.False(FileUtility.FileExists(ConfigTools.LastCounterPatchFilename, TargetDirectory.PersistentDataPath));
        Assert.Equal("", Settings.GetString(ConfigTools.LastPatchIdKey));
        Assert.Equal("", Settings.GetString(ConfigTools.PatchedConfigHashKey));
    }

    [Fact]
    public void A_stored_patch_lost_with_a_corrupt_settings_file_is_deleted_with_a_warning()
    {
        Apply(PatchA);
        // Reading Settings.Store below brings the store back, so it has to be reset again after
        // the file is overwritten; only then are the broken contents read.
        Settings.Reset();
        File.WriteAllText(Settings.Store.FilePath, "{ cut off");
        Settings.Reset();

        Restart();

        // Without the keys nothing ties the patch file to this packaged configuration, so it is
        // deleted and the packaged value stands.
        Assert.Equal("1", Value("section/a"));
        Assert.False(FileUtility.FileExists(ConfigTools.LastPatchFilename, TargetDirectory.PersistentDataPath));
        var line = Assert.Single(host.Capture.Lines, l => l.Message.StartsWith("The stored configuration patch is deleted", StringComparison.Ordinal));
        Assert.Equal(Engine.Diagnostics.LogLevel.Warning, line.Level);
    }

    [Fact]
    public void A_key_the_package_lacks_is_restored_as_json_null()
    {
        Apply("{\"section\":{\"extra\":\"E\"},\"fresh\":{\"y\":\"1\"}}");
        // There is no old value to record, so null stands in for it. The new section is nulled as
        // a whole, not key by key.
        Assert.Equal("{\"fresh\":null,\"section\":{\"extra\":null}}", Stored(ConfigTools.LastCounterPatchFilename));
        Apply(PatchB);
        // Undoing does not remove the entries: each remains as a property whose value is the text
        // null, even fresh, which had been a subtree.
        Assert.Equal("null", Value("section/extra"));
        Assert.Equal("null", Value("fresh"));
    }

    [Fact]
    public void A_temporary_patch_undoes_the_stored_one_for_this_run_only()
    {
        Apply(PatchA);
        Apply("{\"section\":{\"b\":\"T\"}}", permanent: false);
        Assert.Equal("1", Value("section/a"));
        Assert.Equal("T", Value("section/b"));
        // The temporary patch undid A in memory only. The stored files still describe A, so the
        // restart below brings A back and loses T.
        Assert.Equal(PatchA, Stored(ConfigTools.LastPatchFilename));
        Restart();
        Assert.Equal("A", Value("section/a"));
        Assert.Equal("2", Value("section/b"));
    }

    [Fact]
    public void Invalid_patch_text_is_refused_with_its_error()
    {
        // The text stops after a colon, so parsing fails before the tree is changed or a file is
        // written.
        Apply("{\"section\":{\"a\":");
        Assert.Equal("1", Value("section/a"));
        Assert.Contains(host.Capture.Lines, l => l.Level == LogLevel.Error
            && l.Message.StartsWith("Unable to apply patch. Invalid json format. Details in exception:\n", StringComparison.Ordinal));
        Assert.Null(Stored(ConfigTools.LastPatchFilename));
    }

    /// <summary>
    /// In both rows one key is given twice within a section, once as two values and once as a value
    /// and a subtree. The name only labels a failing row.
    /// </summary>
    [Theory]
    [InlineData("a repeated key", "{\"section\":{\"a\":\"X\",\"a\":\"Y\"}}")]
    [InlineData("a value and a subtree", "{\"section\":{\"b\":\"X\",\"b\":{\"deep\":\"Y\"}}}")]
    public void A_malformed_patch_is_refused_while_errors_are_thrown_and_the_stored_one_stays(string name, string patch)
    {
        // With throwing on, the conflict may surface as an exception. ApplyPatch has to turn it
        // into a log line, since an exception escaping the call below would fail the test.
        ExceptionsPolicy.ThrowingOn();
        Apply(PatchC);

        Apply(patch);

        // C is still in force and nothing of the refused patch got in: a is neither X nor Y, and b
        // is still 2.
        Assert.Equal("1/2/C", string.Join("/", Value("section/a"), Value("section/b"), Value("section/c")));
        Assert.True(host.Capture.Lines.Any(l => l.Level == LogLevel.Error && l.Message.StartsWith("Unable to apply patch. Malformed patch: ", StringComparison.Ordinal)), name);
        Assert.Equal(PatchC, Stored(ConfigTools.LastPatchFilename));
        Restart();
        Assert.Equal("C", Value("section/c"));
    }

    [Fact]
    public void A_missing_counter_patch_stops_the_merge()
    {
        Apply(PatchA);
        FileUtility.DeleteFile(ConfigTools.LastCounterPatchFilename, TargetDirectory.PersistentDataPath);
        // With the counter-patch gone the old value of section/a is unknown, so B is refused
        // instead of being laid over A.
        Apply(PatchB);
        Assert.Contains(host.Capture.Lines, l => l.Message == "Can't load last patch's counter-patch. To prevent data corruption, merge won't happen!");
        Assert.Equal("2", Value("section/b"));
    }

    /// <summary>
    /// Each row gives a name, the files of B that replaced those of A, and the patch expected in
    /// force after the restart. The rows follow the order of saving: counter-patch, patch, then
    /// settings keys.
    /// </summary>
    public static TheoryData<string, string[], string> TornSaves() => new()
    {
        // the new counter-patch reached the disk, the crash came before the new patch file
        { "counter only", [ConfigTools.LastCounterPatchFilename], "A" },
        // both files reached the disk, the crash came before the settings keys
        { "files, not keys", [ConfigTools.LastCounterPatchFilename, ConfigTools.LastPatchFilename], "B" },
        // the counter-patch was lost altogether
        { "no counter", [], "A" },
    };

    [Theory]
    [MemberData(nameof(TornSaves))]
    public void A_save_cut_short_comes_back_consistent(string name, string[] filesOfB, string inForce)
    {
        Apply(PatchA);
        var stateA = Snapshot();
        Apply(PatchB);
        var stateB = Snapshot();

        // put the disk in the state the crash left: A's keys, and the files of B that were written
        Restore(stateA);
        foreach (var file in filesOfB)
            FileUtility.WriteTextFile(file, stateB[file]!, TargetDirectory.PersistentDataPath);
        // An empty file list alone would leave A's state whole; deleting the counter-patch is what
        // makes this row a torn save.
        if (name == "no counter")
            FileUtility.DeleteFile(ConfigTools.LastCounterPatchFilename, TargetDirectory.PersistentDataPath);

        Restart();
        // With A in force the values are A and 2, with B they are 1 and B; a mixture of the two
        // would fail one of these lines.
        Assert.Equal(inForce == "A" ? "A" : "1", Value("section/a"));
        Assert.Equal(inForce == "B" ? "B" : "2", Value("section/b"));
        Assert.Contains(host.Capture.Lines, l => l.Message.StartsWith("The stored configuration patch was not saved completely", StringComparison.Ordinal));

        // the next patch undoes whatever was in force, and nothing else is left changed
        Apply(PatchC);
        // This needs a counter-patch that fits the patch in force. In the first row the file left
        // by B only restores section/b, so using it as it stood would leave section/a at A.
        Assert.Equal("1", Value("section/a"));
        Assert.Equal("2", Value("section/b"));
        Assert.Equal("C", Value("section/c"));
        // A second restart shows that the save made after the recovery is itself complete.
        Restart();
        Assert.Equal("1/2/C/old", string.Join("/", Value("section/a"), Value("section/b"), Value("section/c"), Value("other/x")));
    }

    /// <summary>
    /// File texts and settings values share one dictionary, keyed by file name or settings key; a
    /// missing file is stored as null.
    /// </summary>
    static Dictionary<string, string?> Snapshot() => new()
    {
        [ConfigTools.LastPatchFilename] = FileUtility.ReadTextFile(ConfigTools.LastPatchFilename, TargetDirectory.PersistentDataPath),
        [ConfigTools.LastCounterPatchFilename] = FileUtility.ReadTextFile(ConfigTools.LastCounterPatchFilename, TargetDirectory.PersistentDataPath),
        [ConfigTools.LastPatchIdKey] = Settings.GetString(ConfigTools.LastPatchIdKey),
        [ConfigTools.PatchedConfigHashKey] = Settings.GetString(ConfigTools.PatchedConfigHashKey),
    };

    /// <summary>
    /// Needs a snapshot taken while a patch was stored, because the values are written back without
    /// a null check.
    /// </summary>
    static void Restore(Dictionary<string, string?> state)
    {
        FileUtility.WriteTextFile(ConfigTools.LastPatchFilename, state[ConfigTools.LastPatchFilename]!, TargetDirectory.PersistentDataPath);
        FileUtility.WriteTextFile(ConfigTools.LastCounterPatchFilename, state[ConfigTools.LastCounterPatchFilename]!, TargetDirectory.PersistentDataPath);
        Settings.SetString(ConfigTools.LastPatchIdKey, state[ConfigTools.LastPatchIdKey]!);
        Settings.SetString(ConfigTools.PatchedConfigHashKey, state[ConfigTools.PatchedConfigHashKey]!);
    }
}

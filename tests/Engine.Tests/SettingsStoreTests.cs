/*
 * Checks that the settings store brings values back from its JSON file and copes with damaged
 * files, leftover temporary files and failed writes. A typical test writes through one
 * SettingsStore, calls Flush so that the file is complete, and opens a second store on the same
 * path to see what really reached the disk. Damaged content is written by hand before a store is
 * constructed, because reading, setting aside and cleaning up happen in the constructor. The files
 * lie in the folder of the TestHost.
 */
using System.Text.Json;

namespace Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own host, and
    /// Dispose closes it.
    /// </summary>
    readonly TestHost host = new();
    /// <summary>
    /// This method hides the framework's File class within the test class, which is why the calls
    /// below spell out System.IO.File.
    /// </summary>
    string File(string name = "settings.json") => Path.Combine(host.Folder, name);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Values_round_trip_through_the_file()
    {
        var path = File();
        var store = new SettingsStore(path);
        string[] texts = ["", "plain", "quotes \" and \\ back", "line\nbreak\ttab", "ünïcödé 日本語 🚚", new string('x', 100_000)];
        float[] floats = [0.1f, -0f, float.MaxValue, float.Epsilon, -123.456f, 1e-30f];
        int[] ints = [0, -1, int.MaxValue, int.MinValue];
        for (int i = 0; i < texts.Length; i++) store.SetString("s" + i, texts[i]);
        for (int i = 0; i < floats.Length; i++) store.SetFloat("f" + i, floats[i]);
        for (int i = 0; i < ints.Length; i++) store.SetInt("i" + i, ints[i]);
        store.SetString("key with \"odd\" characters / 🚚", "ok");
        store.SetString("half an emoji", "truck \uD83D"); // a lone surrogate the file cannot hold
        store.SetInt("gone", 5);
        store.DeleteKey("gone");
        store.Flush();

        var back = new SettingsStore(path);
        for (int i = 0; i < texts.Length; i++) Assert.Equal(texts[i], back.GetString("s" + i));
        // Compared bit by bit, because -0f == 0f would let a lost sign pass.
        for (int i = 0; i < floats.Length; i++) Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(back.GetFloat("f" + i)));
        for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], back.GetInt("i" + i));
        Assert.Equal("ok", back.GetString("key with \"odd\" characters / 🚚"));
        // The lone half of a surrogate pair comes back as U+FFFD, the replacement character; the
        // rest of the text is kept.
        Assert.Equal("truck \uFFFD", back.GetString("half an emoji"));
        Assert.False(back.HasKey("gone"));
        Assert.True(back.HasKey("i0"));
        // a key read as another kind gives the default, as the game's store does
        Assert.Equal(7, back.GetInt("s1", 7));
        Assert.Equal("d", back.GetString("i1", "d"));
        Assert.Equal(2.5f, back.GetFloat("missing", 2.5f));

        back.DeleteAll();
        back.Flush();
        // A third store reads the file, so this shows that the deletion was written and not only
        // made in memory.
        Assert.Equal(0, new SettingsStore(path).Count);
        Assert.True(back.LastWriteSucceeded);
    }

    [Fact]
    public void The_static_settings_live_in_the_persistent_data_folder_and_survive_a_restart()
    {
        Settings.SetInt("coins", 120);
        Settings.SetString("name", "Ada");
        Assert.Equal(Path.Combine(AppInfo.PersistentDataPath, "settings.json"), Settings.Store.FilePath);
        Assert.StartsWith(host.Folder, Settings.Store.FilePath, StringComparison.Ordinal);
        // Drops the store held in memory, so the reads below have to come from the file. There is
        // no Flush in this test: the values must be on disk by the time it is opened again.
        Settings.Reset(); // as if the game started again
        Assert.Equal(120, Settings.GetInt("coins"));
        Assert.Equal("Ada", Settings.GetString("name"));
    }

    [Fact]
    public void A_reader_never_sees_a_half_written_file_and_a_leftover_temporary_file_is_removed()
    {
        var path = File();
        System.IO.File.WriteAllText(path + ".tmp", "{ \"values\": { \"half"); // a crash mid-write, long ago
        var store = new SettingsStore(path);
        Assert.False(System.IO.File.Exists(path + ".tmp"));
        store.SetString("blob", new string('a', 200_000));
        // The file must exist with a full blob before the reader starts, or its first read would
        // count as a failure.
        store.Flush();
        Assert.False(System.IO.File.Exists(path + ".tmp"));

        int reads = 0;
        var failures = new List<string>();
        using var stop = new CancellationTokenSource();
        var reader = new Thread(() =>
        {
            // Reads the file over and over while the main thread writes. A torn file shows up as a
            // parse error, a missing key or a wrong length, and a moment without the file as an
            // IOException; all of them land in failures.
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var doc = JsonDocument.Parse(System.IO.File.ReadAllBytes(path));
                    var text = doc.RootElement.GetProperty("values").GetProperty("blob").GetProperty("s").GetString()!;
                    if (text.Length != 200_000) failures.Add($"length {text.Length}");
                    reads++;
                }
                catch (Exception e) when (e is JsonException or IOException or KeyNotFoundException) { failures.Add(e.Message); }
            }
        });
        reader.Start();
        // Each text has the same length but another letter, so the reader can check the length
        // without knowing which write it caught.
        for (int i = 0; i < 200; i++) store.SetString("blob", new string((char)('a' + i % 26), 200_000));
        store.Flush();
        // Gives the reader up to five seconds for more than 20 reads; the test itself asks only
        // for one.
        SpinWait.SpinUntil(() => reads > 20, 5000);
        stop.Cancel();
        // failures is filled by the reader thread, so it is looked at only after that thread has
        // ended.
        reader.Join();

        Assert.Empty(failures);
        Assert.True(reads > 0);
        // The last write wins: 199 % 26 = 17, the letter 'r'.
        Assert.Equal(new string((char)('a' + 199 % 26), 200_000), new SettingsStore(path).GetString("blob"));

        // a stale temporary file next to a good one changes nothing either, and goes
        System.IO.File.WriteAllText(path + ".tmp", "garbage");
        Assert.Equal(200_000, new SettingsStore(path).GetString("blob").Length);
        Assert.False(System.IO.File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Valid JSON can still count as corrupt here: an array at the top, no "values" at all,
    /// "values" that is not an object, or a key that is not valid text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\": 1}")]
    [InlineData("{\"values\": [1]}")]
    [InlineData("{\"values\": {\"\\ud83d\": {\"i\": 1}}}")]
    [InlineData("{\"values\": {\"a\": {\"i\": 1}, \"b\": {\"f\": tru")]
    [InlineData("\u0000\u0001\u0002 binary")]
    public void A_corrupt_file_is_moved_aside_with_a_log_line_and_the_store_starts_empty(string content)
    {
        var path = File();
        System.IO.File.WriteAllText(path, content);
        using var log = EngineLog.Capture();

        var store = new SettingsStore(path);

        Assert.Equal(0, store.Count);
        // The damaged file is moved, not copied, and no new one is written until a value changes.
        Assert.False(System.IO.File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(host.Folder, "settings.json.corrupt-*"));
        // The user's data is kept unchanged under the new name, so it can still be looked into by
        // hand.
        Assert.Equal(content, System.IO.File.ReadAllText(aside));
        var line = Assert.Single(log.Lines, l => l.Message.Contains("could not be read", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(path, line.Message, StringComparison.Ordinal);
        Assert.Contains(aside, line.Message, StringComparison.Ordinal);

        store.SetInt("coins", 3); // the store works on
        store.Flush();
        Assert.Equal(3, new SettingsStore(path).GetInt("coins"));
    }

    /// <summary>
    /// In these cases the file as a whole parses and only one entry is bad. The reason quotes the
    /// value as it stands in the file: 3000000000 is above int.MaxValue, 2147483647, and 1e39 is
    /// above the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("{}", "the entry has no value")]
    [InlineData("{\"i\": 1.5}", "1.5 where a whole number is stored")]
    [InlineData("{\"i\": \"12\"}", "\"12\" where a whole number is stored")]
    [InlineData("{\"i\": 3000000000}", "3000000000 is beyond the 32-bit range")]
    [InlineData("{\"i\": -99999999999999999999999}", "-99999999999999999999999 is beyond the 32-bit range")]
    [InlineData("{\"f\": true}", "true where a number is stored")]
    [InlineData("{\"f\": 1e39}", "1e39 where a number is stored")]
    [InlineData("{\"s\": 7}", "7 where a text is stored")]
    [InlineData("{\"s\": \"\\ud83d\"}", "\"\\ud83d\" is not valid text")]
    [InlineData("5", "5 is not an entry")]
    public void One_unreadable_entry_takes_its_default_with_a_warning_and_the_rest_is_kept(string entry, string why)
    {
        var path = File();
        // The bad entry stands between two good ones, so this also shows that reading goes on
        // after it.
        var content = "{\"version\": 1, \"values\": {\"level\": {\"i\": 17}, \"coins\": " + entry + ", \"name\": {\"s\": \"Ada\"}}}";
        System.IO.File.WriteAllText(path, content);
        using var log = EngineLog.Capture();

        var store = new SettingsStore(path);

        Assert.Equal(17, store.GetInt("level"));
        Assert.Equal("Ada", store.GetString("name"));
        // The entry is dropped, not stored as 0, so each caller's own default applies.
        Assert.False(store.HasKey("coins"));
        Assert.Equal(-1, store.GetInt("coins", -1));
        var copy = Assert.Single(Directory.GetFiles(host.Folder, "settings.json.corrupt-*"));
        // Here the file is copied rather than moved aside, because the store still uses the rest
        // of it.
        Assert.Equal(content, System.IO.File.ReadAllText(copy));
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal($"Settings entry 'coins' in {path} could not be read ({why}); it takes its default. A copy of the file is kept at {copy}.", line.Message);

        store.SetInt("coins", 3);
        store.Flush();
        var back = new SettingsStore(path);
        Assert.Equal((17, 3, "Ada"), (back.GetInt("level"), back.GetInt("coins"), back.GetString("name")));
    }

    [Fact]
    public void Only_the_newest_set_aside_copies_are_kept()
    {
        var path = File();
        var old = Path.Combine(host.Folder, "settings.json.corrupt-20200101-000000");
        System.IO.File.WriteAllText(old, "long ago");
        // Each round sets one bad file aside, six more than are kept, so "bad 0" to "bad 5" and
        // the old copy from 2020 must go.
        for (int n = 0; n < SettingsStore.KeptCorruptCopies + 6; n++)
        {
            System.IO.File.WriteAllText(path, "bad " + n);
            _ = new SettingsStore(path);
        }
        var kept = Directory.GetFiles(host.Folder, "settings.json.corrupt-*").Select(System.IO.File.ReadAllText).Order().ToArray();
        // Both sides are sorted as text, where "bad 10" comes before "bad 6", so the order of the
        // files on disk does not matter.
        Assert.Equal(Enumerable.Range(6, SettingsStore.KeptCorruptCopies).Select(n => "bad " + n).Order().ToArray(), kept);
    }

    [Fact]
    public void Two_corrupt_files_in_the_same_second_are_both_kept()
    {
        var path = File();
        System.IO.File.WriteAllText(path, "first bad");
        _ = new SettingsStore(path);
        System.IO.File.WriteAllText(path, "second bad");
        // The time in the name goes only to the second, so a copy made within the same second
        // needs a different name or it would replace the first.
        _ = new SettingsStore(path);
        var kept = Directory.GetFiles(host.Folder, "settings.json.corrupt-*").Select(System.IO.File.ReadAllText).Order().ToArray();
        Assert.Equal(["first bad", "second bad"], kept);
    }

    public static TheoryData<string> Blockers() => ["parent is a regular file", "path is a directory"];

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_failed_write_is_logged_keeps_the_value_in_memory_and_the_next_change_writes_again(string blocker)
    {
        var blockedDir = Path.Combine(host.Folder, "blocked");
        var path = Path.Combine(blockedDir, "settings.json");
        // A regular file where the folder should be stops the folder from being made; a directory
        // at the file's own path stops the file from being put in place.
        if (blocker == "parent is a regular file") System.IO.File.WriteAllText(blockedDir, "in the way");
        else Directory.CreateDirectory(path);
        using var log = EngineLog.Capture();

        var store = new SettingsStore(path);
        store.SetInt("level", 4);
        store.SetInt("coins", 50);
        // Returns although the write fails; the failure shows only in LastWriteSucceeded and the
        // log.
        store.Flush();

        Assert.False(store.LastWriteSucceeded);
        Assert.Equal(4, store.GetInt("level"));
        Assert.Equal(50, store.GetInt("coins"));
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error); // logged once, not at every change
        Assert.Contains("could not be written", error.Message, StringComparison.Ordinal);
        Assert.Contains(path, error.Message, StringComparison.Ordinal);

        if (blocker == "parent is a regular file") System.IO.File.Delete(blockedDir);
        else Directory.Delete(path);
        // A single changed key is enough, because the whole set of values is written each time.
        store.SetInt("coins", 60);
        store.Flush();

        Assert.True(store.LastWriteSucceeded);
        // The recovery is logged as well, so the earlier error does not stand as the last word.
        Assert.True(log.Contains("written to", LogLevel.Info));
        var back = new SettingsStore(path);
        Assert.Equal(4, back.GetInt("level")); // the value that never reached the disk is there now
        Assert.Equal(60, back.GetInt("coins"));
        // Neither the failed attempts nor the good one may leave a temporary file behind.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }
}

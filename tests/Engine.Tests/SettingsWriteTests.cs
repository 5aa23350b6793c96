using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace Engine.Tests;

/// <summary>How the running game's settings reach the disk: after each frame, off the main thread, forced at a pause, a loss of focus and quitting.</summary>
public sealed class SettingsWriteTests : IDisposable
{
    /// <summary>The longest a change may wait before it is on disk (it is one frame and a write or two, a few milliseconds).</summary>
    static readonly TimeSpan Bound = TimeSpan.FromMilliseconds(250);

    readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    static int? Stored(string path, string key)
    {
        if (!File.Exists(path)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.GetProperty("values").TryGetProperty(key, out var entry) ? entry.GetProperty("i").GetInt32() : null;
    }

    sealed class Changer : Behaviour
    {
        public int Frame;
        public readonly List<int?> SeenOnDisk = [];

        public override void Update()
        {
            Frame++;
            for (int i = 0; i < 10; i++) Settings.SetInt("n" + i, Frame);
            SeenOnDisk.Add(Stored(Settings.Store.FilePath, "n0"));
        }
    }

    [Fact]
    public void A_frames_changes_are_written_after_the_frame_together()
    {
        var changer = new GameObject("Changer").AddComponent<Changer>();
        long before = Settings.Store.Writes;

        host.Step(6);
        Settings.Flush();

        // nothing was written inside the frame that made the change
        for (int frame = 1; frame <= 6; frame++) Assert.True((changer.SeenOnDisk[frame - 1] ?? 0) < frame, $"frame {frame} found its change on disk already");
        var path = Settings.Store.FilePath;
        for (int i = 0; i < 10; i++) Assert.Equal(6, Stored(path, "n" + i));
        long writes = Settings.Store.Writes - before;
        Assert.InRange(writes, 1, 6); // ten changes a frame, at most one write a frame
    }

    public static TheoryData<string, Action<TestHost>> Moments() => new()
    {
        { "minimised (a pause)", t => { t.Host.Window.Minimized = true; t.Step(); } },
        { "focus lost", t => t.World.RaiseFocus(false) },
        { "window closed (quitting)", t => { t.Host.Window.CloseRequested = true; t.Step(); } },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_change_outside_any_frame_is_on_disk_as_soon_as_the_game_is(string moment, Action<TestHost> happen)
    {
        host.Step();
        Settings.SetInt("coins", 42); // no frame ends after this: only the moment itself can write it
        Assert.True(Settings.Store.CommitsAtFrameEnd);

        happen(host);

        Assert.True(Stored(Settings.Store.FilePath, "coins") == 42, moment);
    }

    [Fact]
    public void A_game_killed_at_any_moment_keeps_every_change_older_than_the_bound()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "SettingsChild.dll");
        int seed = Environment.TickCount;
        var random = new Random(seed);
        var trials = Enumerable.Range(0, 6).Select(i => (Folder: Path.Combine(host.Folder, "kill" + i), Wait: random.Next(300, 700))).ToArray();
        try { Parallel.ForEach(trials, trial => KillAndCheck(child, trial.Folder, trial.Wait)); }
        catch (AggregateException e) { Assert.Fail($"seed {seed}: {e.InnerException?.Message}"); }
    }

    static void KillAndCheck(string child, string folder, int waitMs)
    {
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(folder);
        start.Environment["TRUCKPARK_DATA_DIR"] = folder;
        using var process = Process.Start(start)!;
        var clock = Stopwatch.StartNew();
        var frames = new ConcurrentQueue<(int Frame, TimeSpan At)>();
        var running = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (!int.TryParse(e.Data, out int frame)) return;
            frames.Enqueue((frame, clock.Elapsed));
            running.Set();
        };
        process.BeginOutputReadLine();
        // the wait counts from the first ended frame, not from the start: on a slow machine the child
        // may need longer than the whole wait before its loop runs, and nothing would be left to check
        Assert.True(running.Wait(TimeSpan.FromSeconds(30)), "the child did not start");
        Thread.Sleep(waitMs);

        var killedAt = clock.Elapsed;
        process.Kill();
        process.WaitForExit();

        // a frame printed before killedAt - Bound had ended (and its changes were made) before that
        int mustHave = frames.Where(f => f.At < killedAt - Bound).Select(f => f.Frame).DefaultIfEmpty(0).Max();
        using var log = EngineLog.Capture();
        var store = new SettingsStore(Path.Combine(folder, "settings.json"));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        int a = store.GetInt("a"), b = store.GetInt("b");
        Assert.Equal(a, b); // one frame's changes are written together
        Assert.True(a >= mustHave, $"killed after {waitMs} ms: frame {mustHave} ended {Bound.TotalMilliseconds} ms before the kill but the disk holds frame {a}");
        Assert.True(mustHave > 0, "the child ran no frame early enough to check");
    }
}

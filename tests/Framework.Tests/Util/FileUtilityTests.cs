/*
 * Checks FileUtility against real folders: how a path and a TargetDirectory become a full path,
 * what each operation returns, and which lines it logs. Most tests create a HostFixture first,
 * because the roots come from its temporary folders and the log assertions read its Capture.
 * Failures are expected as false or null results plus a console line, not as exceptions, except
 * for an undefined root. The disk-full and read-only cases need Linux features and return early,
 * without asserting anything, where those are unavailable.
 */
using System.Diagnostics;
using System.Text;
using Framework.Tests.Support;
using Quarnel;
using Quarnel.Engine;

namespace Framework.Tests.Util;

public class FileUtilityTests
{
    [Fact]
    public void Full_paths_under_each_root()
    {
        using var host = new HostFixture();
        Assert.Equal("a/b.txt", FileUtility.GetGlobalPathToFile("a/b.txt", TargetDirectory.Global));
        Assert.Equal(Path.Combine(Application.PersistentDataPath, "a/b.txt"), FileUtility.GetGlobalPathToFile("a/b.txt", TargetDirectory.PersistentDataPath));
        Assert.Equal(Path.Combine(Application.TemporaryCachePath, "x"), FileUtility.GetGlobalPathToFile("x", TargetDirectory.Cache));
        Assert.Equal(Path.Combine(Application.DataPath, "x"), FileUtility.GetGlobalPathToFile("x", TargetDirectory.DataPath));
        // Packaged assets resolve to an address inside an archive, not to a plain file system
        // path, so the result can't be passed to System.IO.
        Assert.Equal("jar:file://" + Application.DataPath + "!/assets/x", FileUtility.GetGlobalPathToFile("x", TargetDirectory.StreamingAssets));
        // An absolute path comes back unchanged even when a root is given. Building the path does
        // not refuse it; the file operations do, as the test of climbing paths shows.
        Assert.Equal("/abs/y", FileUtility.GetGlobalPathToFile("/abs/y", TargetDirectory.Cache));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => FileUtility.GetGlobalPathToFile("x", (TargetDirectory)7));
        Assert.Equal("targetDirectory", error.ParamName);
    }

    /// <summary>
    /// In the first case the empty part is skipped and "b/" gets no second slash, giving "a/b/c".
    /// The last case shows that a trailing slash on the final part is kept.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "", "b/", "c" }, "a/b/c")]
    [InlineData(new[] { "", "a" }, "a")]
    [InlineData(new[] { "a/", "b/" }, "a/b/")]
    public void CombinePath_joins_non_empty_parts(string[] parts, string expected)
    {
        Assert.Equal(expected, FileUtility.CombinePath(parts));
    }

    [Fact]
    public void Protocol_and_error_code_helpers()
    {
        Assert.Equal("file:///data/x", FileUtility.FixPathFileProtocol("/data/x"));
        Assert.Equal("http://h/x", FileUtility.FixPathFileProtocol("http://h/x"));
        // 112 is 0x70, placed in the low 16 bits of 0x80070000. The cast is unchecked because the
        // value exceeds int.MaxValue and becomes a negative int.
        Assert.Equal(unchecked((int)0x80070070), FileUtility.GetHResultFromErrorCode(112));
        Assert.Equal(112, FileUtility.GetErrorCodeFromHresult(unchecked((int)0x80070070)));
    }

    [Fact]
    public void Write_read_move_and_delete_under_persistent_data()
    {
        using var host = new HostFixture();
        const TargetDirectory root = TargetDirectory.PersistentDataPath;

        Assert.Null(FileUtility.ReadTextFile("missing.txt", root));
        Assert.True(FileUtility.WriteTextFile("d1/d2/f.txt", "héllo", root));
        Assert.True(FileUtility.DirectoryExists("d1/d2", root));
        Assert.Equal("héllo", FileUtility.ReadTextFile("d1/d2/f.txt", root));
        // UTF-8 without a byte-order mark
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), FileUtility.ReadBinaryFile("d1/d2/f.txt", root));

        Assert.True(FileUtility.WriteTextFile("other.txt", "other", root));
        // A move never overwrites here: with the target occupied it returns false, and both files
        // keep their place and content.
        Assert.False(FileUtility.MoveFile("d1/d2/f.txt", "other.txt", root));
        Assert.True(FileUtility.FileExists("d1/d2/f.txt", root));
        Assert.Equal("other", FileUtility.ReadTextFile("other.txt", root));

        Assert.False(FileUtility.MoveFile("nothing.txt", "moved.txt", root));
        // The folder d3 does not exist yet, so the move has to create the target's parent.
        Assert.True(FileUtility.MoveFile("d1/d2/f.txt", "d3/moved.txt", root));
        Assert.Equal("héllo", FileUtility.ReadTextFile("d3/moved.txt", root));

        Assert.True(FileUtility.DeleteFile("d3/moved.txt", root));
        Assert.False(FileUtility.FileExists("d3/moved.txt", root));
        Assert.True(FileUtility.DeleteDirectory("d1", root));
        Assert.False(FileUtility.DirectoryExists("d1", root));

        // Only the move onto an occupied path may log an error. Reading the missing file and
        // moving the missing source report failure through their return values, without an error
        // line.
        var errors = host.Capture.Lines.Where(l => l.Level == Engine.Diagnostics.LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(["Cannot move file to the occupied path."], errors);
    }

    /// <summary>
    /// The fixture's persistent root ends in "data", so "../data-next-door" resolves to a sibling
    /// whose full path starts with the same characters; comparing prefixes without a separator
    /// would let it through. The second case enters a folder before climbing out, and "{folder}"
    /// becomes an absolute path outside the root.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt", TargetDirectory.PersistentDataPath)]
    [InlineData("d/../../outside.txt", TargetDirectory.PersistentDataPath)]
    [InlineData("../data-next-door/outside.txt", TargetDirectory.PersistentDataPath)]
    [InlineData("{folder}/outside.txt", TargetDirectory.PersistentDataPath)]
    [InlineData("../outside.txt", TargetDirectory.Cache)]
    public void A_path_that_climbs_out_of_its_root_is_refused_for_every_operation(string path, TargetDirectory root)
    {
        using var host = new HostFixture();
        path = path.Replace("{folder}", host.Folder, StringComparison.Ordinal);
        // An empty path yields the root itself. Path.Combine drops the root when the second part
        // is absolute, so this also finds the right file for the "{folder}" case.
        var outside = Path.GetFullPath(Path.Combine(FileUtility.GetGlobalPathToFile("", root), path));
        Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
        // The file must really exist; otherwise the false and null results below could just mean
        // that nothing was found.
        File.WriteAllText(outside, "secret");

        Assert.False(FileUtility.FileExists(path, root));
        Assert.Null(FileUtility.ReadTextFile(path, root));
        Assert.Null(FileUtility.ReadBinaryFile(path, root));
        Assert.False(FileUtility.WriteTextFile(path, "overwritten", root));
        Assert.False(FileUtility.WriteTextFileAtomic(path, "overwritten", root));
        bool? asyncResult = null;
        FileUtility.WriteBinaryFileAsync(path, [1], root, ok => asyncResult = ok);
        // Asserted without waiting, so a refused path must invoke the callback before
        // WriteBinaryFileAsync returns; a result still null would fail here.
        Assert.False(asyncResult);
        Assert.False(FileUtility.DeleteFile(path, root));
        // Both ends of a move are checked: here the source lies outside the root, and below, once
        // inside.txt exists, the destination does.
        Assert.False(FileUtility.MoveFile(path, "inside.txt", root));
        Assert.True(FileUtility.WriteTextFile("inside.txt", "mine", root));
        Assert.False(FileUtility.MoveFile("inside.txt", path, root));
        // The parent of "../outside.txt" is "..", so this asks to delete the folder that holds the
        // root. The file contents read afterwards prove that nothing was removed.
        Assert.False(FileUtility.DeleteDirectory(Path.GetDirectoryName(path) + "/", root));

        Assert.Equal("secret", File.ReadAllText(outside));
        Assert.Equal("mine", FileUtility.ReadTextFile("inside.txt", root));
        var warnings = host.Capture.Lines.Where(l => l.Level == Engine.Diagnostics.LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.NotEmpty(warnings);
        Assert.All(warnings, w => Assert.StartsWith("Refused the path '", w, StringComparison.Ordinal));
        // a path that wanders but stays inside is fine
        Assert.True(FileUtility.WriteTextFile("d/../inside2.txt", "ok", root));
        Assert.Equal("ok", FileUtility.ReadTextFile("inside2.txt", root));
    }

    [Fact]
    public void Atomic_write_replaces_the_file_and_leaves_no_temporary()
    {
        using var host = new HostFixture();
        Assert.True(FileUtility.WriteTextFileAtomic("p/a.json", "one", TargetDirectory.PersistentDataPath));
        // The second write meets an existing file, so it covers replacement as well as creation.
        // The folder listing below would reveal any temporary file left beside the target.
        Assert.True(FileUtility.WriteTextFileAtomic("p/a.json", "two", TargetDirectory.PersistentDataPath));
        Assert.Equal("two", FileUtility.ReadTextFile("p/a.json", TargetDirectory.PersistentDataPath));
        Assert.Equal(["a.json"], Directory.GetFiles(Path.Combine(Application.PersistentDataPath, "p")).Select(Path.GetFileName));
    }

    [Fact]
    public void Packaged_assets_are_read_only_with_their_two_refusal_texts()
    {
        using var host = new HostFixture();
        const TargetDirectory sa = TargetDirectory.StreamingAssets;
        Assert.False(FileUtility.WriteTextFile("x.txt", "x", sa));
        Assert.False(FileUtility.WriteBinaryFileAtomic("x.txt", [1], sa));
        Assert.False(FileUtility.CreateDirectory("d", sa));
        Assert.False(FileUtility.DeleteFile("x.txt", sa));
        Assert.False(FileUtility.MoveFile("a", "b", sa));
        Assert.False(FileUtility.DeleteDirectory("d", sa));
        bool? asyncResult = null;
        FileUtility.WriteBinaryFileAsync("x.txt", [1], sa, ok => asyncResult = ok);
        Assert.False(asyncResult);

        var lines = host.Capture.Lines.Select(l => l.Message).ToList();
        // Seven refused calls give seven lines: the three match the text, atomic and async writes,
        // and the four match creating a directory, deleting a file, moving, and deleting a
        // directory.
        Assert.Equal(3, lines.Count(l => l == "You can't write to Streaming assets in runtime!"));
        Assert.Equal(4, lines.Count(l => l == "You can't modify Streaming Assets in runtime!"));
        Assert.False(Directory.Exists(Path.Combine(Application.StreamingAssetsPath, "d")));
    }

    [Fact]
    public void Packaged_text_is_read_line_by_line_and_an_empty_file_is_missing()
    {
        // Declared before the host because the host's options need its path. Using declarations
        // are disposed in reverse, so the host goes first and the folder is deleted last.
        using var assets = new AssetsFolder();
        assets.WriteText("StreamingAssets/sub/t.txt", "a\r\nb");
        assets.WriteBytes("StreamingAssets/empty.bin", []);
        assets.WriteText("outside.txt", "secret");
        using var host = new HostFixture(o => o.AssetsPath = assets.Path);
        const TargetDirectory sa = TargetDirectory.StreamingAssets;

        Assert.True(FileUtility.FileExists("sub/t.txt", sa));
        // Text is rebuilt from lines, each ended with "\n": "a\r\nb" becomes "a\nb\n", gaining a
        // final newline. The binary read below returns the four stored bytes unchanged.
        Assert.Equal("a\nb\n", FileUtility.ReadTextFile("sub/t.txt", sa));
        Assert.Equal(Encoding.UTF8.GetBytes("a\r\nb"), FileUtility.ReadBinaryFile("sub/t.txt", sa));
        // A file of zero length counts as absent, so its binary read gives null and not an empty
        // array.
        Assert.False(FileUtility.FileExists("empty.bin", sa));
        Assert.Null(FileUtility.ReadBinaryFile("empty.bin", sa));
        // The file exists next to the StreamingAssets folder, so null here means that the climb
        // was refused.
        Assert.Null(FileUtility.ReadTextFile("../outside.txt", sa));
        Assert.True(FileUtility.DirectoryExists("sub", sa));
    }

    [Fact]
    public void A_full_disk_is_reported_as_a_failed_write()
    {
        // On Linux, each write to this device fails with "no space left", which gives a full disk
        // without filling one.
        if (!File.Exists("/dev/full"))
            return; // not a Linux machine
        using var host = new HostFixture();
        Assert.False(FileUtility.WriteBinaryFile("/dev/full", new byte[64], TargetDirectory.Global));

        // Unlike a refused path, this failure may arrive on another thread, so the test waits for
        // the callback, at most ten seconds, before reading the result.
        using var done = new ManualResetEventSlim();
        bool? asyncResult = null;
        FileUtility.WriteBinaryFileAsync("/dev/full", new byte[64], TargetDirectory.Global, ok =>
        {
            asyncResult = ok;
            done.Set();
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(asyncResult);
        // One error comes from the synchronous write and one from the asynchronous write.
        Assert.Equal(2, host.Capture.Lines.Count(l => l.Level == Engine.Diagnostics.LogLevel.Error && l.Message.Contains("(DiskFull)", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_small_full_file_system_keeps_the_old_file_on_an_atomic_write()
    {
        using var mount = TmpfsMount.TryCreate("size=64k");
        if (mount == null)
            return; // mounting needs privileges this machine does not give
        using var host = new HostFixture();
        var target = Path.Combine(mount.Path, "save.json");
        Assert.True(FileUtility.WriteTextFileAtomic(target, "old", TargetDirectory.Global));
        // The 256 KiB of data is four times the size of the mount, so the write must fail partway.
        // The old content has to survive, and the partial temporary file must be gone from the
        // listing.
        Assert.False(FileUtility.WriteBinaryFileAtomic(target, new byte[256 * 1024], TargetDirectory.Global));
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Equal(["save.json"], Directory.GetFiles(mount.Path).Select(Path.GetFileName));
        Assert.Contains(host.Capture.Lines, l => l.Message.Contains("(DiskFull)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_read_only_root_refuses_writes_and_reports_them()
    {
        using var mount = TmpfsMount.TryCreate("size=64k,ro");
        if (mount == null)
            return;
        using var host = new HostFixture();
        Assert.False(FileUtility.WriteTextFile(Path.Combine(mount.Path, "a.txt"), "x", TargetDirectory.Global));
        Assert.False(FileUtility.CreateDirectory(Path.Combine(mount.Path, "d"), TargetDirectory.Global));
        Assert.Null(FileUtility.ReadTextFile(Path.Combine(mount.Path, "a.txt"), TargetDirectory.Global));
        // The write and the directory creation each report the condition. The read of a missing
        // file returns null and adds no such line.
        Assert.Equal(2, host.Capture.Lines.Count(l => l.Level == Engine.Diagnostics.LogLevel.Error && l.Message.Contains("(ReadOnlyFileSystem)", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Plain numbers such as 28 are system error codes whose meaning depends on the platform: 5 is
    /// an I/O error on Linux but access denied on Windows, so the expected condition does too.
    /// Codes wrapped by GetHResultFromErrorCode (112, 39, 32) are Windows codes in HRESULT form and
    /// must classify the same on every system.
    /// </summary>
    public static TheoryData<Exception, IoErrorCondition> ErrorCases() => new()
    {
        { new IOException("no space", 28), OperatingSystem.IsWindows() ? IoErrorCondition.Other : IoErrorCondition.DiskFull },
        { new IOException("quota", 122), OperatingSystem.IsWindows() ? IoErrorCondition.Other : IoErrorCondition.DiskFull },
        { new IOException("read-only", 30), OperatingSystem.IsWindows() ? IoErrorCondition.Other : IoErrorCondition.ReadOnlyFileSystem },
        { new IOException("io", 5), OperatingSystem.IsWindows() ? IoErrorCondition.AccessDenied : IoErrorCondition.Other },
        { new IOException("disk full", FileUtility.GetHResultFromErrorCode(112)), IoErrorCondition.DiskFull },
        { new IOException("handle disk full", FileUtility.GetHResultFromErrorCode(39)), IoErrorCondition.DiskFull },
        { new IOException("sharing", FileUtility.GetHResultFromErrorCode(32)), IoErrorCondition.SharingViolation },
        { new UnauthorizedAccessException(), IoErrorCondition.AccessDenied },
        { new FileNotFoundException(), IoErrorCondition.NotFound },
        { new DirectoryNotFoundException(), IoErrorCondition.NotFound },
        { new InvalidOperationException(), IoErrorCondition.Other },
    };

    [Theory]
    [MemberData(nameof(ErrorCases))]
    public void Errors_are_classified_by_condition(Exception error, IoErrorCondition expected)
    {
        Assert.Equal(expected, FileUtility.GetErrorCondition(error));
    }

    /// <summary>A private tmpfs for one test; none when this machine does not allow mounting.</summary>
    sealed class TmpfsMount : IDisposable
    {
        TmpfsMount(string path) => Path = path;

        public string Path { get; }

        /// <summary>
        /// Gives null when the system is not Linux or the mount command fails, and removes the
        /// folder it made in the latter case. Callers must check for null and end the test.
        /// </summary>
        public static TmpfsMount? TryCreate(string options)
        {
            if (!OperatingSystem.IsLinux())
                return null;
            var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "truckpark-tmpfs-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(path);
            if (Run("mount", $"-t tmpfs -o {options} tmpfs {path}"))
                return new TmpfsMount(path);
            Directory.Delete(path);
            return null;
        }

        public void Dispose()
        {
            // Unmounting comes first, so that the delete meets the bare mount point and not the
            // mounted file system. The result is ignored, and an IOException from the delete does
            // not fail the test.
            Run("umount", Path);
            try
            {
                Directory.Delete(Path, true);
            }
            catch (IOException)
            {
            }
        }

        /// <summary>
        /// True only for a program that started and exited with code 0 within ten seconds. A
        /// program that can't be started raises Win32Exception, which counts as false.
        /// </summary>
        static bool Run(string file, string args)
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true });
                if (p == null)
                    return false;
                p.WaitForExit(10_000);
                // HasExited is tested first because the wait can time out, and ExitCode throws
                // while the process is still running.
                return p.HasExited && p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return false;
            }
        }
    }
}

using System.Text;
using Quarnel.Engine;

namespace Quarnel;

/// <summary>
/// File access relative to the application's roots. Reads give none on failure; writes, moves and
/// deletes report failure to the caller (and log it), so nobody mistakes a full disk for a save.
/// The packaged assets are read-only. A path that resolves outside its root ("../..", an absolute
/// path elsewhere) is refused with a warning, whatever the operation.
/// </summary>
public static class FileUtility
{
    public const string FileProtocol = "file://";
    public const string DirectorySeparatorString = "/";
    public const string StreamingAssetsWriteRefusal = "You can't write to Streaming assets in runtime!";
    public const string StreamingAssetsModifyRefusal = "You can't modify Streaming Assets in runtime!";

    const string PackagedAssetsFormat = "jar:file://{0}!/assets";
    const string PackagedAssetsMarker = "!/assets";
    static readonly UTF8Encoding Utf8NoBom = new(false);

    public static string GetGlobalPathToFile(string relativeFilePath, TargetDirectory targetDirectory) => targetDirectory switch
    {
        TargetDirectory.Global => relativeFilePath,
        TargetDirectory.DataPath => Path.Combine(Application.DataPath, relativeFilePath),
        TargetDirectory.PersistentDataPath => Path.Combine(Application.PersistentDataPath, relativeFilePath),
        TargetDirectory.Cache => Path.Combine(Application.TemporaryCachePath, relativeFilePath),
        TargetDirectory.StreamingAssets => Path.Combine(string.Format(System.Globalization.CultureInfo.InvariantCulture, PackagedAssetsFormat, Application.DataPath), relativeFilePath),
        _ => throw new ArgumentOutOfRangeException(nameof(targetDirectory), targetDirectory, null),
    };

    public static bool FileExists(string relativePath, TargetDirectory targetDirectory = TargetDirectory.Global)
    {
        try
        {
            var full = GetGlobalPathToFile(relativePath, targetDirectory);
            if (targetDirectory == TargetDirectory.StreamingAssets)
                return ResolvePackagedAsset(full) != null;
            return Confine(relativePath, targetDirectory, full) is { } inside && File.Exists(inside);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static bool DirectoryExists(string relativeDirectory, TargetDirectory targetDirectory = TargetDirectory.Global)
    {
        try
        {
            var full = GetGlobalPathToFile(relativeDirectory, targetDirectory);
            if (targetDirectory == TargetDirectory.StreamingAssets)
                return PackagedAssetToLocalPath(full) is { } local && Directory.Exists(local);
            return Confine(relativeDirectory, targetDirectory, full) is { } inside && Directory.Exists(inside);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static byte[]? ReadBinaryFile(string relativePath, TargetDirectory targetDirectory = TargetDirectory.Global)
        => Read(relativePath, targetDirectory, File.ReadAllBytes, File.ReadAllBytes);

    /// <summary>The file's text; packaged text is read line by line, so its line ends come back as "\n".</summary>
    public static string? ReadTextFile(string relativePath, TargetDirectory targetDirectory = TargetDirectory.Global)
        => Read(relativePath, targetDirectory, ReadLines, static full => File.ReadAllText(full, Encoding.UTF8));

    // None when the file is missing or unreadable; only an unreadable one is logged.
    static T? Read<T>(string relativePath, TargetDirectory targetDirectory, Func<string, T> readPackaged, Func<string, T> readFile)
        where T : class
    {
        string? full = null;
        try
        {
            full = GetGlobalPathToFile(relativePath, targetDirectory);
            if (targetDirectory == TargetDirectory.StreamingAssets)
                return ResolvePackagedAsset(full) is { } local ? readPackaged(local) : null;
            full = Confine(relativePath, targetDirectory, full);
            return full != null && File.Exists(full) ? readFile(full) : null;
        }
        catch (Exception e)
        {
            ReportReadFailure(full ?? relativePath, e);
            return null;
        }
    }

    /// <summary>Writes the whole file, creating missing parent folders. False (and an error line) when it did not reach the disk.</summary>
    public static bool WriteBinaryFile(string relativePath, byte[] data, TargetDirectory targetDirectory = TargetDirectory.Global)
    {
        if (RefuseStreamingAssets(targetDirectory, StreamingAssetsWriteRefusal))
            return false;
        string? full = null;
        try
        {
            full = Confine(relativePath, targetDirectory, GetGlobalPathToFile(relativePath, targetDirectory));
            if (full == null || !EnsureParentDirectory(full))
                return false;
            File.WriteAllBytes(full, data);
            return true;
        }
        catch (Exception e)
        {
            ReportWriteFailure(full ?? relativePath, e);
            return false;
        }
    }

    public static bool WriteTextFile(string relativePath, string data, TargetDirectory targetDirectory = TargetDirectory.Global)
        => WriteBinaryFile(relativePath, Utf8NoBom.GetBytes(data), targetDirectory);

    /// <summary>
    /// Replaces the file all at once: the data goes to a temporary file beside it, is flushed to the
    /// disk and then renamed over the old one, so a crash leaves either the old or the new file.
    /// </summary>
    public static bool WriteBinaryFileAtomic(string relativePath, byte[] data, TargetDirectory targetDirectory = TargetDirectory.Global)
    {
        if (RefuseStreamingAssets(targetDirectory, StreamingAssetsWriteRefusal))
            return false;
        string? full = null;
        string? temp = null;
        try
        {
            full = Confine(relativePath, targetDirectory, GetGlobalPathToFile(relativePath, targetDirectory));
            if (full == null || !EnsureParentDirectory(full))
                return false;
            temp = full + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096))
            {
                stream.Write(data, 0, data.Length);
                stream.Flush(true);
            }
            File.Move(temp, full, true);
            return true;
        }
        catch (Exception e)
        {
            ReportWriteFailure(full ?? relativePath, e);
            TryDeleteQuietly(temp);
            return false;
        }
    }

    public static bool WriteTextFileAtomic(string relativePath, string data, TargetDirectory targetDirectory = TargetDirectory.Global)
        => WriteBinaryFileAtomic(relativePath, Utf8NoBom.GetBytes(data), targetDirectory);

    /// <summary>
    /// Writes on a pool thread. The callback runs there exactly once with the outcome (false also when
    /// the write was refused or could not start), so hand results to the main thread yourself.
    /// </summary>
    public static void WriteBinaryFileAsync(string relativePath, byte[] data, TargetDirectory targetDirectory, Action<bool>? callback)
    {
        if (RefuseStreamingAssets(targetDirectory, StreamingAssetsWriteRefusal))
        {
            callback?.Invoke(false);
            return;
        }
        string? full;
        FileStream stream;
        try
        {
            full = Confine(relativePath, targetDirectory, GetGlobalPathToFile(relativePath, targetDirectory));
            if (full == null || !EnsureParentDirectory(full))
            {
                callback?.Invoke(false);
                return;
            }
            stream = new FileStream(full, FileMode.Create, FileAccess.ReadWrite, FileShare.None, 4096, true);
        }
        catch (Exception e)
        {
            ReportWriteFailure(relativePath, e);
            callback?.Invoke(false);
            return;
        }
        _ = FinishAsyncWrite(stream, full, data, callback);
    }

    public static void WriteTextFileAsync(string relativePath, string data, TargetDirectory targetDirectory, Action<bool>? callback)
        => WriteBinaryFileAsync(relativePath, Utf8NoBom.GetBytes(data), targetDirectory, callback);

    static async Task FinishAsyncWrite(FileStream stream, string full, byte[] data, Action<bool>? callback)
    {
        var ok = true;
        try
        {
            await using (stream.ConfigureAwait(false))
            {
                await stream.WriteAsync(data).ConfigureAwait(false);
                await stream.FlushAsync().ConfigureAwait(false);
            }
        }
        catch (Exception e)
        {
            ReportWriteFailure(full, e);
            ok = false;
        }
        callback?.Invoke(ok);
    }

    public static bool CreateDirectory(string relativePath, TargetDirectory targetDirectory = TargetDirectory.Global)
        => Modify(relativePath, targetDirectory, static full =>
        {
            if (!Directory.Exists(full))
                Directory.CreateDirectory(full);
        });

    /// <summary>Deletes the file when it exists. True when no file is left at the path.</summary>
    public static bool DeleteFile(string relativePath, TargetDirectory targetDirectory = TargetDirectory.Global)
        => Modify(relativePath, targetDirectory, static full =>
        {
            if (File.Exists(full))
                File.Delete(full);
        });

    /// <summary>Moves within one root. Refuses an occupied target; a missing source does nothing.</summary>
    public static bool MoveFile(string oldRelativePath, string newRelativePath, TargetDirectory targetDirectory = TargetDirectory.Global)
    {
        if (RefuseStreamingAssets(targetDirectory, StreamingAssetsModifyRefusal))
            return false;
        string? newFull = null;
        try
        {
            var oldFull = Confine(oldRelativePath, targetDirectory, GetGlobalPathToFile(oldRelativePath, targetDirectory));
            newFull = Confine(newRelativePath, targetDirectory, GetGlobalPathToFile(newRelativePath, targetDirectory));
            if (oldFull == null || newFull == null || !File.Exists(oldFull))
                return false;
            if (File.Exists(newFull))
            {
                Log.Error("Cannot move file to the occupied path.");
                return false;
            }
            if (!EnsureParentDirectory(newFull))
                return false;
            File.Move(oldFull, newFull);
            return true;
        }
        catch (Exception e)
        {
            ReportWriteFailure(newFull ?? newRelativePath, e);
            return false;
        }
    }

    public static bool DeleteDirectory(string relativePath, TargetDirectory targetDirectory = TargetDirectory.Global)
        => Modify(relativePath, targetDirectory, static full =>
        {
            if (Directory.Exists(full))
                Directory.Delete(full, true);
        });

    /// <summary>Joins the non-empty parts with "/", adding a separator only where a part lacks one.</summary>
    public static string CombinePath(params string?[] paths)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < paths.Length; i++)
        {
            var part = paths[i];
            if (string.IsNullOrEmpty(part))
                continue;
            sb.Append(part);
            if (i != paths.Length - 1 && !part.EndsWith(DirectorySeparatorString, StringComparison.Ordinal))
                sb.Append(DirectorySeparatorString);
        }
        return sb.ToString();
    }

    public static string FixPathFileProtocol(string filePath)
        => filePath.Contains("://", StringComparison.Ordinal) ? filePath : FileProtocol + filePath;

    public static int GetHResultFromErrorCode(int errorCode) => unchecked(errorCode | (int)0x80070000);

    public static int GetErrorCodeFromHresult(int hResult) => unchecked(hResult ^ (int)0x80070000);

    /// <summary>Classifies a failed file call by what happened, whatever the platform's error numbering.</summary>
    public static IoErrorCondition GetErrorCondition(Exception error)
    {
        switch (error)
        {
            case FileNotFoundException or DirectoryNotFoundException:
                return IoErrorCondition.NotFound;
            case UnauthorizedAccessException:
                return IoErrorCondition.AccessDenied;
            case OutOfMemoryException or InsufficientMemoryException:
                return IoErrorCondition.OutOfMemory;
            case IOException io:
                var hr = io.HResult;
                if ((hr & unchecked((int)0xFFFF0000)) == unchecked((int)0x80070000))
                    return FromWindowsCode(GetErrorCodeFromHresult(hr));
                return OperatingSystem.IsWindows() ? FromWindowsCode(hr) : FromErrno(hr);
            default:
                return IoErrorCondition.Other;
        }
    }

    static IoErrorCondition FromWindowsCode(int code) => code switch
    {
        2 or 3 => IoErrorCondition.NotFound,
        5 => IoErrorCondition.AccessDenied,
        8 or 14 => IoErrorCondition.OutOfMemory,
        19 => IoErrorCondition.ReadOnlyFileSystem,
        32 or 33 => IoErrorCondition.SharingViolation,
        39 or 112 => IoErrorCondition.DiskFull,
        _ => IoErrorCondition.Other,
    };

    // Linux error numbers; the runtime puts the raw errno into the exception's HResult.
    static IoErrorCondition FromErrno(int errno) => errno switch
    {
        2 => IoErrorCondition.NotFound,          // ENOENT
        1 or 13 => IoErrorCondition.AccessDenied, // EPERM, EACCES
        12 => IoErrorCondition.OutOfMemory,       // ENOMEM
        11 or 26 => IoErrorCondition.SharingViolation, // EAGAIN (lock held), ETXTBSY
        28 or 122 => IoErrorCondition.DiskFull,   // ENOSPC, EDQUOT
        30 => IoErrorCondition.ReadOnlyFileSystem, // EROFS
        _ => IoErrorCondition.Other,
    };

    // One change inside a root: refused for the packaged assets; false, with the reason logged, when the disk says no.
    static bool Modify(string relativePath, TargetDirectory targetDirectory, Action<string> change)
    {
        if (RefuseStreamingAssets(targetDirectory, StreamingAssetsModifyRefusal))
            return false;
        string? full = null;
        try
        {
            full = Confine(relativePath, targetDirectory, GetGlobalPathToFile(relativePath, targetDirectory));
            if (full == null)
                return false;
            change(full);
            return true;
        }
        catch (Exception e)
        {
            ReportWriteFailure(full ?? relativePath, e);
            return false;
        }
    }

    // The full path when it stays inside its root (the root itself included); none, with a warning, when
    // it climbs out. A global path has no root to stay in.
    static string? Confine(string relativePath, TargetDirectory targetDirectory, string full)
    {
        var rootPath = targetDirectory switch
        {
            TargetDirectory.DataPath => Application.DataPath,
            TargetDirectory.PersistentDataPath => Application.PersistentDataPath,
            TargetDirectory.Cache => Application.TemporaryCachePath,
            _ => null,
        };
        if (rootPath == null)
            return full;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootPath));
        var resolved = Path.GetFullPath(full);
        if (IsInside(root, resolved))
            return resolved;
        Log.Warning("Refused the path '" + relativePath + "': it resolves outside the folder " + root + ".");
        return null;
    }

    static bool IsInside(string root, string resolved)
        => resolved == root || resolved.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    static bool RefuseStreamingAssets(TargetDirectory targetDirectory, string message)
    {
        if (targetDirectory != TargetDirectory.StreamingAssets)
            return false;
        Log.Error(message);
        return true;
    }

    static bool EnsureParentDirectory(string fullPath)
    {
        var parent = Path.GetDirectoryName(fullPath);
        if (string.IsNullOrEmpty(parent))
        {
            Log.Error("Can't get parent directory of target path " + fullPath);
            return false;
        }
        if (!Directory.Exists(parent))
            Directory.CreateDirectory(parent);
        return true;
    }

    static void ReportWriteFailure(string path, Exception e)
        => Log.Error("Could not write '" + path + "' (" + GetErrorCondition(e) + "): " + e.Message);

    static void ReportReadFailure(string path, Exception e)
    {
        if (GetErrorCondition(e) == IoErrorCondition.NotFound)
            return;
        Log.Warning("Could not read '" + path + "' (" + GetErrorCondition(e) + "): " + e.Message);
    }

    static void TryDeleteQuietly(string? path)
    {
        if (path == null)
            return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the temporary file is only litter; the failure that matters was already reported
        }
    }

    // Packaged assets: on the desktop the package URL maps onto the installation's streaming-assets
    // folder whatever package file it names. An empty file counts as missing.
    static string? ResolvePackagedAsset(string url)
    {
        var local = PackagedAssetToLocalPath(url);
        if (local == null)
            return null;
        var info = new FileInfo(local);
        return info.Exists && info.Length > 0 ? local : null;
    }

    static string? PackagedAssetToLocalPath(string url)
    {
        var marker = url.IndexOf(PackagedAssetsMarker, StringComparison.Ordinal);
        if (marker < 0 || !url.StartsWith("jar:file://", StringComparison.Ordinal) || string.IsNullOrEmpty(Application.StreamingAssetsPath))
            return null;
        var rest = url.Substring(marker + PackagedAssetsMarker.Length).TrimStart('/', '\\');
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Application.StreamingAssetsPath));
        var local = Path.GetFullPath(Path.Combine(root, rest));
        if (IsInside(root, local))
            return local;
        Log.Warning("Refused the path '" + rest + "': it resolves outside the folder " + root + ".");
        return null;
    }

    static string ReadLines(string path)
    {
        var sb = new StringBuilder();
        using var reader = new StreamReader(path, Encoding.UTF8);
        while (reader.ReadLine() is { } line)
            sb.Append(line).Append('\n');
        return sb.ToString();
    }
}

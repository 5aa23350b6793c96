using System.Globalization;
using Quarnel.Engine;
using Quarnel.Web;

namespace Quarnel.Assets;

/// <summary>
/// The assets cache under the persistent data folder: each file with its ".meta" record, version
/// tests, moves, deletes with empty-folder removal, the scan of records and the start-up clean-up.
/// Every path is relative and must resolve inside the persistent data folder.
/// </summary>
public static class Cache
{
    public const string MetaExtension = ".meta";
    public const TargetDirectory CacheTargetDirectory = TargetDirectory.PersistentDataPath;

    /// <summary>The extensions a download can give a file, so a broken record can take its file along.</summary>
    static readonly string[] KnownExtensions = [".mp4", ".html", ".png", ".gif", ".jpg"];

    public static bool ContainsFile(string relativePath) =>
        Inside(relativePath, CacheTargetDirectory) != null
        && FileUtility.FileExists(relativePath, CacheTargetDirectory)
        && FileUtility.FileExists(relativePath + MetaExtension, CacheTargetDirectory);

    public static bool IsCachedVersionUpToDate(string relativePath, uint requiredVersion)
    {
        if (!ContainsFile(relativePath))
            return false;
        var record = LoadFileMeta(relativePath + MetaExtension, CacheTargetDirectory);
        if (record == null)
        {
            Log.WarningFormat("Checking version of file {0}, but it does not exist!", relativePath);
            return false;
        }
        if (requiredVersion < record.fileVersion)
            Log.WarningFormat("Cached resource '{0}' version is higher than required. It can cause unexpected error in future updates.", relativePath);
        return record.fileVersion >= requiredVersion;
    }

    /// <summary>Writes the record of a saved file; false when it did not reach the disk.</summary>
    /// <exception cref="InvalidOperationException">No file is saved at the path.</exception>
    public static bool CreateFileMeta(string relativePath, uint version, string? mimeType, string? fileExtension)
    {
        if (Inside(relativePath, CacheTargetDirectory) == null || !FileUtility.FileExists(relativePath, CacheTargetDirectory))
            throw new InvalidOperationException("Meta file cannot be created for non existing file: \"" + relativePath + "\".");
        var record = new AssetMetadata { fileVersion = version, mimeType = mimeType, fileExtension = fileExtension };
        return FileUtility.WriteTextFileAtomic(relativePath + MetaExtension, Json.SerializeToString(record), CacheTargetDirectory);
    }

    public static AssetMetadata? LoadFileMeta(string fileMetaPath, TargetDirectory targetDirectory = CacheTargetDirectory) =>
        ReadMeta(fileMetaPath, targetDirectory, out _);

    /// <summary>The record, or none (with a warning) when it cannot be read or parsed; the failure comes out too.</summary>
    internal static AssetMetadata? ReadMeta(string fileMetaPath, TargetDirectory targetDirectory, out Exception? failure)
    {
        failure = null;
        var full = Inside(fileMetaPath, targetDirectory);
        if (full == null || !File.Exists(full))
            return null;
        try
        {
            var record = Json.DeserializeFromString<AssetMetadata>(File.ReadAllText(full));
            if (record == null)
                throw new InvalidJsonFormatException("The meta file holds no record.");
            return record;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidJsonFormatException or FormatException or InvalidCastException)
        {
            failure = e;
            Log.WarningFormat("Could not read meta file due to unknown IO exception: {0} {1}. Please report if this issue persists.", e.HResult.ToString(CultureInfo.InvariantCulture), e.Message);
            return null;
        }
    }

    /// <summary>Deletes the file, its record (beside it, or named after its base name) and, when asked, the folders it leaves empty.</summary>
    public static void DeleteFile(string relativePath, bool deleteEmptyParentDirectories)
    {
        if (Inside(relativePath, CacheTargetDirectory) == null)
            return;
        var meta = relativePath + MetaExtension;
        if (FileUtility.FileExists(meta, CacheTargetDirectory))
        {
            DeleteExistedFile(meta);
        }
        else
        {
            var baseMeta = FolderOf(relativePath) + Path.GetFileNameWithoutExtension(relativePath) + MetaExtension;
            if (FileUtility.FileExists(baseMeta, CacheTargetDirectory))
                DeleteExistedFile(baseMeta);
        }
        if (FileUtility.FileExists(relativePath, CacheTargetDirectory))
            DeleteExistedFile(relativePath);
        if (deleteEmptyParentDirectories)
            RemoveEmptyParentDirectories(relativePath, CacheTargetDirectory);
    }

    public static void DeleteExistedFile(string relativePath)
    {
        var full = Inside(relativePath, CacheTargetDirectory);
        if (full == null)
            return;
        try
        {
            if (File.Exists(full))
                File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("Error while deleting file '{0}', because of IO Exception: {1} {2} Please report if this issue persists.", relativePath, e.HResult.ToString(CultureInfo.InvariantCulture), e.Message);
        }
    }

    /// <summary>From the path itself up its parents, deletes each folder that is empty; stops at the first failure.</summary>
    public static void RemoveEmptyParentDirectories(string relativePath, TargetDirectory targetDirectory)
    {
        var current = relativePath.TrimEnd('/');
        while (current.Length > 0)
        {
            var full = Inside(current, targetDirectory);
            if (full == null)
                return;
            try
            {
                if (Directory.Exists(full) && !Directory.EnumerateFileSystemEntries(full).Any())
                    Directory.Delete(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return;
            }
            var slash = current.LastIndexOf('/');
            current = slash < 0 ? string.Empty : current.Substring(0, slash);
        }
    }

    public static bool MoveFile(string oldRelativePath, string newRelativePath) => MoveFile(oldRelativePath, newRelativePath, CacheTargetDirectory);

    /// <summary>Moves a file and its record together, and only when both exist.</summary>
    public static bool MoveFile(string oldRelativePath, string newRelativePath, TargetDirectory targetDirectory)
    {
        if (Inside(oldRelativePath, targetDirectory) == null || Inside(newRelativePath, targetDirectory) == null)
            return false;
        if (!FileUtility.FileExists(oldRelativePath, targetDirectory) || !FileUtility.FileExists(oldRelativePath + MetaExtension, targetDirectory))
            return false;
        return FileUtility.MoveFile(oldRelativePath, newRelativePath, targetDirectory)
            && FileUtility.MoveFile(oldRelativePath + MetaExtension, newRelativePath + MetaExtension, targetDirectory);
    }

    /// <summary>
    /// The cached copy of a URL: its path when both file and record exist (up to date when the
    /// recorded version is at least the one asked for), else none.
    /// </summary>
    public static string? GetCachedFilePathForUrl(string remoteUrl, uint version, out bool isUpToDate)
    {
        var path = AssetsUtility.GetTemporaryCachePathForUrl(remoteUrl, out var metadata);
        isUpToDate = false;
        if (metadata == null || !FileUtility.FileExists(path, CacheTargetDirectory))
            return null;
        if (metadata.fileVersion < version)
            return path;
        if (metadata.fileVersion != version)
            Log.WarningFormat("Cached resource for URL '{0}' version is higher than required. It can cause unexpected error in future updates.", WebAddressRules.Redact(remoteUrl));
        isUpToDate = true;
        return path;
    }

    public static DateTime GetLastAccessTimeToFile(string relativePath) => GetLastAccessTimeToFile(relativePath, CacheTargetDirectory);

    /// <summary>The file's last access in UTC; the earliest time for a file that is not there.</summary>
    public static DateTime GetLastAccessTimeToFile(string relativePath, TargetDirectory targetDirectory)
    {
        var full = Inside(relativePath, targetDirectory);
        try
        {
            return full != null && File.Exists(full) ? File.GetLastAccessTimeUtc(full) : DateTime.MinValue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DateTime.MinValue;
        }
    }

    /// <summary>
    /// Marks a cached file as used now. Disks are often mounted so that reads leave the access time
    /// alone, and the clean-up counts retention from it.
    /// </summary>
    public static void MarkAccessed(string relativePath)
    {
        var full = Inside(relativePath, CacheTargetDirectory);
        try
        {
            if (full != null && File.Exists(full))
                File.SetLastAccessTimeUtc(full, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("Could not mark '{0}' as used: {1}", relativePath, e.Message);
        }
    }

    /// <summary>
    /// The data files that the ".meta" records under the folder describe (record path without
    /// ".meta", plus the recorded extension). A record that cannot be read or parsed is logged and
    /// deleted with its data files, and the scan goes on. None when the folder cannot be listed.
    /// </summary>
    public static List<string>? GetFilesInDirectory(string relativePathToSearch)
    {
        var found = new List<string>();
        var folder = Inside(relativePathToSearch, CacheTargetDirectory);
        if (folder == null || !Directory.Exists(folder))
            return found;
        var root = Path.GetFullPath(Application.PersistentDataPath);
        string[] metas;
        try
        {
            metas = Directory.GetFiles(folder, "*" + MetaExtension, SearchOption.AllDirectories);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("Could not read meta file due to unknown IO exception: {0} {1}. Please report if this issue persists.", e.HResult.ToString(CultureInfo.InvariantCulture), e.Message);
            return null;
        }
        foreach (var meta in metas)
        {
            var relative = Path.GetRelativePath(root, meta).Replace('\\', '/');
            var record = ReadMeta(relative, CacheTargetDirectory, out _);
            var dataPath = relative.Replace(MetaExtension, string.Empty, StringComparison.Ordinal);
            if (record == null)
            {
                Log.WarningFormat("Removed unreadable assets meta file from the cache: {0}", relative);
                DeleteWithDataFiles(relative, relative.Substring(0, relative.Length - MetaExtension.Length));
                continue;
            }
            found.Add(dataPath + (record.fileExtension ?? string.Empty));
        }
        return found;
    }

    /// <summary>The start-up clean-up: unconfigured resources, and temporary files unused for longer than the retention.</summary>
    public static void ClearCache(AssetsConfigNode configNode)
    {
        ArgumentNullException.ThrowIfNull(configNode);
        var resources = GetFilesInDirectory(AssetsUtility.ResourcesRelativePath);
        if (resources != null)
        {
            foreach (var resource in configNode.resources)
            {
                if (resource == null)
                    continue;
                foreach (var variant in resource.GetVariants())
                {
                    if (variant != null)
                        resources.Remove(AssetsUtility.GetVariantCachePath(resource, variant));
                }
            }
            foreach (var path in resources)
            {
                Log.InfoFormat("Removed undefined assets resource from the cache: {0}", path);
                DeleteFile(path, true);
            }
        }

        var temporary = GetFilesInDirectory(AssetsUtility.TemporaryFilesRelativePath);
        if (temporary == null)
            return;
        var retention = configNode.TemporaryResourcesRetention;
        var now = DateTime.UtcNow;
        foreach (var path in temporary)
        {
            if (now - GetLastAccessTimeToFile(path) > retention)
            {
                Log.InfoFormat("Removed unused assets temporary file from the cache: {0}", path);
                DeleteFile(path, false);
            }
        }
    }

    /// <summary>The full path when the relative path stays inside the folder; none, with an error line, when it would leave it.</summary>
    internal static string? Inside(string? relativePath, TargetDirectory targetDirectory)
    {
        if (string.IsNullOrEmpty(relativePath))
            return null;
        var root = FileUtility.GetGlobalPathToFile(string.Empty, targetDirectory);
        var full = FileUtility.GetGlobalPathToFile(relativePath, targetDirectory);
        if (targetDirectory == TargetDirectory.Global || PathGuard.IsUnder(root, full))
            return full;
        Log.ErrorFormat("Refused the cache path '{0}': it leaves its folder.", relativePath);
        return null;
    }

    static void DeleteWithDataFiles(string metaPath, string baseName)
    {
        DeleteExistedFile(metaPath);
        DeleteExistedFile(baseName);
        foreach (var extension in KnownExtensions)
            DeleteExistedFile(baseName + extension);
    }

    static string FolderOf(string relativePath)
    {
        var slash = relativePath.LastIndexOf('/');
        return slash < 0 ? string.Empty : relativePath.Substring(0, slash + 1);
    }
}

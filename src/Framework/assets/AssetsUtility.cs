using System.Globalization;
using System.Text;
using Quarnel.Web;

namespace Quarnel.Assets;

/// <summary>Names in the assets cache: variant paths, the names of temporary resources and server addresses.</summary>
public static class AssetsUtility
{
    public const string ResourcesRelativePath = "AssetBundles";
    public const string TemporaryFilesRelativePath = "Temp";

    /// <summary>The server address and path joined with exactly one '/'.</summary>
    public static string CombineUri(string? baseUri, string? relativeUri)
    {
        if (string.IsNullOrEmpty(baseUri))
            throw new ArgumentException("Server url cannot be empty.", nameof(baseUri));
        return baseUri.TrimEnd('/') + "/" + (relativeUri ?? string.Empty).TrimStart('/');
    }

    public static string GetFilePathInCache(string? relativePath) =>
        ResourcesRelativePath + "/" + (relativePath ?? string.Empty).TrimStart('/', '\\');

    public static string GetVariantCachePath(AssetsResource resource, AssetsResourceVariant variant) =>
        string.IsNullOrEmpty(variant.identifier)
            ? GetFilePathInCache(resource.identifier)
            : GetFilePathInCache(resource.identifier + "/" + variant.identifier);

    /// <summary>
    /// The signed hash of a URL that numbers its temporary file: two accumulators taking alternate
    /// UTF-16 units, stable across runs and devices.
    /// </summary>
    public static int GetUrlHash(string url)
    {
        unchecked
        {
            int a = 5381, b = 5381;
            for (var i = 0; i < url.Length; i++)
            {
                var unit = url[i];
                if (unit == '\0')
                    break;
                if ((i & 1) == 0)
                    a = (a * 33) ^ unit;
                else
                    b = (b * 33) ^ unit;
            }
            return a + (b * 1566083941);
        }
    }

    /// <summary>"Temp/" + the URL's file name without extension (kept to [A-Za-z0-9._-]) + "_" + the hash's magnitude.</summary>
    public static string GetTemporaryBaseName(string url)
    {
        var name = url.Substring(url.LastIndexOf('/') + 1);
        var dot = name.LastIndexOf('.');
        var stem = dot >= 0 ? name.Substring(0, dot) : name;
        var safe = new StringBuilder(stem.Length);
        foreach (var c in stem)
        {
            if (c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '.' or '_' or '-')
                safe.Append(c);
        }
        var hash = GetUrlHash(url);
        // the most negative hash has no magnitude and keeps its sign
        var number = hash == int.MinValue ? hash : Math.Abs(hash);
        return TemporaryFilesRelativePath + "/" + safe + "_" + number.ToString(CultureInfo.InvariantCulture);
    }

    public static string GetTemporaryCachePathForUrl(string url) => GetTemporaryCachePathForUrl(url, out _);

    /// <summary>The cache path of a URL: its base name, with the recorded extension when its ".meta" record reads.</summary>
    public static string GetTemporaryCachePathForUrl(string url, out AssetMetadata? metadata)
    {
        var baseName = GetTemporaryBaseName(url);
        metadata = null;
        var metaPath = baseName + Cache.MetaExtension;
        if (!FileUtility.FileExists(metaPath, Cache.CacheTargetDirectory))
            return baseName;
        var record = Cache.ReadMeta(metaPath, Cache.CacheTargetDirectory, out var failure);
        if (failure is UnauthorizedAccessException)
        {
            Log.WarningFormat("{0}: {1} for url `{2}` during cache retrieval.", nameof(UnauthorizedAccessException), failure.Message, WebAddressRules.Redact(url));
            return baseName;
        }
        if (record == null)
            return baseName;
        if (!IsPlainExtension(record.fileExtension))
        {
            Log.WarningFormat("Ignored the meta file of url `{0}`: its extension \"{1}\" is not a plain file extension.", WebAddressRules.Redact(url), record.fileExtension);
            return baseName;
        }
        metadata = record;
        return baseName + (record.fileExtension ?? string.Empty);
    }

    // A record names the extension its file was given; one that could point elsewhere is not used.
    static bool IsPlainExtension(string? extension) =>
        string.IsNullOrEmpty(extension)
        || (extension.Length <= 16 && extension[0] == '.' && extension.Skip(1).All(char.IsAsciiLetterOrDigit) && extension.Length > 1);

    /// <summary>
    /// True when a configured name or path (patchable from a server) can be used as part of a cache
    /// path; otherwise logs why it cannot.
    /// </summary>
    public static bool IsUsableConfiguredPath(string? value, string what)
    {
        if (PathGuard.RefusalOf(value) is not { } reason)
            return true;
        Log.ErrorFormat("Refused the {0} \"{1}\" of the assets configuration: {2}.", what, value?.Replace("\0", "\\0", StringComparison.Ordinal), reason);
        return false;
    }
}

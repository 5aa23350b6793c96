using System.IO.Compression;
using System.Text;
using Quarnel.Localization;

namespace Quarnel;

/// <summary>
/// Loads the packaged configuration once per run, checks it against the hash the build made of it,
/// and applies remote patches. A permanent patch is stored with a counter-patch that restores what it
/// overrode, re-applied at every start and replaced cleanly by the next patch.
/// </summary>
public static class ConfigTools
{
    public const string RelativeConfigPath = "Core/config.json";
    public const string RelativeCompressedConfigPath = "Core/compressed_config.bytes";
    public const string LastPatchFilename = "lastPatch.json";
    public const string LastCounterPatchFilename = "lastCounterPatch.json";
    public const string PatchedConfigHashKey = "Core_PatchedConfigHash";
    public const string LastPatchIdKey = "Core_LastPatchId";
    public const TargetDirectory ConfigTargetDirectory = TargetDirectory.PersistentDataPath;

    const string ConfigResource = "Core/config";
    const string CompressedConfigResource = "Core/compressed_config";
    const string GeneratedHashTypeName = "Quarnel.Data.Config.ConfigHash";
    const string NullText = "null";

    static Config? lastLoadedConfig;
    static string? configHash;

    /// <summary>The configuration loaded this run.</summary>
    public static Config? LastLoadedConfig => lastLoadedConfig;

    /// <summary>Whether the packaged text's MD5 equals the hash generated at build time.</summary>
    public static bool IsConfigFileUnchanged { get; private set; }

    public static bool IsHashValid => IsConfigFileUnchanged;

    public static Config LoadConfig() => LoadConfig(false);

    public static Config LoadConfig(bool forceReload)
    {
        if (lastLoadedConfig != null && !forceReload)
            return lastLoadedConfig;
        var text = LoadConfigText();
        // the first log line of a run builds the logger, which loads the configuration itself; that copy
        // is kept, so the logger's section is the one later patches change (and the text is parsed once)
        if (lastLoadedConfig != null && !forceReload)
            return lastLoadedConfig;
        lastLoadedConfig = LoadConfig(text);
        return lastLoadedConfig;
    }

    public static Config LoadConfigFromFile() => LoadConfig(LoadConfigText());

    public static void ResetConfigCache() => lastLoadedConfig = null;

    public static string? LoadConfigText() => LoadConfigText(false);

    public static string? LoadConfigText(bool checkStreamingAssets)
    {
        if (checkStreamingAssets && FileUtility.FileExists(RelativeConfigPath, TargetDirectory.StreamingAssets))
            return FileUtility.ReadTextFile(RelativeConfigPath, TargetDirectory.StreamingAssets);

        string? text = null;
        if (Resources.Exists(ConfigResource))
            text = Resources.LoadText(ConfigResource);
        if (!string.IsNullOrEmpty(text))
        {
            LogInfo("Loaded local config.");
        }
        else
        {
            var bytes = Resources.Exists(CompressedConfigResource) ? Resources.LoadBytes(CompressedConfigResource) : null;
            if (bytes == null)
            {
                LogWarning("Local config not found");
                return null;
            }
            if (bytes.Length == 0)
            {
                LogWarning("Local config is empty");
                return null;
            }
            text = Decompress(bytes);
            if (text == null)
                return null;
            LogInfo("Loaded local config from compressed file.");
        }
        IsConfigFileUnchanged = ValidateHash(text);
        return text;
    }

    /// <summary>Parses the text and re-applies the stored patch when it was made against this packaged configuration.</summary>
    public static Config LoadConfig(string? configText)
    {
        if (configText == null)
            return new Config();
        PropertyTree tree;
        try
        {
            tree = Json.GetPropertyTreeFromJson(configText);
        }
        catch (InvalidJsonFormatException e)
        {
            LogError("The packaged configuration is not valid JSON; every section takes its defaults.\n" + e.Message);
            return new Config();
        }
        var config = new Config(tree);
        PackagedTranslations.MergeInto(config);

        if (!FileUtility.FileExists(LastPatchFilename, ConfigTargetDirectory))
            return config;
        var patchedHash = Settings.GetString(PatchedConfigHashKey);
        if (patchedHash != GetConfigHash())
        {
            if (patchedHash.Length == 0)
                LogWarning("The stored configuration patch is deleted: the settings do not say which configuration it was made for (a settings file that could not be read starts empty).");
            else
                LogInfo("The stored configuration patch was made for another packaged configuration; it is deleted.");
            ClearStoredPatch();
            return config;
        }
        var stored = StoredPatch.Read(config);
        if (stored != null)
            config.Update(stored);
        return config;
    }

    /// <summary>
    /// Applies a patch to the running configuration. A permanent one is also stored, with the
    /// counter-patch that undoes it, replacing the previous one.
    /// </summary>
    public static void ApplyPatch(string patchText, bool permanent) => ApplyPatch(patchText, permanent, Core.Config ?? LoadConfig());

    internal static void ApplyPatch(string patchText, bool permanent, Config config)
    {
        ArgumentNullException.ThrowIfNull(patchText);
        var patchId = GetChecksum(patchText);
        var storedId = Settings.GetString(LastPatchIdKey);
        var patchStored = FileUtility.FileExists(LastPatchFilename, ConfigTargetDirectory);
        if (storedId.Length > 0 && storedId == patchId && patchStored)
        {
            LogInfo("New patch is identical to currently applied one");
            return;
        }

        PropertyTree patch;
        try
        {
            patch = JsonParser.ParseJsonToPropertyTree(patchText, 0, out _);
        }
        catch (InvalidJsonFormatException e)
        {
            LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unable to apply patch. Invalid json format. Details in exception:\n{0}", e));
            return;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // a repeated key, or a key that is both a value and a subtree, is as malformed as broken text:
            // nothing of it is applied and the stored patch stays
            LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unable to apply patch. Malformed patch: {0}", e.Message));
            return;
        }

        if (patchStored && Settings.GetString(PatchedConfigHashKey) == GetConfigHash())
        {
            var oldCounterText = FileUtility.ReadTextFile(LastCounterPatchFilename, ConfigTargetDirectory);
            PropertyTree? oldCounter = null;
            if (!string.IsNullOrEmpty(oldCounterText))
            {
                try
                {
                    oldCounter = Json.GetPropertyTreeFromJson(oldCounterText);
                }
                catch (InvalidJsonFormatException)
                {
                    oldCounter = null;
                }
            }
            if (oldCounter == null)
            {
                LogError("Can't load last patch's counter-patch. To prevent data corruption, merge won't happen!");
                return;
            }
            if (permanent)
                Store(patchText, patchId, ThreeWayMerge(patch, oldCounter, config));
            // restore what the previous patch changed, then let the new patch win
            oldCounter.Update(patch);
            config.Update(oldCounter);
            return;
        }

        if (permanent)
            Store(patchText, patchId, ThreeWayMerge(patch, config, config));
        config.Update(patch);
    }

    /// <summary>
    /// The counter-patch of <paramref name="source"/>: for every key the patch names, the value from
    /// <paramref name="firstCheck"/>, else <paramref name="secondCheck"/>, else JSON null.
    /// </summary>
    public static PropertyTree ThreeWayMerge(PropertyTree source, PropertyTree? firstCheck, PropertyTree? secondCheck)
    {
        ArgumentNullException.ThrowIfNull(source);
        var result = new PropertyTree { HasSequentialLayout = source.HasSequentialLayout };
        for (var i = 0; i < source.PropertyTreeCount; i++)
        {
            var (key, subtree) = source.GetPropertyTreeAt(i);
            var first = ChildTree(firstCheck, key);
            var second = ChildTree(secondCheck, key);
            if (first == null && second == null)
                result.AddProperty(key, NullProperty());
            else
                result.AddPropertyTree(key, ThreeWayMerge(subtree, first, second));
        }
        for (var i = 0; i < source.PropertyCount; i++)
        {
            var key = source.GetPropertyAt(i).Key;
            var found = ChildProperty(firstCheck, key) ?? ChildProperty(secondCheck, key);
            result.AddProperty(key, found != null ? Copy(found) : NullProperty());
        }
        return result;
    }

    /// <summary>The generated hash of the packaged configuration, or "" when the build made none.</summary>
    public static string GetConfigHash()
    {
        if (configHash != null)
            return configHash;
        var type = typeof(ConfigTools).Assembly.GetType(GeneratedHashTypeName);
        var field = type?.GetField("HashValue");
        return configHash = field?.GetRawConstantValue() as string ?? string.Empty;
    }

    public static bool ValidateHash(string text) => string.Equals(GetChecksum(text), GetConfigHash(), StringComparison.Ordinal);

    public static string GetChecksum(string data) => CryptographyUtility.MD5(data);

    public static void LogInfo(string message)
    {
        if (Log.IsCreated)
            Log.Info(message);
        else
            EngineLog.Info(message);
    }

    public static void LogWarning(string message)
    {
        if (Log.IsCreated)
            Log.Warning(message);
        else
            EngineLog.Warning(message);
    }

    static void LogError(string message)
    {
        if (Log.IsCreated)
            Log.Error(message);
        else
            EngineLog.Error(message);
    }

    /// <summary>For tests and tools: pretend the build generated another hash.</summary>
    internal static void OverrideConfigHash(string? hash) => configHash = hash;

    // Files first, each replaced whole; the settings keys last, so they only ever vouch for files
    // that are complete. A crash in between is caught and repaired by the next load.
    static void Store(string patchText, string patchId, PropertyTree counterPatch)
    {
        var counterText = Json.GetJsonFromPropertyTree(counterPatch);
        if (!FileUtility.WriteTextFileAtomic(LastCounterPatchFilename, counterText, ConfigTargetDirectory)
            || !FileUtility.WriteTextFileAtomic(LastPatchFilename, patchText, ConfigTargetDirectory))
        {
            LogError("Could not save patch on the disk because of I/O Exception");
            return;
        }
        Settings.SetString(PatchedConfigHashKey, GetConfigHash());
        Settings.SetString(LastPatchIdKey, patchId);
        // the store writes in the background; the patch's record is worth waiting for
        Settings.Flush();
        if (!Settings.Store.LastWriteSucceeded)
            LogError("Could not save patch on the disk because of I/O Exception");
    }

    // The patch goes first so that nothing is in force while the rest is cleared.
    internal static void ClearStoredPatch()
    {
        FileUtility.DeleteFile(LastPatchFilename, ConfigTargetDirectory);
        FileUtility.DeleteFile(LastCounterPatchFilename, ConfigTargetDirectory);
        Settings.SetString(PatchedConfigHashKey, string.Empty);
        Settings.SetString(LastPatchIdKey, string.Empty);
    }

    static string? Decompress(byte[] bytes)
    {
        try
        {
            using var input = new MemoryStream(bytes);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            using var reader = new StreamReader(gzip, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            LogError("The compressed local config could not be decompressed: " + e.Message);
            return null;
        }
    }

    static PropertyTree? ChildTree(PropertyTree? tree, string key)
        => tree != null && tree.PropertyTrees.TryGetValue(key, out var child) ? child : null;

    static SmartProperty<string>? ChildProperty(PropertyTree? tree, string key)
        => tree != null && tree.Properties.TryGetValue(key, out var property) ? property : null;

    static SmartProperty<string> NullProperty() => new JsonProperty(NullText, JsonObjectType.Null);

    // A fresh holder, so later changes of the running configuration do not leak into the counter-patch.
    static SmartProperty<string> Copy(SmartProperty<string> property)
        => property is JsonProperty json ? new JsonProperty(property.Value, json.ObjectType) : new JsonProperty(property.Value, JsonObjectType.String);
}

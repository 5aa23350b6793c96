namespace Quarnel;

/// <summary>
/// Reads the stored permanent patch at start and checks that its counter-patch and settings keys
/// belong to it. A save that a crash cut short is repaired from the packaged configuration (which is
/// exactly what a counter-patch restores), so a patch is never in force without its way back.
/// </summary>
static class StoredPatch
{
    public static PropertyTree? Read(PropertyTree packaged)
    {
        var patchText = FileUtility.ReadTextFile(ConfigTools.LastPatchFilename, ConfigTools.ConfigTargetDirectory);
        if (string.IsNullOrEmpty(patchText))
            return null;
        var patch = TryParse(patchText);
        if (patch == null)
        {
            ConfigTools.LogWarning("The stored configuration patch is unreadable and was dropped; the packaged values are used.");
            ConfigTools.ClearStoredPatch();
            return null;
        }

        var patchId = ConfigTools.GetChecksum(patchText);
        var counterText = FileUtility.ReadTextFile(ConfigTools.LastCounterPatchFilename, ConfigTools.ConfigTargetDirectory);
        var counter = string.IsNullOrEmpty(counterText) ? null : TryParse(counterText);
        if (patchId == Settings.GetString(ConfigTools.LastPatchIdKey) && counter != null && Fits(patch, counter))
            return patch;

        ConfigTools.LogWarning("The stored configuration patch was not saved completely; its counter-patch is rebuilt from the packaged configuration.");
        counter = ConfigTools.ThreeWayMerge(patch, packaged, packaged);
        if (!FileUtility.WriteTextFileAtomic(ConfigTools.LastCounterPatchFilename, Json.GetJsonFromPropertyTree(counter), ConfigTools.ConfigTargetDirectory))
        {
            // without a counter-patch on disk the next patch could not undo this one: leave it out
            ConfigTools.LogWarning("The repaired counter-patch could not be saved; the stored patch is not applied this run.");
            return null;
        }
        Settings.SetString(ConfigTools.PatchedConfigHashKey, ConfigTools.GetConfigHash());
        Settings.SetString(ConfigTools.LastPatchIdKey, patchId);
        return patch;
    }

    /// <summary>
    /// Whether the counter-patch names exactly the keys of the patch: a property for each property,
    /// and for each subtree either a subtree of the same shape or JSON null.
    /// </summary>
    internal static bool Fits(PropertyTree patch, PropertyTree counter)
    {
        if (counter.PropertyCount + counter.PropertyTreeCount != patch.PropertyCount + patch.PropertyTreeCount)
            return false;
        for (var i = 0; i < patch.PropertyTreeCount; i++)
        {
            var (key, sub) = patch.GetPropertyTreeAt(i);
            if (counter.PropertyTrees.TryGetValue(key, out var counterSub))
            {
                if (!Fits(sub, counterSub))
                    return false;
            }
            else if (!counter.Properties.TryGetValue(key, out var property) || property.Value != "null")
            {
                return false;
            }
        }
        for (var i = 0; i < patch.PropertyCount; i++)
        {
            if (!counter.Properties.ContainsKey(patch.GetPropertyAt(i).Key))
                return false;
        }
        return true;
    }

    static PropertyTree? TryParse(string text)
    {
        try
        {
            return Json.GetPropertyTreeFromJson(text);
        }
        catch (InvalidJsonFormatException)
        {
            return null;
        }
    }
}

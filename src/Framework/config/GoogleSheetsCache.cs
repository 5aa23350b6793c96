/*
 * Pairs sheet names with guids by list position, so the preferred sheet's guid is found through
 * its name's index.
 */
namespace Quarnel;

/// <summary>Editor-side link from a section to a spreadsheet; no run-time use.</summary>
[Serializable]
public class GoogleSheetsCache
{
    public string url = string.Empty;
    public List<string>? sheetsNames;
    public List<string>? sheetsGuids;
    public string preferredSheet = string.Empty;

    public string PreferredSheetGuid
    {
        get
        {
            if (sheetsNames is null || sheetsGuids is null)
            {
                return string.Empty;
            }

            int index = sheetsNames.FindIndex(n => string.Equals(n, preferredSheet, StringComparison.Ordinal));
            // FindIndex gives -1 for an unknown name, and the guid list may be shorter; both yield
            // an empty string.
            return index >= 0 && index < sheetsGuids.Count ? sheetsGuids[index] : string.Empty;
        }
    }
}

/*
 * Resolves a key or raw string, filled in with parameters, into one cached string. The setters
 * edit the entries and then call MarkDirty, which flags the cache as stale and recomputes it
 * through UpdateValue unless a batch edit is open. Reading Value also refreshes a stale cache,
 * even inside a batch, so the getter can raise ValueUpdated. Code that changes the public entries
 * directly must call MarkDirty itself, or the old string stays. Each BeginBatchEdit needs a
 * matching EndBatchEdit.
 */
using System.Globalization;

namespace Quarnel.Localization;

/// <summary>
/// A shown text: a key or raw string with parameters that are keys or raw strings themselves. It
/// resolves through the localization service, caches the result and tells listeners when it changes.
/// </summary>
[Serializable]
public class LocalizedText
{
    public LocalizedEntry localizedEntry = new();
    public List<LocalizedEntry> localizedTextParams = new();

    /// <summary>
    /// Starts true so that the first read of Value resolves the text; the constructors only store
    /// entries.
    /// </summary>
    [NonSerialized]
    bool isDirty = true;

    /// <summary>
    /// Counts nested batch edits; MarkDirty leaves the recompute pending while it is above zero.
    /// </summary>
    [NonSerialized]
    Semaphore batchEditingSemaphore = new();

    [NonSerialized]
    string value = string.Empty;

    public LocalizedText()
    {
    }

    public LocalizedText(string localizedStringKey) => localizedEntry = new LocalizedEntry(localizedStringKey);

    public LocalizedText(string value, bool isValueLocalizedStringKey) => localizedEntry = new LocalizedEntry(value, isValueLocalizedStringKey);

    public LocalizedText(string localizedStringKey, List<LocalizedEntry> parameters)
        : this(localizedStringKey) => localizedTextParams = parameters;

    public LocalizedText(string value, bool isValueLocalizedStringKey, List<LocalizedEntry> parameters)
        : this(value, isValueLocalizedStringKey) => localizedTextParams = parameters;

    public LocalizedText(LocalizedEntry localizedEntry) => this.localizedEntry = localizedEntry;

    public LocalizedText(LocalizedEntry localizedEntry, List<LocalizedEntry> parameters)
        : this(localizedEntry) => localizedTextParams = parameters;

    /// <summary>
    /// Raised on each MarkDirty call, inside a batch too, and before MarkDirty recomputes the
    /// value.
    /// </summary>
    public event Action? BecameDirty;

    public event Action? ValueUpdated;

    /// <summary>Older name of <see cref="localizedEntry"/>, still found in stored scenes.</summary>
    [Obsolete("Use localizedEntry.")]
    public LocalizedEntry labelText
    {
        get => localizedEntry;
        set => localizedEntry = value;
    }

    /// <summary>Older name of <see cref="localizedTextParams"/>, still found in stored scenes.</summary>
    [Obsolete("Use localizedTextParams.")]
    public List<LocalizedEntry> labelTextParams
    {
        get => localizedTextParams;
        set => localizedTextParams = value;
    }

    public bool IsDirty => isDirty;

    public string Value
    {
        get
        {
            if (isDirty)
                UpdateValue();
            return value;
        }
    }

    /// <summary>
    /// Builds a new array on each read. A null list gives an empty array and a null entry an empty
    /// string, so the remaining parameters keep their placeholder positions.
    /// </summary>
    public string[] Parameters
    {
        get
        {
            if (localizedTextParams == null)
                return [];
            var values = new string[localizedTextParams.Count];
            for (var i = 0; i < values.Length; i++)
                values[i] = localizedTextParams[i]?.Value ?? string.Empty;
            return values;
        }
    }

    public void SetLocalizedStringKey(string? key)
    {
        if (key == null)
            Log.Warning("Setting null reference as a key. Make sure this was intended!");
        localizedEntry.isValueLocalizedStringKey = true;
        localizedEntry.localizedStringKey = key ?? string.Empty;
        MarkDirty();
    }

    [Obsolete("Use SetLocalizedStringKey.")]
    public void SetLocaleKey(string? key) => SetLocalizedStringKey(key);

    public void SetRawString(string? text)
    {
        if (text == null)
            Log.Warning("Setting null reference as a text. Make sure this was intended!");
        // The flag alone decides which field is shown, so a key set earlier stays in the entry.
        localizedEntry.isValueLocalizedStringKey = false;
        localizedEntry.rawString = text ?? string.Empty;
        MarkDirty();
    }

    public void SetLocalizedStringParameter(int index, string paramValue) => SetParameterValue(index, paramValue, true);

    [Obsolete("Use SetLocalizedStringParameter.")]
    public void SetLocaleKeyParameter(int index, string paramValue) => SetLocalizedStringParameter(index, paramValue);

    public void SetRawStringParameter(int index, string rawString) => SetParameterValue(index, rawString, false);

    public void BeginBatchEdit() => batchEditingSemaphore.Raise();

    public void EndBatchEdit()
    {
        batchEditingSemaphore.Release();
        // Nested batches recompute once, at the outermost end. If Value was read after the last
        // change, the cache is already fresh and nothing is raised here.
        if (isDirty && batchEditingSemaphore.IsUnlocked)
            UpdateValue();
    }

    /// <summary>Marks the cached value stale; outside a batch edit it is recomputed at once.</summary>
    public void MarkDirty()
    {
        isDirty = true;
        BecameDirty?.Invoke();
        if (batchEditingSemaphore.IsUnlocked)
            UpdateValue();
    }

    public override string ToString() => value;

    void SetParameterValue(int idx, string parameterValue, bool isValueLocalizedStringKey)
    {
        if (idx < 0)
        {
            Exceptions.Throw(new ArgumentException("Index has to be greater than 0", nameof(idx)));
            return;
        }
        localizedTextParams ??= new List<LocalizedEntry>();
        if (idx < localizedTextParams.Count)
        {
            // An existing entry is changed in place and its other field keeps its content; a null
            // slot gets a new entry first.
            var entry = localizedTextParams[idx] ??= new LocalizedEntry();
            entry.isValueLocalizedStringKey = isValueLocalizedStringKey;
            if (isValueLocalizedStringKey)
                entry.localizedStringKey = parameterValue;
            else
                entry.rawString = parameterValue;
        }
        else
        {
            // Fills the gap with blank entries so the parameter lands exactly at idx. With one
            // entry and idx 3, blanks go in at 1 and 2, then the new one at 3.
            while (localizedTextParams.Count < idx)
                localizedTextParams.Add(new LocalizedEntry());
            localizedTextParams.Add(new LocalizedEntry(parameterValue, isValueLocalizedStringKey));
        }
        MarkDirty();
    }

    void UpdateValue()
    {
        var entry = localizedEntry ?? new LocalizedEntry();
        var key = entry.localizedStringKey ?? string.Empty;
        var raw = entry.rawString ?? string.Empty;
        if (Core.Localization is not { } service)
        {
            // Without a service the key itself is shown, and parameters are not applied.
            value = entry.isValueLocalizedStringKey ? key : raw;
        }
        else
        {
            var parameters = Parameters;
            try
            {
                // Formatting is skipped when there are no parameters, so a raw text containing
                // "{0}" is shown as it stands instead of throwing.
                if (parameters.Length == 0)
                    value = entry.isValueLocalizedStringKey ? service.GetString(key) : raw;
                else
                    value = entry.isValueLocalizedStringKey ? service.GetStringFormat(key, parameters) : string.Format(CultureInfo.InvariantCulture, raw, parameters);
            }
            catch (FormatException e)
            {
                // Too few parameters end up here: raw "{0} {1}" with one parameter makes
                // string.Format throw, and the text is shown with its placeholders unfilled.
                value = entry.isValueLocalizedStringKey ? service.GetString(key) : raw;
                Log.ErrorFormat("Incorrect parameters count ({0}) in LocalizedText using localized string key \"{1}\". FormatException message: {2}",
                    parameters.Length.ToString(CultureInfo.InvariantCulture), key, e.Message);
            }
        }
        // Cleared before listeners run, so one that reads Value gets the cache instead of starting
        // another recompute and event.
        isDirty = false;
        ValueUpdated?.Invoke();
    }
}

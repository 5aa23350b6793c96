namespace Quarnel.Localization;

/// <summary>One piece of shown text: a translation key or a raw string.</summary>
[Serializable]
public class LocalizedEntry
{
    public bool isValueLocalizedStringKey = true;
    public string? localizedStringKey;
    public string? rawString;

    public LocalizedEntry()
    {
    }

    public LocalizedEntry(string localizedStringKey) => this.localizedStringKey = localizedStringKey;

    public LocalizedEntry(string text, bool isValueLocalizedStringKey)
    {
        this.isValueLocalizedStringKey = isValueLocalizedStringKey;
        if (isValueLocalizedStringKey)
            localizedStringKey = text;
        else
            rawString = text;
    }

    /// <summary>Older name of <see cref="isValueLocalizedStringKey"/>, still found in stored scenes.</summary>
    [Obsolete("Use isValueLocalizedStringKey.")]
    public bool isLocaleKey
    {
        get => isValueLocalizedStringKey;
        set => isValueLocalizedStringKey = value;
    }

    /// <summary>Older name of <see cref="localizedStringKey"/>, still found in stored scenes.</summary>
    [Obsolete("Use localizedStringKey.")]
    public string? localeKey
    {
        get => localizedStringKey;
        set => localizedStringKey = value;
    }

    /// <summary>The translation in the active language (the key itself when missing), or the raw string.</summary>
    public string Value => GetTranslatedString();

    public string GetTranslatedString()
    {
        if (!isValueLocalizedStringKey)
            return rawString ?? string.Empty;
        var key = localizedStringKey ?? string.Empty;
        if (Core.Localization is not { } service)
            return key;
        service.TryGetString(key, out var text);
        return text;
    }
}

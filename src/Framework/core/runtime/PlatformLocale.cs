namespace Quarnel;

/// <summary>The platform's default locale as it reports it: a language code and a country code.</summary>
public sealed record PlatformLocale(string Language, string Country)
{
    /// <summary>
    /// The desktop's default locale from the environment (LC_ALL, then LC_MESSAGES, then LANG, as the
    /// C library reads them), e.g. "de_AT.UTF-8"; none when unset or the "C"/"POSIX" locale.
    /// </summary>
    public static PlatformLocale? FromEnvironment(Func<string, string?>? getVariable = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = getVariable(name);
            if (!string.IsNullOrWhiteSpace(value))
                return Parse(value);
        }
        return null;
    }

    /// <summary>Reads "ll_CC.charset@modifier" (also "ll-CC"); none for "C", "POSIX" or no language.</summary>
    public static PlatformLocale? Parse(string value)
    {
        var text = value.Trim();
        var cut = text.IndexOfAny(['.', '@']);
        if (cut >= 0)
            text = text.Substring(0, cut);
        if (text.Length == 0 || text == "C" || text == "POSIX")
            return null;
        var sep = text.IndexOfAny(['_', '-']);
        var language = sep < 0 ? text : text.Substring(0, sep);
        var country = sep < 0 ? string.Empty : text.Substring(sep + 1);
        return language.Length == 0 ? null : new PlatformLocale(language.ToLowerInvariant(), country.ToUpperInvariant());
    }
}

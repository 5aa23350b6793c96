namespace Quarnel;

/// <summary>
/// Filter for one category: a namespace, a namespace plus type, or a namespace plus type plus method.
/// </summary>
[Serializable]
public class CategoryConfig
{
    /// <summary>Mask with every bit set; accepts every severity, present and future.</summary>
    public const Severity AllBits = (Severity)0x7FFFFFFF;

    public string category = string.Empty;
    public Severity logTypeFilter = AllBits;
    public uint minimumPriority;
    public bool readOnlyCategory;

    public CategoryConfig()
    {
    }

    public CategoryConfig(string category, Severity logTypeFilter = AllBits, uint minimumPriority = 0)
    {
        this.category = category;
        this.logTypeFilter = logTypeFilter;
        this.minimumPriority = minimumPriority;
    }

    public static Severity EvaluateSeverityFilter(bool logInfo, bool logWarning, bool logError) =>
        (logInfo ? Severity.Info : Severity.None)
        | (logWarning ? Severity.Warning : Severity.None)
        | (logError ? Severity.Error : Severity.None);

    public static Severity EvaluateSeverityFilter(bool[] flags)
    {
        ArgumentNullException.ThrowIfNull(flags);
        return EvaluateSeverityFilter(
            flags.Length > 0 && flags[0], flags.Length > 1 && flags[1], flags.Length > 2 && flags[2]);
    }
}

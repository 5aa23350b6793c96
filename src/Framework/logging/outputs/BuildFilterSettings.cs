namespace Quarnel.FilteredLoggerConfigurator;

/// <summary>One build flavour's filter: which output writes, which severities, and whether categories are derived from the caller.</summary>
[Serializable]
public class BuildFilterSettings
{
    public string outputType = typeof(EngineOutput).FullName!;
    public Severity typeFilter = CategoryConfig.AllBits;
    public bool autogenerateCategories = true;

    public BuildFilterSettings()
    {
    }

    public BuildFilterSettings(Severity typeFilter) => this.typeFilter = typeFilter;

    /// <summary>The output class, also when it is stored under a former name.</summary>
    public Type? OutputProviderType
    {
        get => string.IsNullOrEmpty(outputType) ? null : ReflectionUtility.GetTypeIncludingFormerNames(outputType);
        set => outputType = value?.FullName ?? string.Empty;
    }
}

/// <summary>Labels a filter settings field in the editor; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BuildFilterSettingsDrawerAttribute(string displayedName, bool disabledAutogenerateCategories = false) : Attribute
{
    public string DisplayedName { get; } = displayedName;

    public bool DisabledAutogenerateCategories { get; } = disabledAutogenerateCategories;
}

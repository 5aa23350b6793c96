namespace Quarnel;

/// <summary>
/// The configuration used when nothing else is configured: one output, no category filters, every severity.
/// </summary>
public sealed class BuiltInOutputConfig : ILoggerOutputConfig
{
    public Type outputProviderType = typeof(EngineOutput);
    public List<CategoryConfig>? categories;
    public Severity typeFilter = CategoryConfig.AllBits;

    public List<CategoryConfig>? Categories => categories;

    public Severity TypeFilter => typeFilter;

    public Type OutputProviderType
    {
        get => outputProviderType;
        set => outputProviderType = value;
    }

    public bool DisableBuiltInOutput => false;
}

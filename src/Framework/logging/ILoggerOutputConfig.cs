namespace Quarnel;

/// <summary>One output with its filter: a severity mask and optional category filters.</summary>
public interface ILoggerOutputConfig
{
    List<CategoryConfig>? Categories { get; }

    Severity TypeFilter { get; }

    Type OutputProviderType { get; }

    bool DisableBuiltInOutput { get; }
}

using Quarnel.Engine;

namespace Quarnel.FilteredLoggerConfigurator;

/// <summary>
/// The configurable logger's section: per-build severity filters, the output to write with and the
/// category filters, grouped as the configuration lists them. It replaces the built-in output.
/// </summary>
public class LoggerConfiguratorConfigNode : JsonConfigNode, ILoggerOutputConfig
{
    public const string DefaultNodeFileName = "Logger Config Node";

    public BuildFilterSettings releaseBuildFilterSettings = new(Severity.Warning | Severity.Error);
    public BuildFilterSettings devBuildFilterSettings = new();
    public BuildFilterSettings editorFilterSettings = new();
    public CategoryGroup predefinedCategories = new("Predefined Categories", true);
    public List<CategoryConfig> customCategories = new();
    public List<CategoryGroup> groupedCategories = new();

    [DontSerializeToJson]
    [DontSerializeToConfig]
    public List<CategoryConfig>? allCategories;

    /// <summary>The running build's settings; development builds use their own.</summary>
    public BuildFilterSettings CurrentBuildFilterSettings =>
        (Application.IsDevelopmentBuild ? devBuildFilterSettings : releaseBuildFilterSettings) ?? new BuildFilterSettings();

    /// <summary>Every filter: predefined, custom, then each group in order. Built once and kept.</summary>
    public List<CategoryConfig>? Categories
    {
        get
        {
            if (allCategories != null)
                return allCategories;
            var all = new List<CategoryConfig>();
            if (predefinedCategories?.categories != null)
                all.AddRange(predefinedCategories.categories);
            if (customCategories != null)
                all.AddRange(customCategories);
            if (groupedCategories != null)
            {
                foreach (var group in groupedCategories)
                {
                    if (group?.categories != null)
                        all.AddRange(group.categories);
                }
            }
            return allCategories = all;
        }
    }

    public Severity TypeFilter => CurrentBuildFilterSettings.typeFilter;

    /// <summary>The configured output; an unknown name falls back to the engine console so lines are not lost.</summary>
    public Type OutputProviderType
    {
        get
        {
            var type = CurrentBuildFilterSettings.OutputProviderType;
            if (type != null && typeof(ILoggerOutput).IsAssignableFrom(type) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null)
                return type;
            global::Engine.Diagnostics.EngineLog.Warning("Logger output '" + CurrentBuildFilterSettings.outputType + "' is not a known output; writing to the engine console.");
            return typeof(EngineOutput);
        }
    }

    public bool DisableBuiltInOutput => true;
}

/// <summary>Older name of <see cref="LoggerConfiguratorConfigNode"/>.</summary>
[Obsolete("LoggerOutputConfig is obsolete. Use LoggerConfiguratorConfigNode instead.")]
public class LoggerOutputConfig : LoggerConfiguratorConfigNode
{
}

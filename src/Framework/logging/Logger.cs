/*
 * Decides for each configured output whether a line may be written, and passes accepted lines on.
 * Log and LogFormat take one snapshot of the record array, ask Accepts about each record and hand
 * the line to its output through Write. Accepts tests the severity mask first, then the category
 * filters against names taken from the caller's stack, at most once per line. AddConfig and
 * RemoveConfig build a new array under gate and swap it in, so logging takes no lock. The built-in
 * record stays remembered while another config disables it, so that it can come back.
 */
using System.Diagnostics;
using System.Text;

namespace Quarnel;

/// <summary>
/// The filtered logger behind <see cref="Quarnel.Log"/>: an ordered list of outputs, each with its own filter.
/// Lines are passed on unchanged; text is only built for outputs that accept the line.
/// </summary>
public sealed class Logger
{
    public const uint DefaultPriority = 0;

    /// <summary>
    /// The stack walk compares these names exactly, so a wrapper class around Log, LogEvents
    /// included, counts as a caller and is not stepped over.
    /// </summary>
    readonly string logClassName = typeof(Log).FullName!;
    readonly string loggerClassName = typeof(Logger).FullName!;
    readonly object gate = new();
    readonly LoggerOutputInitializer initializer;
    /// <summary>
    /// Set once, in the constructor, and kept while the record is out of the list, both to put it
    /// back and to share its output.
    /// </summary>
    OutputConfiguration? builtInOutputConfiguration;

    // Copy-on-write so lines logged from worker threads never see a list half-changed.
    OutputConfiguration[] outputConfigurations = [];

    /// <summary>Builds the logger with the loaders found in the program's modules.</summary>
    public Logger()
        : this(null)
    {
    }

    /// <summary>Builds the logger with the given loaders (none: every call writes nothing).</summary>
    public Logger(IEnumerable<ILoggerOutputConfigLoader>? loaders)
    {
        initializer = new LoggerOutputInitializer(this);
        initializer.LoadOutputsConfigs(loaders);
        // While the loaders run this field is still null, so AddConfig cannot leave the built-in
        // record out. The check below makes up for that once the loaded configs are known,
        // whatever their order.
        builtInOutputConfiguration = Array.Find(outputConfigurations, r => r.config is BuiltInOutputConfig);
        if (builtInOutputConfiguration is not null && Array.Exists(outputConfigurations, r => r.config.DisableBuiltInOutput))
        {
            outputConfigurations = Array.FindAll(outputConfigurations, r => r != builtInOutputConfiguration);
        }

        UpdateDefaultOutputConfiguration();
    }

    /// <summary>
    /// Null when no config disables the built-in output and there is no built-in record;
    /// CanDisplayLog then answers true.
    /// </summary>
    public OutputConfiguration? DefaultOutputConfiguration { get; private set; }

    /// <summary>
    /// While this is off, Log and LogFormat have no categories, so category filters refuse nothing
    /// and the severity mask alone decides.
    /// </summary>
    public bool AutogenerateCategories { get; set; }

    /// <summary>The records in dispatch order (a snapshot).</summary>
    public IReadOnlyList<OutputConfiguration> OutputConfigurations => outputConfigurations;

    /// <summary>
    /// The final false tells a missing context from a null one, which lets Write pick the matching
    /// overload of the output.
    /// </summary>
    public void Log(object message, uint priority, Severity severity) => Log(message, priority, severity, null, false);

    public void Log(object message, uint priority, Severity severity, object? context) =>
        Log(message, priority, severity, context, true);

    public void Log(Func<string> builder, uint priority, Severity severity) =>
        Log(builder, priority, severity, null, false);

    public void Log(Func<string> builder, uint priority, Severity severity, object? context) =>
        Log(builder, priority, severity, context, true);

    public void LogFormat(in MessageArgs messageArgs, uint priority, Severity severity) =>
        LogFormat(messageArgs, priority, severity, null, false);

    public void LogFormat(in MessageArgs messageArgs, uint priority, Severity severity, object? context) =>
        LogFormat(messageArgs, priority, severity, context, true);

    public bool CanDisplayLog(uint priority, Severity severity, ref List<string>? categories)
    {
        // A list given by the caller counts as computed and is used as it is. Given null, a
        // generated list is handed back through the ref and can serve the next question.
        bool computed = categories is not null;
        return Accepts(DefaultOutputConfiguration, priority, severity, ref categories, ref computed);
    }

    public bool CanDisplayLog(ILoggerOutputConfig outputConfig, uint priority, Severity severity, ref List<string>? categories)
    {
        bool computed = categories is not null;
        return Accepts(Find(outputConfig), priority, severity, ref categories, ref computed);
    }

    public void AddConfig(ILoggerOutputConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        lock (gate)
        {
            if (Find(config) is not null)
            {
                Log("You are trying to load already loaded config.", DefaultPriority, Severity.Warning);
                return;
            }

            var current = outputConfigurations;
            var record = new OutputConfiguration(config, OutputFor(config, current));
            // Must come before the record is published, since Accepts reads sortedCategories
            // without a lock. A warning about duplicates therefore goes to the outputs registered
            // so far, not to this one.
            RebuildCategories(record);
            var next = new List<OutputConfiguration>(current.Length + 1);
            foreach (var r in current)
            {
                if (!(config.DisableBuiltInOutput && r == builtInOutputConfiguration))
                {
                    next.Add(r);
                }
            }

            next.Add(record);
            outputConfigurations = [.. next];
            UpdateDefaultOutputConfiguration();
        }
    }

    public void RemoveConfig(ILoggerOutputConfig config)
    {
        lock (gate)
        {
            var record = Find(config);
            if (record is null)
            {
                return;
            }

            var next = new List<OutputConfiguration>(outputConfigurations);
            next.Remove(record);
            // Brings the built-in record back once the last config that disabled it is gone. It
            // goes to the end: adding B, which disables it, turns [BuiltIn, A] into [A, B], and
            // removing B gives [A, BuiltIn].
            if (config.DisableBuiltInOutput && builtInOutputConfiguration is not null
                && !next.Exists(r => r.config.DisableBuiltInOutput) && !next.Contains(builtInOutputConfiguration))
            {
                next.Add(builtInOutputConfiguration);
            }

            outputConfigurations = [.. next];
            UpdateDefaultOutputConfiguration();
        }
    }

    internal void OutputLoaderOnLoggerOutputConfigChangedFrom(ILoggerOutputConfig? newConfig, ILoggerOutputConfig? oldConfig)
    {
        // Old goes before new: one instance given as both would otherwise be refused as already
        // loaded and then removed. The two steps lock separately, so a line logged in between can
        // see neither config.
        if (oldConfig is not null)
        {
            RemoveConfig(oldConfig);
        }

        if (newConfig is not null)
        {
            AddConfig(newConfig);
        }

        AutogenerateCategories = initializer.AnyLoaderAutogeneratesCategories();
    }

    void Log(object message, uint priority, Severity severity, object? context, bool withContext)
    {
        // The field is read once, so a config added or removed meanwhile affects later lines and
        // not this loop.
        var list = outputConfigurations;
        List<string>? categories = null;
        // A flag apart from the list, because a stack walk can end in null and would otherwise be
        // repeated for each record with filters.
        bool computed = false;
        for (int i = 0; i < list.Length; i++)
        {
            var record = list[i];
            if (Accepts(record, priority, severity, ref categories, ref computed))
            {
                Write(record.output, message, priority, severity, context, withContext);
            }
        }
    }

    void Log(Func<string> builder, uint priority, Severity severity, object? context, bool withContext)
    {
        var list = outputConfigurations;
        List<string>? categories = null;
        bool computed = false;
        for (int i = 0; i < list.Length; i++)
        {
            var record = list[i];
            if (Accepts(record, priority, severity, ref categories, ref computed))
            {
                Write(record.output, builder(), priority, severity, context, withContext);
            }
        }
    }

    void LogFormat(in MessageArgs messageArgs, uint priority, Severity severity, object? context, bool withContext)
    {
        var list = outputConfigurations;
        List<string>? categories = null;
        bool computed = false;
        for (int i = 0; i < list.Length; i++)
        {
            var record = list[i];
            if (Accepts(record, priority, severity, ref categories, ref computed))
            {
                Write(record.output, messageArgs.GetMessage(), priority, severity, context, withContext);
            }
        }
    }

    static void Write(ILoggerOutput? output, object message, uint priority, Severity severity, object? context, bool withContext)
    {
        if (output is null)
        {
            return;
        }

        if (withContext)
        {
            output.Log(message, priority, severity, context);
        }
        else
        {
            output.Log(message, priority, severity);
        }
    }

    bool Accepts(OutputConfiguration? record, uint priority, Severity severity, ref List<string>? categories, ref bool computed)
    {
        if (record is null)
        {
            return true;
        }

        if ((severity & record.config.TypeFilter) == 0)
        {
            return false;
        }

        var filters = record.sortedCategories;
        // Leaving here without filters avoids the stack walk, the costly part of the check.
        if (filters.Count == 0)
        {
            return true;
        }

        if (!computed)
        {
            computed = true;
            if (AutogenerateCategories)
            {
                categories = GenerateCategoriesFromStack();
            }
        }

        if (categories is null || categories.Count == 0)
        {
            return true;
        }

        // Filters come deepest first, and the first match decides alone. With Game.UI for errors
        // only and Game for everything, an Info from Game.UI.Menu.Open meets Game.UI first and is
        // refused; Game is not asked.
        foreach (var filter in filters)
        {
            if (categories.Contains(filter.category))
            {
                return (severity & filter.logTypeFilter) != 0 && priority >= filter.minimumPriority;
            }
        }

        return true;
    }

    /// <summary>
    /// The categories of the first caller outside the logging classes: every dot-ended prefix of
    /// namespace.Type.Method plus the whole name; a type without a namespace gives only its name.
    /// </summary>
    internal List<string>? GenerateCategoriesFromStack()
    {
        // the logging frames are skipped by their class, never by count: once the JIT inlines one of
        // them a counted skip would step past the caller itself
        var trace = new StackTrace(false);
        for (int i = 0; i < trace.FrameCount; i++)
        {
            var method = trace.GetFrame(i)?.GetMethod();
            var type = method?.DeclaringType;
            // Frames without a declaring type, such as those of dynamic methods, cannot give a
            // category.
            if (method is null || type?.FullName is null)
            {
                continue;
            }

            if (type.FullName == logClassName || type.FullName == loggerClassName)
            {
                continue;
            }

            string methodName = method.Name;

            // Lambdas, iterators and async bodies live in generated nested types; name them by their author.
            while (type.DeclaringType is not null && type.Name.StartsWith('<'))
            {
                // An async Load runs as MoveNext in a type like <Load>d__1, so the type name
                // supplies Load. A lambda's type <>c names nobody, so methodName stays <Load>b__0
                // and is cut to Load below.
                methodName = GeneratedOwnerName(type.Name) ?? methodName;
                type = type.DeclaringType;
            }

            if (methodName.StartsWith('<'))
            {
                methodName = GeneratedOwnerName(methodName) ?? methodName;
            }

            return Categories(type.Namespace, TypeName(type), methodName);
        }

        return null;
    }

    /// <summary>
    /// Game.UI, Menu and Open give Game, Game.UI, Game.UI.Menu and Game.UI.Menu.Open, so a filter
    /// can name any of these levels.
    /// </summary>
    internal static List<string> Categories(string? ns, string typeName, string methodName)
    {
        var result = new List<string>(8);
        if (string.IsNullOrEmpty(ns))
        {
            result.Add(typeName);
            return result;
        }

        string full = new StringBuilder(ns.Length + typeName.Length + methodName.Length + 2)
            .Append(ns).Append('.').Append(typeName).Append('.').Append(methodName).ToString();
        for (int i = 0; i < full.Length; i++)
        {
            if (full[i] == '.')
            {
                result.Add(full[..i]);
            }
        }

        result.Add(full);
        return result;
    }

    /// <summary>
    /// Strips a one-digit arity, so List`1 gives List. A nested type yields its own name without
    /// the outer one.
    /// </summary>
    static string TypeName(Type type)
    {
        string name = type.Name;
        return type.IsGenericType && name.Length > 2 && name[^2] == '`' ? name[..^2] : name;
    }

    static string? GeneratedOwnerName(string generated)
    {
        int close = generated.IndexOf('>', StringComparison.Ordinal);
        // Position 1 would mean nothing between the brackets, as in <>c, so the result is null and
        // the caller keeps the name it has.
        return close > 1 ? generated[1..close] : null;
    }

    OutputConfiguration? Find(ILoggerOutputConfig config) =>
        Array.Find(outputConfigurations, r => ReferenceEquals(r.config, config));

    /// <summary>
    /// Configs with the same provider type share one output instance. The built-in record is asked
    /// separately because it may be out of the list.
    /// </summary>
    ILoggerOutput? OutputFor(ILoggerOutputConfig config, OutputConfiguration[] current)
    {
        var shared = Array.Find(current, r => r.config.OutputProviderType == config.OutputProviderType);
        if (shared is null && builtInOutputConfiguration is not null
            && builtInOutputConfiguration.config.OutputProviderType == config.OutputProviderType)
        {
            shared = builtInOutputConfiguration;
        }

        // Throws if the type has no public parameterless constructor; AddConfig has not changed
        // the list by then.
        return shared?.output ?? (ILoggerOutput?)Activator.CreateInstance(config.OutputProviderType);
    }

    void RebuildCategories(OutputConfiguration record)
    {
        record.sortedCategories.Clear();
        var source = record.config.Categories;
        if (source is null)
        {
            return;
        }

        // Deepest first (stable), so the most specific matching filter wins.
        var sorted = source.Where(c => c is not null)
            .Select((c, i) => (c, i))
            .OrderByDescending(p => Depth(p.c.category))
            .ThenBy(p => p.i)
            .Select(p => p.c)
            .ToList();
        // Equal names have equal depth, so the one listed first in the config is kept. A null
        // category counts as the empty string.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var duplicates = new List<string>();
        foreach (var c in sorted)
        {
            if (seen.Add(c.category ?? string.Empty))
            {
                record.sortedCategories.Add(c);
            }
            else if (!duplicates.Contains(c.category ?? string.Empty))
            {
                duplicates.Add(c.category ?? string.Empty);
            }
        }

        if (duplicates.Count > 0)
        {
            var config = record.config;
            Log(() =>
            {
                var text = new StringBuilder("Output config '").Append(config.GetType().FullName)
                    .Append("' contains duplicate categories:").Append('\n');
                foreach (var d in duplicates)
                {
                    text.Append(d).Append('\n');
                }

                return text.Append("First found category will be used and duplicates will be removed. Remove duplicates from config to get rid of this warning.").ToString();
            }, DefaultPriority, Severity.Warning);
        }
    }

    /// <summary>
    /// Counts the dot-separated parts: Game is 1, Game.UI.Menu is 3, null or empty is 0.
    /// </summary>
    static int Depth(string? category) =>
        string.IsNullOrEmpty(category) ? 0 : category.Count(ch => ch == '.') + 1;

    void UpdateDefaultOutputConfiguration() =>
        DefaultOutputConfiguration = Array.Find(outputConfigurations, r => r.config.DisableBuiltInOutput)
            ?? builtInOutputConfiguration;

    internal void AddLoadedConfig(ILoggerOutputConfig config) => AddConfig(config);

    /// <summary>One output with its filter, owned by the logger.</summary>
    public sealed class OutputConfiguration
    {
        public readonly ILoggerOutputConfig config;
        /// <summary>
        /// Can be the same instance in several records; a line that two of them accept is written
        /// to it twice.
        /// </summary>
        public readonly ILoggerOutput? output;
        /// <summary>
        /// Filled before the record is published and read without a lock afterwards, so it must not
        /// change later.
        /// </summary>
        public readonly List<CategoryConfig> sortedCategories = [];

        internal OutputConfiguration(ILoggerOutputConfig config, ILoggerOutput? output)
        {
            this.config = config;
            this.output = output;
        }
    }
}

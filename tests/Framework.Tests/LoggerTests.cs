/*
 * Checks how the logger filters by category, severity and priority, when it builds messages, and
 * how its list of outputs changes. Most tests take one path: create a LogRecorder, edit its
 * Config, call Rebuild so the edit takes effect, log through the static Log class or LogCallers,
 * then read log.Lines. Tests about the output list itself add and remove configs on the recorder's
 * Logger or on a Logger built directly. The recorder is disposed at the end of the test that made
 * it, and assertions must run before that.
 */
using Framework.Tests.Support;
using Quarnel;

namespace Framework.Tests;

public class LoggerTests
{
    /// <summary>
    /// Columns are caller, severity, priority and whether the line is written. Both filters cover
    /// A.B.Cache.Load, but the longer one decides alone: Info at priority 1 is dropped for being
    /// below 2, and Info at 2 is written although A takes errors only. A.Other.Run falls back to A,
    /// where priority 5 can't make up for the wrong severity. The last caller matches no category,
    /// so the config's own filter lets it through.
    /// </summary>
    public static TheoryData<string, Severity, uint, bool> FilterCases => new()
    {
        // filters: A accepts errors only; A.B.Cache accepts everything from priority 2
        { "A.B.Cache.Load", Severity.Info, 1, false },
        { "A.B.Cache.Load", Severity.Info, 2, true },
        { "A.B.Cache.Lookup", Severity.Info, 2, true },
        { "A.Other.Run", Severity.Info, 5, false },
        { "A.Other.Run", Severity.Error, 0, true },
        { "NoNamespaceCaller", Severity.Info, 0, true },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void The_most_specific_matching_category_decides(string caller, Severity severity, uint priority, bool written)
    {
        using var log = new LogRecorder();
        // The general category comes first in the list on purpose of the check: picking the first
        // match in list order would reject the Info rows that expect true.
        log.Config.Categories =
        [
            new CategoryConfig("A", Severity.Error),
            new CategoryConfig("A.B.Cache", CategoryConfig.AllBits, 2),
        ];
        Rebuild(log);

        LogCallers.Call(caller, severity, priority);

        // a late line from another test's background work may reach the swapped logger; only this caller's line counts
        Assert.Equal(written, log.Lines.Count(l => l.Message == "line") == 1);
    }

    /// <summary>
    /// A false in the last column means the filter matched, because the category mutes whatever it
    /// matches. "A.B.Cache.Lo" is a textual prefix of "A.B.Cache.Load" yet must not match, so
    /// comparison goes by whole name parts and not by characters.
    /// </summary>
    [Theory]
    [InlineData("A.B.Cache.Load", "A.B.Cache.Load", false)]
    [InlineData("A.B.Cache.Load", "A.B.Cache.Lookup", true)]
    [InlineData("A.B.Cache.Lo", "A.B.Cache.Load", true)]
    [InlineData("NoNamespaceCaller.Load", "NoNamespaceCaller", true)]
    [InlineData("NoNamespaceCaller", "NoNamespaceCaller", false)]
    public void Method_filters_match_only_their_method(string filter, string caller, bool written)
    {
        using var log = new LogRecorder();
        // With Severity.None a match drops the warning; without a match the config's own filter
        // applies and writes it.
        log.Config.Categories = [new CategoryConfig(filter, Severity.None)];
        Rebuild(log);

        LogCallers.Call(caller, Severity.Warning, 0);

        Assert.Equal(written, log.Lines.Count(l => l.Message == "line") == 1);
    }

    [Fact]
    public void Severity_mask_and_priority_without_categories()
    {
        using var log = new LogRecorder();
        log.Config.TypeFilter = Severity.Warning | Severity.Error;
        Rebuild(log);

        Log.Info("info");
        Log.Warning("warning", 9u);
        // The priority comes first here, unlike in Warning above, since the trailing arguments
        // belong to the format string.
        Log.ErrorFormat(3u, "error {0} {1}", 1, "two");

        Assert.Equal(["warning", "error 1 two"], log.Lines.Select(l => l.Message));
        Assert.Equal([9u, 3u], log.Lines.Select(l => l.Priority));
    }

    [Fact]
    public void Builders_and_formats_run_only_for_outputs_that_write()
    {
        using var log = new LogRecorder();
        // A second output of another class that takes errors only; together with the recorder this
        // gives two outputs that may each ask for the message.
        var second = new TestOutputConfig { OutputProviderType = typeof(ConsoleOutput), TypeFilter = Severity.Error };
        log.Logger.AddConfig(second);
        int built = 0;
        string Build()
        {
            built++;
            return "built";
        }

        log.Config.TypeFilter = Severity.Error;
        Rebuild(log);
        // Both outputs refuse Info at this point, so the delegate must not be invoked at all.
        Log.Info(Build);
        Assert.Equal(0, built);

        var counting = new CountingFormattable();
        // The same rule for format arguments: ToString on the argument would raise the counter if
        // the text were put together before filtering.
        Log.InfoFormat("{0}", counting);
        Assert.Equal(0, counting.Formatted);

        Log.Error(Build);
        // Two, because the delegate runs once for each of the two outputs that accept the error. A
        // builder with side effects would therefore repeat them per output.
        Assert.Equal(2, built);
    }

    [Fact]
    public void No_outputs_write_nothing_and_duplicate_configs_are_refused()
    {
        var logger = new Logger([]);
        logger.Log("nothing", 0, Severity.Error);
        Assert.Empty(logger.OutputConfigurations);

        using var log = new LogRecorder();
        // The recorder has already loaded this config, so the second add leaves the list at one
        // entry and logs a warning, which the recorder itself catches.
        log.Logger.AddConfig(log.Config);
        Assert.Single(log.Logger.OutputConfigurations);
        Assert.True(log.Has(Severity.Warning, "You are trying to load already loaded config."));
    }

    [Fact]
    public void Duplicate_categories_keep_the_first_with_a_warning()
    {
        using var log = new LogRecorder();
        var config = new TestOutputConfig
        {
            OutputProviderType = typeof(RecordingOutput),
            Categories = [new CategoryConfig("A.Other", Severity.Error), new CategoryConfig("A.Other", CategoryConfig.AllBits)],
        };
        log.Logger.AddConfig(config);

        Assert.True(log.Has(Severity.Warning, "contains duplicate categories:\nA.Other\nFirst found category will be used"));
        // The record is looked up by its config because the recorder's own config has a record in
        // the same list.
        var record = log.Logger.OutputConfigurations.Single(r => r.config == config);
        // The two duplicates differ only in their mask, so finding Severity.Error proves that the
        // first one survived.
        Assert.Equal(Severity.Error, Assert.Single(record.sortedCategories).logTypeFilter);
    }

    [Fact]
    public void Removing_the_replacing_config_brings_the_built_in_output_back()
    {
        var builtIn = new BuiltInOutputConfigLoader();
        var logger = new Logger([builtIn]);
        Assert.Same(builtIn.builtInOutputConfig, logger.DefaultOutputConfiguration!.config);
        List<string>? categories = null;
        Assert.True(logger.CanDisplayLog(0, Severity.Info, ref categories));
        // Severity.None is refused even by an output that accepts Info.
        Assert.False(logger.CanDisplayLog(0, Severity.None, ref categories));

        var replacing = new TestOutputConfig { DisableBuiltInOutput = true, TypeFilter = Severity.Error };
        logger.AddConfig(replacing);
        // A single entry remains: loading a config with DisableBuiltInOutput takes the built-in
        // one out of the list instead of joining it.
        Assert.Same(replacing, Assert.Single(logger.OutputConfigurations).config);
        Assert.False(logger.CanDisplayLog(0, Severity.Info, ref categories));
        // This overload judges the config passed in, which isn't loaded, so the errors-only filter
        // of the loaded one has no say.
        Assert.True(logger.CanDisplayLog(new TestOutputConfig(), 0, Severity.Info, ref categories));

        logger.RemoveConfig(replacing);
        Assert.Same(builtIn.builtInOutputConfig, Assert.Single(logger.OutputConfigurations).config);
        Assert.Same(builtIn.builtInOutputConfig, logger.DefaultOutputConfiguration!.config);
    }

    [Fact]
    public void Outputs_of_the_same_class_are_shared()
    {
        using var log = new LogRecorder();
        log.Logger.AddConfig(new TestOutputConfig { TypeFilter = Severity.Error });

        Log.Error("once per record");

        // Two configs give two lines for one call, and both land in the same recorder because its
        // output object is shared rather than created per config.
        Assert.Equal(2, log.Lines.Count);
    }

    /// <summary>
    /// Four writers log 2000 lines each while the output list is changed 200 times, so exactly 8000
    /// lines must arrive; a line lost or doubled during a change would alter the total.
    /// </summary>
    [Fact]
    public async Task Logging_from_many_threads_while_configs_change()
    {
        using var log = new LogRecorder();
        var writers = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            for (int i = 0; i < 2000; i++)
            {
                Log.Warning("w");
            }
        })).ToArray();
        for (int i = 0; i < 200; i++)
        {
            // Severity.None keeps this config silent, so it disturbs the list without adding lines
            // to the count.
            var extra = new TestOutputConfig { OutputProviderType = typeof(ConsoleOutput), TypeFilter = Severity.None };
            log.Logger.AddConfig(extra);
            log.Logger.RemoveConfig(extra);
        }

        // Awaiting the writers both completes the count and brings any exception thrown inside
        // them into the test.
        await Task.WhenAll(writers);
        Assert.Equal(8000, log.Lines.Count);
    }

    /// <summary>
    /// Removes and adds the config again, since the logger works from a record derived on adding,
    /// such as the sorted categories. An edit to Config must be followed by this call before
    /// logging.
    /// </summary>
    static void Rebuild(LogRecorder log)
    {
        log.Logger.RemoveConfig(log.Config);
        log.Logger.AddConfig(log.Config);
    }

    /// <summary>
    /// Counts how often it is turned into text, which reveals whether a format call did its work
    /// before or after filtering.
    /// </summary>
    sealed class CountingFormattable : IFormattable
    {
        public int Formatted { get; private set; }

        public string ToString(string? format, IFormatProvider? formatProvider)
        {
            Formatted++;
            return "x";
        }
    }
}

/*
 * Gives the program a static entry to logging and hands each call to one shared Logger, which
 * decides for every output whether the line is written. The first read of the Logger property goes
 * through Create, which builds and publishes the instance under creationGate; later reads skip the
 * lock. The logging overloads differ in severity, in whether a priority and a context go along,
 * and in how the text arrives: as a ready object, a builder delegate or a format with arguments.
 * No filtering happens here, so a refused line still costs the call, its arguments and the filter
 * check.
 */
using System.Runtime.CompilerServices;

namespace Quarnel;

/// <summary>
/// The logging facade. Every call goes through the one filtered <see cref="Quarnel.Logger"/>, which is built
/// on first use; categories come from the calling method, so filters can narrow namespaces, types or methods.
/// </summary>
public static partial class Log
{
    /// <summary>
    /// Serialises building and replacing. The lock is re-entrant, so a thread that logs while it is
    /// itself building the logger gets back into Create instead of deadlocking.
    /// </summary>
    static readonly object creationGate = new();
    /// <summary>
    /// Null until the first use and again after ReplaceLogger(null). It is assigned under
    /// creationGate but the getter reads it without the lock, hence the Volatile calls: a reader
    /// that sees the reference also sees a fully constructed Logger.
    /// </summary>
    static Logger? logger;

    /// <summary>The one logger, built on first use (a concurrent first use waits for it).</summary>
    public static Logger Logger
    {
        get
        {
            // The common path is this single read. A null sends the caller to Create, which looks
            // again under the lock because another thread may have finished building in between.
            var current = Volatile.Read(ref logger);
            return current ?? Create();
        }
    }

    /// <summary>True while the logger is being built; configuration code then writes to the engine console.</summary>
    public static bool IsConstructing { get; private set; }

    /// <summary>False only while the logger is being built.</summary>
    public static bool IsCreated => !IsConstructing;

    /// <summary>
    /// The value lives in the current logger, so ReplaceLogger drops it, and Logger overwrites it
    /// when it handles a loader's config change.
    /// </summary>
    public static bool AutogenerateCategories
    {
        get => Logger.AutogenerateCategories;
        set => Logger.AutogenerateCategories = value;
    }

    /// <summary>
    /// A null config throws ArgumentNullException; an instance that is already registered only
    /// causes a warning.
    /// </summary>
    public static void AddConfig(ILoggerOutputConfig config) => Logger.AddConfig(config);

    /// <summary>
    /// Matches by reference, so pass the same instance that was added; an equal copy or an unknown
    /// config changes nothing.
    /// </summary>
    public static void RemoveConfig(ILoggerOutputConfig config) => Logger.RemoveConfig(config);

    /// <summary>Replaces the logger (tests and tools); none builds a fresh one on next use.</summary>
    public static void ReplaceLogger(Logger? replacement)
    {
        // Taking the gate makes a replacement wait for a build running on another thread, so that
        // Create cannot overwrite it afterwards. Callers already holding the old instance finish
        // their line on it.
        lock (creationGate)
        {
            Volatile.Write(ref logger, replacement);
        }
    }

    /// <summary>
    /// Asks the default output configuration alone: the first one that disables the built-in
    /// output, else the built-in one. Other outputs may decide differently, so false does not mean
    /// that nobody would write the line.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool CanDisplayLog(Severity severity) => CanDisplayLog(0u, severity);

    /// <summary>
    /// The priority matters only once a category filter matches the caller. With a minimum of 3,
    /// priority 2 is refused and 3 accepted; a caller that no filter names is accepted at any
    /// priority if its severity passes.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool CanDisplayLog(uint priority, Severity severity)
    {
        // Starting from null lets Logger work out the categories from the stack, if
        // AutogenerateCategories is on and the configuration has category filters.
        List<string>? categories = null;
        return Logger.CanDisplayLog(priority, severity, ref categories);
    }

    /// <summary>
    /// Asks the filter of the given config, found by reference. For a config that is not registered
    /// the answer is true, because Logger treats a missing record as having no filter.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool CanDisplayLog(ILoggerOutputConfig outputConfig, Severity severity) =>
        CanDisplayLog(outputConfig, 0u, severity);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool CanDisplayLog(ILoggerOutputConfig outputConfig, uint priority, Severity severity)
    {
        List<string>? categories = null;
        return Logger.CanDisplayLog(outputConfig, priority, severity, ref categories);
    }

    static Logger Create()
    {
        lock (creationGate)
        {
            // Second check: of several threads that found null, the first to get the lock builds,
            // and the others return its instance here.
            if (logger is not null)
            {
                return logger;
            }

            // Only the building thread can find this true, as others still wait for the lock. The
            // instance returned below is not stored, so each such call gets a new one and a config
            // added to it is lost.
            if (IsConstructing)
            {
                // A loader that logs while the logger is being built: a throwaway logger with no outputs.
                return new Logger([]);
            }

            // Set before the constructor runs, since that is when loader code can call back into
            // this class.
            IsConstructing = true;
            try
            {
                var built = new Logger();
                // Published only after the constructor has returned, so readers without the lock
                // do not meet a logger whose outputs are still loading.
                Volatile.Write(ref logger, built);
                return built;
            }
            finally
            {
                // Runs on failure too: if the constructor throws, logger stays null and the next
                // use tries to build again, rather than getting throwaway loggers from then on.
                IsConstructing = false;
            }
        }
    }

    /// <summary>
    /// The message object goes to the accepting outputs as it is, without a ToString here.
    /// NoInlining keeps this method a stack frame of its own, which the category lookup recognises
    /// by its class and steps over to reach the caller.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(object message) => Logger.Log(message, 0u, Severity.Info);

    /// <summary>
    /// A constant such as 2 converts to uint and binds here. An int variable does not convert
    /// implicitly and would bind to the overload with a context, so cast it to uint.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(object message, uint priority) => Logger.Log(message, priority, Severity.Info);

    /// <summary>
    /// Passing a context, even null, makes Logger call the output's overload that takes one. A
    /// string as second argument also lands here, as context and not as a format argument.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(object message, object? context) => Logger.Log(message, 0u, Severity.Info, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(object message, uint priority, object? context) => Logger.Log(message, priority, Severity.Info, context);

    /// <summary>
    /// The builder runs after the filter check, once for each accepting configuration: none
    /// accepting means no call, two mean two calls. Keep it repeatable and free of side effects.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(Func<string> builder) => Logger.Log(builder, 0u, Severity.Info);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(Func<string> builder, uint priority) => Logger.Log(builder, priority, Severity.Info);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(Func<string> builder, object? context) => Logger.Log(builder, 0u, Severity.Info, context);

    /// <summary>
    /// A lambda that captures locals still allocates its closure at the call, even if the line is
    /// refused; what is saved is building the text.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(Func<string> builder, uint priority, object? context) => Logger.Log(builder, priority, Severity.Info, context);

    /// <summary>
    /// Carries one argument without an array. The trailing 1 tells how many slots are used, because
    /// the nulls in the other two could equally be arguments.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(string format, object? arg1) =>
        Logger.LogFormat(new MessageArgs(format, arg1, null, null, 1), 0u, Severity.Info);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(string format, object? arg1, object? arg2) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, null, 2), 0u, Severity.Info);

    /// <summary>
    /// Three arguments fill the fixed slots; a fourth moves the call to the params overload, which
    /// allocates an array. Value types are boxed in both cases.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(string format, object? arg1, object? arg2, object? arg3) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3, 3), 0u, Severity.Info);

    /// <summary>
    /// Chosen for a format with no arguments, where args is empty, and for four or more.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(string format, params object?[] args) =>
        Logger.LogFormat(new MessageArgs(format, args), 0u, Severity.Info);

    /// <summary>
    /// The priority stands first because a uint after the format is just another argument:
    /// InfoFormat("{0}", 2u) logs with priority 0 and has 2 as arg1.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(uint priority, string format, object? arg1) =>
        Logger.LogFormat(new MessageArgs(format, arg1, null, null, 1), priority, Severity.Info);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(uint priority, string format, object? arg1, object? arg2) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, null, 2), priority, Severity.Info);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3, 3), priority, Severity.Info);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(uint priority, string format, params object?[] args) =>
        Logger.LogFormat(new MessageArgs(format, args), priority, Severity.Info);

    /// <summary>
    /// Severity is tested as a bit mask against each configuration's TypeFilter, so warnings can be
    /// off for one output and on for another.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(object message) => Logger.Log(message, 0u, Severity.Warning);

    /// <summary>
    /// The overloads without a priority pass 0, so a matching category filter with a minimum of 1
    /// or more refuses them; this one can get past it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(object message, uint priority) => Logger.Log(message, priority, Severity.Warning);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(object message, object? context) => Logger.Log(message, 0u, Severity.Warning, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(object message, uint priority, object? context) => Logger.Log(message, priority, Severity.Warning, context);

    /// <summary>
    /// The builder runs on the calling thread inside the loop over the outputs. An exception from
    /// it reaches the caller, and the outputs not yet served miss the line.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(Func<string> builder) => Logger.Log(builder, 0u, Severity.Warning);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(Func<string> builder, uint priority) => Logger.Log(builder, priority, Severity.Warning);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(Func<string> builder, object? context) => Logger.Log(builder, 0u, Severity.Warning, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(Func<string> builder, uint priority, object? context) => Logger.Log(builder, priority, Severity.Warning, context);

    /// <summary>
    /// Arguments are evaluated before the filter is asked. Where working them out is expensive, the
    /// builder overloads postpone that as well.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(string format, object? arg1) =>
        Logger.LogFormat(new MessageArgs(format, arg1, null, null, 1), 0u, Severity.Warning);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(string format, object? arg1, object? arg2) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, null, 2), 0u, Severity.Warning);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(string format, object? arg1, object? arg2, object? arg3) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3, 3), 0u, Severity.Warning);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(string format, params object?[] args) =>
        Logger.LogFormat(new MessageArgs(format, args), 0u, Severity.Warning);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(uint priority, string format, object? arg1) =>
        Logger.LogFormat(new MessageArgs(format, arg1, null, null, 1), priority, Severity.Warning);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(uint priority, string format, object? arg1, object? arg2) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, null, 2), priority, Severity.Warning);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3, 3), priority, Severity.Warning);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(uint priority, string format, params object?[] args) =>
        Logger.LogFormat(new MessageArgs(format, args), priority, Severity.Warning);

    /// <summary>
    /// Errors take the same path as the other severities, so a mask or a category filter can refuse
    /// them too. An exception may be passed as the message and reaches the output as the object
    /// itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(object message) => Logger.Log(message, 0u, Severity.Error);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(object message, uint priority) => Logger.Log(message, priority, Severity.Error);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(object message, object? context) => Logger.Log(message, 0u, Severity.Error, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(object message, uint priority, object? context) => Logger.Log(message, priority, Severity.Error, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(Func<string> builder) => Logger.Log(builder, 0u, Severity.Error);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(Func<string> builder, uint priority) => Logger.Log(builder, priority, Severity.Error);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(Func<string> builder, object? context) => Logger.Log(builder, 0u, Severity.Error, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(Func<string> builder, uint priority, object? context) => Logger.Log(builder, priority, Severity.Error, context);

    /// <summary>
    /// GetMessage runs once for each accepting configuration, before this call returns, so nothing
    /// is formatted for a refused line.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(string format, object? arg1) =>
        Logger.LogFormat(new MessageArgs(format, arg1, null, null, 1), 0u, Severity.Error);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(string format, object? arg1, object? arg2) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, null, 2), 0u, Severity.Error);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(string format, object? arg1, object? arg2, object? arg3) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3, 3), 0u, Severity.Error);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(string format, params object?[] args) =>
        Logger.LogFormat(new MessageArgs(format, args), 0u, Severity.Error);

    /// <summary>
    /// A constant priority such as 2 fits here, but an int variable needs a cast: no overload
    /// starts with an int or an object, so the call would not compile.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(uint priority, string format, object? arg1) =>
        Logger.LogFormat(new MessageArgs(format, arg1, null, null, 1), priority, Severity.Error);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(uint priority, string format, object? arg1, object? arg2) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, null, 2), priority, Severity.Error);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3, 3), priority, Severity.Error);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(uint priority, string format, params object?[] args) =>
        Logger.LogFormat(new MessageArgs(format, args), priority, Severity.Error);
    /// <summary>
    /// The context stands before the format; placed after it, the object would be taken as arg1 and
    /// the line would carry no context.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(EngineObject? context, string format, object? arg1) =>
        Logger.LogFormat(new MessageArgs(format, arg1, null, null, 1), 0u, Severity.Info, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(EngineObject? context, string format, object? arg1, object? arg2) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, null, 2), 0u, Severity.Info, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(EngineObject? context, string format, object? arg1, object? arg2, object? arg3) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3, 3), 0u, Severity.Info, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(EngineObject? context, string format, params object?[] args) =>
        Logger.LogFormat(new MessageArgs(format, args), 0u, Severity.Info, context);

    /// <summary>
    /// The leading values have fixed places: priority, context, format, then the arguments.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(uint priority, EngineObject? context, string format, object? arg1) =>
        Logger.LogFormat(new MessageArgs(format, arg1, null, null, 1), priority, Severity.Info, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(uint priority, EngineObject? context, string format, object? arg1, object? arg2) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, null, 2), priority, Severity.Info, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(uint priority, EngineObject? context, string format, object? arg1, object? arg2, object? arg3) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3, 3), priority, Severity.Info, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(uint priority, EngineObject? context, string format, params object?[] args) =>
        Logger.LogFormat(new MessageArgs(format, args), priority, Severity.Info, context);

    /// <summary>
    /// The context plays no part in filtering. Logger looks at severity, categories and priority,
    /// and the context only travels on to the output.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(EngineObject? context, string format, object? arg1) =>
        Logger.LogFormat(new MessageArgs(format, arg1, null, null, 1), 0u, Severity.Warning, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(EngineObject? context, string format, object? arg1, object? arg2) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, null, 2), 0u, Severity.Warning, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(EngineObject? context, string format, object? arg1, object? arg2, object? arg3) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3, 3), 0u, Severity.Warning, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(EngineObject? context, string format, params object?[] args) =>
        Logger.LogFormat(new MessageArgs(format, args), 0u, Severity.Warning, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(uint priority, EngineObject? context, string format, object? arg1) =>
        Logger.LogFormat(new MessageArgs(format, arg1, null, null, 1), priority, Severity.Warning, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(uint priority, EngineObject? context, string format, object? arg1, object? arg2) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, null, 2), priority, Severity.Warning, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(uint priority, EngineObject? context, string format, object? arg1, object? arg2, object? arg3) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3, 3), priority, Severity.Warning, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(uint priority, EngineObject? context, string format, params object?[] args) =>
        Logger.LogFormat(new MessageArgs(format, args), priority, Severity.Warning, context);

    /// <summary>
    /// Categories come from the method making this call, not from the context: an error about a
    /// door logged in Game.Spawner.Run is filtered as Game.Spawner.Run.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(EngineObject? context, string format, object? arg1) =>
        Logger.LogFormat(new MessageArgs(format, arg1, null, null, 1), 0u, Severity.Error, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(EngineObject? context, string format, object? arg1, object? arg2) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, null, 2), 0u, Severity.Error, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(EngineObject? context, string format, object? arg1, object? arg2, object? arg3) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3, 3), 0u, Severity.Error, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(EngineObject? context, string format, params object?[] args) =>
        Logger.LogFormat(new MessageArgs(format, args), 0u, Severity.Error, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(uint priority, EngineObject? context, string format, object? arg1) =>
        Logger.LogFormat(new MessageArgs(format, arg1, null, null, 1), priority, Severity.Error, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(uint priority, EngineObject? context, string format, object? arg1, object? arg2) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, null, 2), priority, Severity.Error, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(uint priority, EngineObject? context, string format, object? arg1, object? arg2, object? arg3) =>
        Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3, 3), priority, Severity.Error, context);

    /// <summary>
    /// As in the other params overloads, an object[] or string[] given as the one argument becomes
    /// args itself, so its elements count as separate arguments. Cast it to object to log the array
    /// as a single value.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(uint priority, EngineObject? context, string format, params object?[] args) =>
        Logger.LogFormat(new MessageArgs(format, args), priority, Severity.Error, context);
}

/*
 * Provides log call sites that differ only in namespace, type and method name: they all send the
 * text "line" to Log.Logger with the severity and priority they were given. LogCallers.Call takes
 * a caller's name as a string, so a test can choose the call site from its data, and forwards to
 * the matching method.
 */
using System.Runtime.CompilerServices;
using Quarnel;

#pragma warning disable CA1050 // a caller without a namespace is part of what is tested

/// <summary>A caller whose type has no namespace.</summary>
public static class NoNamespaceCaller
{
    /// <summary>
    /// Without inlining the method keeps its own stack frame; otherwise a stack lookup could find
    /// LogCallers.Call in its place.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Load(Severity severity, uint priority) => Log.Logger.Log("line", priority, severity);
}

#pragma warning restore CA1050

namespace A.B
{
    public static class Cache
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Load(Severity severity, uint priority) => Log.Logger.Log("line", priority, severity);

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Lookup(Severity severity, uint priority) => Log.Logger.Log("line", priority, severity);
    }
}

namespace A
{
    /// <summary>
    /// Lives in A, the parent namespace of A.B, so it shares only the first part of its name with
    /// A.B.Cache.
    /// </summary>
    public static class Other
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Run(Severity severity, uint priority) => Log.Logger.Log("line", priority, severity);
    }
}

namespace Framework.Tests.Support
{
    public static class LogCallers
    {
        public static void Call(string caller, Severity severity, uint priority)
        {
            switch (caller)
            {
                case "A.B.Cache.Load":
                    A.B.Cache.Load(severity, priority);
                    break;
                case "A.B.Cache.Lookup":
                    A.B.Cache.Lookup(severity, priority);
                    break;
                case "A.Other.Run":
                    A.Other.Run(severity, priority);
                    break;
                // An unknown or misspelt name is not an error: it logs from the type without a
                // namespace.
                default:
                    NoNamespaceCaller.Load(severity, priority);
                    break;
            }
        }
    }
}

using Platform.Native;

namespace Platform.CrossPromotion;

/// <summary>
/// Stand-in for the cross-promotion plug-in's store class: <see cref="Open"/> shows a store page in
/// the named store app, <see cref="OpenAppDirectly"/> starts an installed app. This build opens
/// nothing; each call is journalled with its arguments in the plug-in's order and logged, and a test
/// can make the next call fail as a native call does.
/// </summary>
public sealed class Store
{
    public const string JavaClass = "com.vaskor.crosspromotion.Store";

    static Store? shared;
    static readonly object SharedGate = new();

    readonly object gate = new();
    Exception? nextFailure;

    public static Store Shared
    {
        get { lock (SharedGate) return shared ??= new Store(); }
        set { lock (SharedGate) shared = value; }
    }

    public static void ResetShared()
    {
        lock (SharedGate) shared = null;
    }

    public CallJournal Journal { get; } = new();

    /// <summary>The next call is journalled, then throws this.</summary>
    public void FailNextCall(Exception failure)
    {
        lock (gate) nextFailure = failure;
    }

    public void Open(string vendorBundleId, string link)
    {
        Journal.Record(nameof(Open), vendorBundleId, link);
        ThrowIfScripted();
        EngineLog.Info("Open store page in " + vendorBundleId + " (not opened on this desktop build): " + link);
    }

    public void OpenAppDirectly(string bundleId)
    {
        Journal.Record(nameof(OpenAppDirectly), bundleId);
        ThrowIfScripted();
        EngineLog.Info("Start app (not started on this desktop build): " + bundleId);
    }

    void ThrowIfScripted()
    {
        Exception? failure;
        lock (gate)
        {
            failure = nextFailure;
            nextFailure = null;
        }
        if (failure is not null) throw failure;
    }
}

/*
 * Supplies the services that the start-up tests feed to a CoreInitializer, together with a shared
 * journal and a separate core class. Each service stands for one case, such as an order, a missing
 * or doubled requirement, a cycle, or a failure, and says so through its attributes. Services
 * write their names to the journal as they start, and most also as they stop, so a test can
 * compare the real order with the expected one. Journal and core class are static, and a test has
 * to clear them before it builds an initializer.
 */
using Quarnel;
using Quarnel.Initialization;

namespace Framework.Tests.Startup;

/// <summary>What the fixture services did, in order.</summary>
public static class Journal
{
    public static List<string> Entries { get; } = [];

    public static void Add(string entry) => Entries.Add(entry);
}

/// <summary>A core class of its own so start-up tests never touch the game's registry.</summary>
public static class TestCore
{
    public static Quarnel.Config? Config { get; private set; }

    public static IHost? Host { get; private set; }

    public static IEngineRoom? EngineRoom { get; private set; }

    public static IRemoteConfigHandler? RemoteConfigHandler { get; private set; }

    /// <summary>
    /// Static values survive from one test to the next; clearing them keeps an old host or
    /// configuration from passing for a new one.
    /// </summary>
    public static void Clear()
    {
        Config = null;
        Host = null;
        EngineRoom = null;
        RemoteConfigHandler = null;
    }
}

/// <summary>
/// The first argument is the configuration path that can name the implementation; the second is
/// used when the configuration names none.
/// </summary>
[ServiceTypeKey("servicesFacade/servicesConfig/hostType", "Framework.Tests.Startup.HostService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IHost : ICoreService
{
}

[ServiceIdentifyingType]
public interface IEngineRoom : ICoreService
{
}

[ServiceIdentifyingType]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface ICritical : ICoreService
{
}

/// <summary>
/// No class here implements this interface, so a service that requires it cannot be satisfied.
/// </summary>
[ServiceIdentifyingType]
public interface IMissing : ICoreService
{
}

public abstract class JournalService : CoreService
{
    /// <summary>
    /// GetType gives the concrete class, so derived services are journaled under their own names
    /// without any code of their own.
    /// </summary>
    protected override void Initialize() => Journal.Add(GetType().Name);

    protected override void Deinitialize() => Journal.Add("stop " + GetType().Name);
}

[RequiredServices]
public sealed class HostService : JournalService, IHost
{
}

[RequiredServices]
public sealed class OtherHost : JournalService, IHost
{
}

[RequiredServices(typeof(IHost))]
public sealed class EngineRoomService : JournalService, IEngineRoom
{
}

/// <summary>
/// A second implementation of IEngineRoom: when both are offered, a service that requires the
/// interface has no single candidate.
/// </summary>
[RequiredServices]
public sealed class SecondEngineRoom : JournalService, IEngineRoom
{
}

/// <summary>
/// Declares nothing about its order. In the tests it nevertheless starts after HostService, even
/// when it is listed before it.
/// </summary>
public sealed class LateService : JournalService
{
}

[InitializeAfterServices(typeof(IEngineRoom))]
public sealed class AfterEngineRoom : JournalService
{
}

[RequiredServices(typeof(IEngineRoom))]
public sealed class NeedsEngineRoom : JournalService
{
}

[RequiredServices(typeof(IMissing))]
public sealed class NeedsMissing : JournalService
{
}

/// <summary>
/// The requirement is given as a type name here and as a type in CycleB. The two wait for each
/// other, so no valid order exists.
/// </summary>
[RequiredServices("Framework.Tests.Startup.CycleB")]
public sealed class CycleA : JournalService
{
}

[RequiredServices(typeof(CycleA))]
public sealed class CycleB : JournalService
{
}

[RequiredServices]
public sealed class ThrowingService : CoreService, ICritical
{
    protected override void Initialize()
    {
        // The name is journaled before the throw, so the entry shows that the start was attempted.
        // ICritical is what makes the failure count for the whole core.
        Journal.Add(nameof(ThrowingService));
        throw new InvalidOperationException("engine room flooded");
    }

    protected override void Deinitialize()
    {
    }
}

/// <summary>
/// Asks for an order, not for success: when the failure of ThrowingService is ignored, this service
/// still starts after it.
/// </summary>
[InitializeAfterServices(typeof(ICritical))]
public sealed class AfterCritical : JournalService
{
}

[RequiredServices]
public sealed class FailingAsyncService : AsyncCoreService, ICritical
{
    protected override void Initialize(Action<bool> callback)
    {
        Journal.Add(nameof(FailingAsyncService));
        // Failure is reported through the callback, before Initialize has returned.
        callback(false);
    }

    protected override void Deinitialize(Action callback) => callback();
}

/// <summary>Fails, but its failure does not count.</summary>
[RequiredServices]
public sealed class FailingOptionalService : AsyncCoreService
{
    protected override void Initialize(Action<bool> callback)
    {
        Journal.Add(nameof(FailingOptionalService));
        // The class does not implement ICritical, so this false does not stop the start-up.
        callback(false);
    }

    protected override void Deinitialize(Action callback) => callback();
}

/// <summary>Reports when the test says so, from another thread if it likes.</summary>
[RequiredServices]
public sealed class SlowService : AsyncCoreService
{
    /// <summary>
    /// Static because the initializer creates the service, and the test needs a way to reach the
    /// callback.
    /// </summary>
    public static Action<bool>? Pending { get; private set; }

    protected override void Initialize(Action<bool> callback)
    {
        Journal.Add(nameof(SlowService));
        Pending = callback;
    }

    protected override void Deinitialize(Action callback)
    {
        Journal.Add("stop " + nameof(SlowService));
        callback();
    }
}

public sealed class WaitingHandler : IRemoteConfigHandler
{
    public static Action? Pending { get; set; }

    public bool IsAwaitable => true;

    public void Initialize(Action? configDownloadedCallback)
    {
        // A null callback means that start-up is not waiting for the handler; the entry records
        // which case occurred.
        Journal.Add("handler " + (configDownloadedCallback is null ? "not awaited" : "awaited"));
        Pending = configDownloadedCallback;
    }

    public void Deinitialize(Action? callback)
    {
        Journal.Add("stop handler");
        callback?.Invoke();
    }
}

/*
 * Exercises CoreInitializer from the choice and ordering of services to their shutdown, and
 * finally the static Core class around it. NewInitializer clears the shared fixtures and builds an
 * initializer over TestCore from a list of types and a configuration text. A test then calls
 * Initialize and compares the callback result, the journal and the log with what it expects.
 * SlowService and WaitingHandler keep their callbacks, which lets tests look at a start-up that
 * has stopped halfway.
 */
using Framework.Tests.Support;
using Quarnel;
using Quarnel.Initialization;

namespace Framework.Tests.Startup;

public class StartupTests
{
    /// <summary>
    /// Has to match the namespace of the fixtures, because configuration values and log messages
    /// use full type names.
    /// </summary>
    const string Prefix = "Framework.Tests.Startup.";

    /// <summary>
    /// The columns are the scenario's name, the types offered, the configuration, whether the start
    /// succeeds, the services that began to start in order, and a piece of text that some log line
    /// must contain. An empty list of started services means the start was refused before any of
    /// them ran.
    /// </summary>
    public static TheoryData<string, Type[], string, bool, string[], string> Scenarios => new()
    {
        {
            "ordered by declarations", [typeof(LateService), typeof(AfterEngineRoom), typeof(EngineRoomService), typeof(IHost), typeof(HostService)], "{}",
            true, ["HostService", "LateService", "EngineRoomService", "AfterEngineRoom"], "'TestCore' initialization finished with success."
        },
        {
            "missing requirement", [typeof(NeedsMissing), typeof(IMissing), typeof(IHost), typeof(HostService)], "{}",
            false, [], "Cannot Initialize Core. Services required by '" + Prefix + "NeedsMissing' are not set up correctly.\nMissing required services: '"
                + Prefix + "IMissing'.\nCheck Service Facade Config Node, install missing services or remove redundant implementations of services."
        },
        {
            "ambiguous requirement", [typeof(NeedsEngineRoom), typeof(EngineRoomService), typeof(SecondEngineRoom), typeof(IHost), typeof(HostService)], "{}",
            false, [], "\nRedundant implementations found of required service types:\n'" + Prefix + "IEngineRoom': '" + Prefix + "EngineRoomService', '"
                + Prefix + "SecondEngineRoom', \nCheck Service Facade Config Node"
        },
        {
            "cycle", [typeof(CycleA), typeof(CycleB)], "{}",
            false, [], "Cyclic dependency found on item '" + Prefix + "CycleA - Quarnel.Initialization.TypeCoreServiceInitializer'"
        },
        {
            "throwing service", [typeof(IHost), typeof(HostService), typeof(ThrowingService), typeof(AfterCritical)], "{}",
            false, ["ThrowingService"], "Core initialization failed. Service that failed to initialize is '" + Prefix + "ThrowingService'"
        },
        {
            "ignored failure", [typeof(ThrowingService), typeof(AfterCritical)], "{\"servicesFacade\":{\"ignoredInitializationFailureTypes\":[\"" + Prefix + "ThrowingService\"]}}",
            true, ["ThrowingService", "AfterCritical"], "Service '" + Prefix + "ThrowingService' failed to initialize: System.InvalidOperationException: engine room flooded"
        },
        {
            "async service failing", [typeof(FailingAsyncService), typeof(LateService)], "{}",
            false, ["FailingAsyncService"], "Core initialization failed. Service that failed to initialize is '" + Prefix + "FailingAsyncService'"
        },
        {
            "uncounted failure", [typeof(FailingOptionalService), typeof(LateService)], "{}",
            true, ["FailingOptionalService", "LateService"], "Initialize service of type '" + Prefix + "FailingOptionalService'"
        },
    };

    /// <summary>
    /// In the first row LateService and AfterEngineRoom are listed first, but EngineRoomService
    /// requires IHost and AfterEngineRoom follows IEngineRoom. The journal therefore reads
    /// HostService, LateService, EngineRoomService, AfterEngineRoom.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Start_up(string scenario, Type[] types, string config, bool succeeds, string[] started, string logged)
    {
        using var log = new LogRecorder();
        var initializer = NewInitializer(types, config);
        // Null stands for a callback that has not come, which differs from a reported failure.
        bool? result = null;

        initializer.Initialize(r => result = r);

        // Comparing with a nullable value fails on null as well, so the callback must have run
        // before Initialize returned.
        Assert.True(succeeds == result, scenario);
        Assert.False(initializer.IsInitializing);
        Assert.Equal(succeeds, initializer.IsInitialized);
        Assert.Equal(started, Journal.Entries);
        // A partial match is enough, and if there is none the whole log is printed as the failure
        // message.
        Assert.True(log.Lines.Any(l => l.Message.Contains(logged, StringComparison.Ordinal)), string.Join("\n", log.Lines.Select(l => l.Message)));
        if (!succeeds && started.Length == 0)
        {
            // When the start is refused during planning, no service instance may be left behind
            // for callers to find.
            Assert.Null(initializer.GetService<JournalService>());
        }

        if (!succeeds)
        {
            bool? retry = null;
            // After a failure the initializer must take another attempt and answer it. The outcome
            // is not checked, just that the callback comes.
            initializer.Initialize(r => retry = r);
            Assert.NotNull(retry);
        }
    }

    [Fact]
    public void Services_are_published_before_they_start_and_start_in_turn()
    {
        using var log = new LogRecorder();
        var initializer = NewInitializer([typeof(SlowService), typeof(LateService), typeof(IHost), typeof(HostService)], "{}");
        Assert.Null(initializer.GetService<SlowService>());
        bool? result = null;

        initializer.Initialize(r => result = r);

        // SlowService has not called back yet, so start-up rests at the first service.
        Assert.True(initializer.IsInitializing);
        Assert.Null(result);
        Assert.Equal(["SlowService"], Journal.Entries);
        // Later services can already be looked up, though they have not been initialized. Code
        // that takes a service from the core has to check IsInitialized.
        Assert.NotNull(initializer.GetService<LateService>());
        Assert.NotNull(TestCore.Host);
        Assert.False(TestCore.Host!.IsInitialized);

        // The callback comes from another thread. Join waits until it has returned, and by then
        // the remaining services must have started, as nothing else here drives the start-up on.
        var worker = new Thread(() => SlowService.Pending!(true));
        worker.Start();
        worker.Join();

        Assert.True(result);
        Assert.Equal(["SlowService", "HostService", "LateService"], Journal.Entries);
        Assert.True(initializer.GetService<SlowService>()!.IsInitialized);
    }

    [Fact]
    public void Deinitialization_runs_in_reverse_and_forgets_everything()
    {
        using var log = new LogRecorder();
        var initializer = NewInitializer([typeof(SlowService), typeof(LateService), typeof(IHost), typeof(HostService)], "{}");
        initializer.Initialize(null);
        SlowService.Pending!(true);
        // The start entries are removed so that the journal holds just the stops.
        Journal.Entries.Clear();
        bool done = false;

        initializer.Deinitialize(() => done = true);

        Assert.True(done);
        // The start order was SlowService, HostService, LateService; the stops run through it
        // backwards.
        Assert.Equal(["stop LateService", "stop HostService", "stop SlowService"], Journal.Entries);
        Assert.False(initializer.IsInitialized);
        Assert.Null(initializer.CoreServiceInitializers);
        Assert.Null(TestCore.Host);
        Assert.Null(TestCore.Config);
    }

    /// <summary>
    /// An empty value selects the default. The last three rows name a service that is not a host, a
    /// class that is no service, and a type that does not exist.
    /// </summary>
    [Theory]
    [InlineData("", "HostService")]
    [InlineData(Prefix + "OtherHost", "OtherHost")]
    [InlineData(Prefix + "LateService", null)]
    [InlineData("System.Text.StringBuilder", null)]
    [InlineData("No.Such.Host", null)]
    public void A_facade_implementation_is_chosen_by_configuration(string configured, string? chosen)
    {
        using var log = new LogRecorder();
        var initializer = NewInitializer([typeof(IHost), typeof(HostService), typeof(OtherHost)],
            "{\"servicesFacade\":{\"servicesConfig\":{\"hostType\":\"" + configured + "\"}}}");

        initializer.Initialize(null);

        // A host that cannot be resolved is left out and start-up succeeds, even though IHost
        // declares that its failed initialization fails the core.
        Assert.True(initializer.IsInitialized);
        Assert.Equal(chosen, TestCore.Host?.GetType().Name);
        Assert.Equal(chosen is null ? [] : [chosen], Journal.Entries);
    }

    [Fact]
    public void An_awaited_remote_configuration_holds_back_the_services()
    {
        using var log = new LogRecorder();
        var initializer = NewInitializer([typeof(LateService)],
            "{\"servicesFacade\":{\"waitForRemoteConfig\":true,\"remoteConfigHandlerTypeName\":\"" + Prefix + "WaitingHandler\"}}");

        initializer.Initialize(null);

        Assert.Equal(["handler awaited"], Journal.Entries);
        Assert.IsType<WaitingHandler>(TestCore.RemoteConfigHandler);
        // While the handler is awaited the list of service initializers does not exist yet, so the
        // configuration can still change before services are chosen.
        Assert.Null(initializer.CoreServiceInitializers);

        // Running the kept callback releases start-up, which then completes within this call.
        WaitingHandler.Pending!();

        Assert.Equal(["handler awaited", "LateService"], Journal.Entries);
        Assert.True(initializer.IsInitialized);

        initializer.Deinitialize(null);
        // The handler is stopped after the services, so its entry is the last one.
        Assert.Equal("stop handler", Journal.Entries[^1]);
        Assert.Null(TestCore.RemoteConfigHandler);
    }

    /// <summary>
    /// One name belongs to a fixture that is not a handler, the other to a type outside this
    /// program. Either way start-up goes on without a handler.
    /// </summary>
    [Theory]
    [InlineData(Prefix + "LateService")]
    [InlineData("System.Object")]
    public void A_handler_name_that_is_no_handler_of_this_program_gives_none(string name)
    {
        using var log = new LogRecorder();
        var initializer = NewInitializer([typeof(LateService)], "{\"servicesFacade\":{\"remoteConfigHandlerTypeName\":\"" + name + "\"}}");

        initializer.Initialize(null);

        Assert.True(initializer.IsInitialized);
        Assert.Null(TestCore.RemoteConfigHandler);
    }

    [Fact]
    public void The_registry_raises_its_events_and_can_be_kept_from_starting()
    {
        using var log = new LogRecorder();
        var events = new List<string>();
        void OnWill() => events.Add("will");
        void OnSucceeded() => events.Add("succeeded");
        void OnFailed() => events.Add("failed");
        void Throwing() => throw new InvalidOperationException("listener");
        // The recording listener is attached before the throwing one. The exception is logged and
        // does not keep start-up from going on, so "succeeded" still follows "will".
        Core.WillInitialize += OnWill;
        Core.WillInitialize += Throwing;
        Core.InitializationSucceeded += OnSucceeded;
        Core.InitializationFailed += OnFailed;
        Core.CoreInitializer.ServiceTypesSource = () => [typeof(LateService)];
        try
        {
            // With automatic start switched off, the automatic attempt loads the configuration and
            // stops there: no event is raised and nothing is initialized until Initialize is
            // called directly.
            Core.CoreInitializer.ConfigSource = () => ConfigTools.LoadConfig("{\"servicesFacade\":{\"initializeCoreAutomatically\":false}}");
            Core.TryInitializeAutomatically();
            Assert.NotNull(Core.Config);
            Assert.False(Core.IsInitialized);
            Assert.Empty(events);

            Core.Initialize(null);
            Assert.True(Core.IsInitialized);
            Assert.Equal(["will", "succeeded"], events);
            Assert.NotNull(Core.GetService<LateService>());
            Assert.Null(Core.GetService<SlowService>());
            Assert.True(log.Has(Severity.Error, "A listener of Core.WillInitialize failed"));

            bool stopped = false;
            Core.ShutDown(true, () => stopped = true);
            // The callback has to run before ShutDown returns, since nothing is stepped in
            // between.
            Assert.True(stopped);
            Assert.False(Core.IsInitialized);
            Assert.Null(Core.Config);
        }
        finally
        {
            // Core is static and its events outlive the test, so the listeners are removed even
            // after a failed assertion.
            Core.WillInitialize -= OnWill;
            Core.WillInitialize -= Throwing;
            Core.InitializationSucceeded -= OnSucceeded;
            Core.InitializationFailed -= OnFailed;
        }
    }

    /// <summary>
    /// Clears what earlier tests left in the journal and in TestCore, and turns throwing on, before
    /// it builds the initializer. Nothing starts here; the caller has to call Initialize. Types and
    /// configuration are handed over as functions, so the configuration text is parsed when the
    /// initializer asks for it.
    /// </summary>
    static CoreInitializer NewInitializer(Type[] types, string config)
    {
        Journal.Entries.Clear();
        TestCore.Clear();
        ExceptionsPolicy.ThrowingOn();
        return new CoreInitializer(typeof(TestCore))
        {
            ServiceTypesSource = () => types,
            ConfigSource = () => ConfigTools.LoadConfig(config),
        };
    }
}

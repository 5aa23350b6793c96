/*
 * Drives the activity service through counted enter and exit calls, with and without its two
 * collaborators, and checks the results its callbacks report. The fake state machine records
 * requests and moves on when a test calls Start or Activate, so a test can hold an entry halfway;
 * the fake window finishes at once with true. Started builds and initializes the service before a
 * test uses it. The last test leaves the service aside and reads its configuration class from
 * JSON.
 */
using Framework.Tests.Support;
using Quarnel;

namespace Framework.Tests.Services;

public class ActivityServiceTests
{
    sealed class FakeStateMachine : IActivityStateMachine
    {
        public event Action<string?, string?>? ActiveStateChanged;

        public event Action? StartSucceeded;

        /// <summary>
        /// Handlers are dropped because no start of this fake ever fails.
        /// </summary>
        public event Action? StartFailed
        {
            add { }
            remove { }
        }

        public event Action? StartCompleted
        {
            add { }
            remove { }
        }

        public bool IsStarted { get; set; }

        public bool IsShuttingDown => false;

        public bool IsSwitchingState { get; set; }

        public string? Active { get; private set; } = "menu";

        public List<string> Calls { get; } = new();

        /// <summary>
        /// Notes the request and marks a switch as under way, but leaves Active alone, so an entry
        /// stays pending until the test calls Activate.
        /// </summary>
        public void EnterState(string stateId)
        {
            Calls.Add("enter " + stateId);
            IsSwitchingState = true;
        }

        public void ExitState(string stateId) => Calls.Add("exit " + stateId);

        public void Start()
        {
            IsStarted = true;
            StartSucceeded?.Invoke();
        }

        /// <summary>
        /// Active and the switching flag are set before the event goes out, so a handler that reads
        /// them sees the switch as finished. The first activation after construction reports "menu"
        /// as the previous state.
        /// </summary>
        public void Activate(string state)
        {
            var previous = Active;
            Active = state;
            IsSwitchingState = false;
            ActiveStateChanged?.Invoke(previous, state);
        }
    }

    /// <summary>
    /// One object is both provider and window, so a test passes it once and reads Calls from the
    /// same instance.
    /// </summary>
    sealed class FakeWindow : IActivityWindow, IActivityWindowProvider
    {
        public IActivityWindow? ActivityWindow => this;

        public List<string> Calls { get; } = new();

        public void Show(bool withTransition, Action<bool> finished)
        {
            Calls.Add("show");
            finished(true);
        }

        public void Hide(bool withTransition, Action<bool> finished)
        {
            Calls.Add("hide");
            finished(true);
        }
    }

    /// <summary>
    /// Initialize is called through the interface. The assertion stops a test here if the service
    /// did not finish initializing within that call.
    /// </summary>
    static ActivityService Started(IActivityStateMachine? states = null, IActivityWindowProvider? windows = null)
    {
        var service = new ActivityService(states, windows);
        ((ICoreServiceBase)service).Initialize();
        Assert.True(service.IsInitialized);
        return service;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Entries_are_counted_and_one_exit_too_many_is_refused_or_passed_over(bool throwing)
    {
        using var log = new LogRecorder();
        var activity = Started();
        var results = new List<string>();
        if (throwing)
            ExceptionsPolicy.ThrowingOn();
        try
        {
            activity.Enter(r => results.Add("enter " + r));
            activity.Enter(r => results.Add("enter " + r));
            // Two entries need two exits: after the first the activity is still entered, after the
            // second it is not.
            activity.Exit(r => results.Add("exit " + r));
            Assert.True(activity.IsEntered);
            activity.Exit(r => results.Add("exit " + r));
            Assert.False(activity.IsEntered);
            activity.Exit(r => results.Add("exit " + r));
        }
        finally
        {
            // The exception policy is switched by static calls, so it is put back even when an
            // assertion fails; otherwise it could reach later tests.
            Exceptions.Reset();
        }

        // The third exit finds nothing left to leave. With throwing on it reports False and logs
        // an error; with it off it reports True and logs none.
        Assert.Equal(["enter True", "enter True", "exit True", "exit True", throwing ? "exit False" : "exit True"], results);
        Assert.False(activity.IsEntered);
        Assert.True(log.Has(Severity.Info, "Activity cannot show ActivityWindow. Reporting successful show anyways."));
        Assert.Equal(throwing, log.Has(Severity.Error, "Trying to exit Activity when it was not entered.\n "));
    }

    [Fact]
    public void An_exit_while_entering_waits_for_the_state_machine_ends_the_entry_with_false()
    {
        using var log = new LogRecorder();
        var states = new FakeStateMachine();
        var window = new FakeWindow();
        var activity = Started(states, window);
        var results = new List<string>();

        activity.Enter(r => results.Add("enter " + r));
        activity.Exit(r => results.Add("exit " + r));
        // Both calls came before the state machine had started. The start must not revive the
        // abandoned entry, which is why no state request and no window call may follow.
        states.Start();

        Assert.Equal(["enter False", "exit True"], results);
        Assert.Empty(states.Calls);
        Assert.Empty(window.Calls);
        Assert.True(log.Has(Severity.Info, "Exit Activity during state during state machine startup wait"));
    }

    [Fact]
    public void With_a_state_machine_the_mode_enters_its_state_shows_the_window_and_undoes_both()
    {
        using var log = new LogRecorder();
        var states = new FakeStateMachine { IsStarted = true };
        var window = new FakeWindow();
        var activity = Started(states, window);
        var results = new List<string>();

        activity.Enter(r => results.Add("enter " + r));
        // The second entry joins the pending one: one state request is recorded for both, and
        // neither callback reports until the state becomes active.
        activity.Enter(r => results.Add("joined " + r));
        Assert.Equal(["enter activity"], states.Calls);
        Assert.Empty(results);
        states.Activate("activity");
        activity.Exit(r => results.Add("exit " + r));
        activity.Exit(r => results.Add("exit " + r));

        Assert.Equal(["enter True", "joined True", "exit True", "exit True"], results);
        // Two entries and two exits lead to one show and one hide, and the state is entered and
        // left once.
        Assert.Equal(["show", "hide"], window.Calls);
        Assert.Equal(["enter activity", "exit activity"], states.Calls);
        Assert.False(log.Has(Severity.Warning, "Activity State became active without use of Core.Activity service."));
    }

    [Fact]
    public void The_state_key_is_read_under_its_former_name_too()
    {
        // Both spellings fill the same field, and a section with neither keeps "activity", the
        // state requested in the state machine test.
        Assert.Equal("overlay", Json.DeserializeFromString<ActivityConfig>("""{ "activitySubstateKey": "overlay" }""")!.activityStateKey);
        Assert.Equal("overlay", Json.DeserializeFromString<ActivityConfig>("""{ "activityStateKey": "overlay" }""")!.activityStateKey);
        Assert.Equal("activity", Json.DeserializeFromString<ActivityConfig>("{}")!.activityStateKey);
    }
}

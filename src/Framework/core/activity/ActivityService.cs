/*
 * Runs entering and leaving the mode as chains of callbacks. Enter asks the state machine for the
 * configured state, StatesOnActiveStateChanged sees it arrive and shows the window, and the
 * window's callback ends the entry in FinishEntering. Exit goes the other way: hide the window,
 * then LeaveActivityState, then FinishExit. When the machine cannot take a request yet, an
 * isAwaiting flag parks the step until one of its events picks it up. Initialize has to run first,
 * since it finds the machine and the window service and subscribes to those events.
 */
using Quarnel.FilteredLoggerConfigurator;
using Quarnel.States;
using Quarnel.UI;

namespace Quarnel;

/// <summary>
/// The counted activity mode. The first entry moves the state machine into the configured state and
/// shows the activity window; the last exit hides the window and leaves the state. Without a state
/// machine or a window those steps count as done, so the mode still enters and leaves.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(ILoggerConfiguratorService), typeof(IStateService), typeof(IUIService))]
public class ActivityService : AsyncCoreService, IActivityService
{
    /// <summary>
    /// Tells a deliberate null from no override: a null given to the internal constructor means
    /// running without that part, while the public constructor makes Initialize look in Core.
    /// </summary>
    readonly bool useOverrides;
    readonly IActivityStateMachine? stateMachineOverride;
    readonly IActivityWindowProvider? windowsOverride;
    ActivityConfig? config;
    /// <summary>
    /// Set from the machine's change event, not when the state is requested, so null means there is
    /// no activity state to leave.
    /// </summary>
    string? activityState;
    Action<bool>? enterCallback;
    bool enterWithTransition;
    Action<bool>? exitCallback;
    /// <summary>
    /// Parks an entry while the machine is busy with another switch; the next ActiveStateChanged
    /// then calls EnterActivityState.
    /// </summary>
    bool isAwaitingStateTransition;
    bool isAwaitingStateMachineStartup;
    bool isAwaitingStateTransitionDuringExit;
    bool lastExitStateWithTransition;
    /// <summary>
    /// Marks that the state was displaced while the mode was still entered, so its return must not
    /// show the window a second time.
    /// </summary>
    bool wasActivityStateAborted;
    Semaphore entered = new();
    bool isEntering;
    /// <summary>
    /// Separates a state change this service asked for from one made by other code, which only gets
    /// a warning in the log.
    /// </summary>
    bool isRequestingState;
    IActivityStateMachine? stateMachine;
    IActivityWindowProvider? windows;
    IPluginsTouchEvents? touches;

    public ActivityService()
    {
    }

    /// <summary>A service driving the given state machine and window service instead of the registry's.</summary>
    internal ActivityService(IActivityStateMachine? stateMachine, IActivityWindowProvider? windows)
    {
        useOverrides = true;
        stateMachineOverride = stateMachine;
        windowsOverride = windows;
    }

    /// <summary>
    /// True from the moment Enter counts the caller, even while the state or the window is still on
    /// its way.
    /// </summary>
    public bool IsEntered => entered.IsLocked;

    public void Enter() => Enter(true, null);

    public void Enter(bool withTransition) => Enter(withTransition, null);

    public void Enter(Action<bool>? callback) => Enter(true, callback);

    /// <summary>
    /// The call that lifts the count from 0 to 1 starts the work, unless it revives a pending exit.
    /// A second call makes the count 2 and either joins the callbacks of the unfinished entry or
    /// hears true at once. Each call overwrites enterWithTransition, so the latest value applies
    /// when the window is shown.
    /// </summary>
    public void Enter(bool withTransition, Action<bool>? callback)
    {
        Log.Info("Activity Enter");
        enterWithTransition = withTransition;
        entered.Raise();
        if (isAwaitingStateTransitionDuringExit)
        {
            // the pending exit had not left the state yet: it is abandoned and the mode stays
            isAwaitingStateTransitionDuringExit = false;
            FinishExit(false);
            callback?.Invoke(true);
            return;
        }

        if (entered.Value > 1)
        {
            Log.InfoFormat("Activity was already entered. Raising entered state to '{0}'", entered.Value);
            if (isEntering)
            {
                enterCallback += callback;
            }
            else
            {
                callback?.Invoke(true);
            }

            return;
        }

        isEntering = true;
        enterCallback = callback;
        if (stateMachine is null)
        {
            ShowActivityWindow();
            return;
        }

        // A machine that is shutting down or not yet started gets no request; the entry waits for
        // one of its start events instead.
        if (stateMachine.IsShuttingDown)
        {
            Log.Warning("Activity attempting to enter activity state while state machine is shutting down. This is a prohibited action.");
            isAwaitingStateMachineStartup = true;
        }
        else if (!stateMachine.IsStarted)
        {
            Log.Info("Activity awaiting for state machine startup.");
            isAwaitingStateMachineStartup = true;
        }
        else if (stateMachine.IsSwitchingState)
        {
            Log.Info("Activity awaiting for end of state transition.");
            isAwaitingStateTransition = true;
        }
        else
        {
            EnterActivityState();
        }
    }

    public void Exit() => Exit(true, null);

    public void Exit(bool withTransition) => Exit(withTransition, null);

    public void Exit(Action<bool>? callback) => Exit(true, callback);

    /// <summary>
    /// With two callers inside, the first Exit takes the count from 2 to 1 and reports true while
    /// window and state stay; the second reaches 0 and takes them down. Callbacks add up in
    /// exitCallback and are reported together by the next FinishExit.
    /// </summary>
    public void Exit(bool withTransition, Action<bool>? callback)
    {
        Log.Info("Activity Exit");
        exitCallback += callback;
        lastExitStateWithTransition = withTransition;
        try
        {
            // An exit without a matching Enter throws here and is reported as false instead of
            // reaching the caller as an exception.
            entered.Release();
        }
        catch (InvalidOperationException e)
        {
            Log.ErrorFormat("Trying to exit Activity when it was not entered.\n {0}", e);
            FinishExit(false);
            return;
        }

        if (entered.Value > 0)
        {
            Log.InfoFormat("Activity entered state released. Current entered state is '{0}'", entered.Value);
            FinishExit(true);
            return;
        }

        // Nothing has been requested or shown yet, so clearing the flags is enough to cancel. The
        // entry hears false first, then the exit hears true.
        if (isAwaitingStateMachineStartup || isAwaitingStateTransition)
        {
            Log.Info(isAwaitingStateMachineStartup ? "Exit Activity during state during state machine startup wait" : "Exit Activity during state transition wait");
            isAwaitingStateMachineStartup = false;
            isAwaitingStateTransition = false;
            FinishEntering(false);
            FinishExit(true);
            return;
        }

        if (isEntering)
        {
            // the state or the window is still on its way in; whoever waits for it hears that it did not finish
            isRequestingState = false;
            FinishEntering(false);
        }

        // LeaveActivityState is the window's callback, so the state is left only after the hide
        // has reported back.
        HideActivityWindow(lastExitStateWithTransition, LeaveActivityState);
    }

    protected override void Initialize(Action<bool> callback)
    {
        // Without the section the defaults apply, and the mode uses the state named "activity".
        config = Core.Config?.GetDeserializedPropertyTree<ActivityConfig>(ActivityConfig.ConfigKey) ?? new ActivityConfig();
        entered = new Semaphore();
        // A service that does not implement the interface casts to null and is then treated as
        // missing.
        stateMachine = useOverrides ? stateMachineOverride : Core.States as IActivityStateMachine;
        windows = useOverrides ? windowsOverride : Core.UI as IActivityWindowProvider;
        if (stateMachine is not null)
        {
            stateMachine.ActiveStateChanged += StatesOnActiveStateChanged;
            stateMachine.StartSucceeded += StatesOnStartSucceeded;
            stateMachine.StartFailed += StatesOnStartSucceeded;
            stateMachine.StartCompleted += StatesOnStartSucceeded;
        }

        touches = Core.Plugins as IPluginsTouchEvents;
        if (touches is not null)
        {
            // The event's plain Action type selects the overloads without arguments, so these
            // calls use a transition and carry no callback.
            touches.DisableAllTouches += Enter;
            touches.EnableAllTouches += Exit;
        }

        callback(true);
    }

    protected override void Deinitialize(Action callback)
    {
        if (stateMachine is not null)
        {
            stateMachine.ActiveStateChanged -= StatesOnActiveStateChanged;
            stateMachine.StartSucceeded -= StatesOnStartSucceeded;
            stateMachine.StartFailed -= StatesOnStartSucceeded;
            stateMachine.StartCompleted -= StatesOnStartSucceeded;
            stateMachine = null;
        }

        if (touches is not null)
        {
            touches.DisableAllTouches -= Enter;
            touches.EnableAllTouches -= Exit;
            touches = null;
        }

        windows = null;
        entered = new Semaphore();
        config = null;
        callback();
    }

    /// <summary>
    /// Empty once Deinitialize has dropped the config; EnterActivityState turns an empty key into a
    /// failed entry.
    /// </summary>
    string ActivityStateKey => config?.activityStateKey ?? string.Empty;

    void EnterActivityState()
    {
        if (string.IsNullOrEmpty(ActivityStateKey))
        {
            Log.Error("Activity State in activity config is not configured. Check ActivityConfig.");
            // nothing would ever finish this entry: its callers hear now that it failed
            FinishEntering(false);
            return;
        }

        Log.InfoFormat("Enter ActivityState '{0}'", ActivityStateKey);
        isRequestingState = true;
        stateMachine!.EnterState(ActivityStateKey);
    }

    /// <summary>
    /// Serves the success, failure and completion events alike. The flag is cleared on the first
    /// one, so a start that raises two of them still requests the state once.
    /// </summary>
    void StatesOnStartSucceeded()
    {
        if (!isAwaitingStateMachineStartup)
        {
            return;
        }

        isAwaitingStateMachineStartup = false;
        EnterActivityState();
    }

    /// <summary>
    /// Records the arrival or loss of the state first, then resumes a parked entry or exit.
    /// Example: an exit parked during a switch from "activity" to "menu" has activityState cleared
    /// here, so LeaveActivityState finds nothing to leave and just finishes.
    /// </summary>
    void StatesOnActiveStateChanged(string? previous, string? current)
    {
        var key = ActivityStateKey;
        if (current == key && key.Length > 0)
        {
            activityState = current;
            if (isRequestingState)
            {
                isRequestingState = false;
                if (wasActivityStateAborted)
                {
                    wasActivityStateAborted = false;
                }
                else
                {
                    ShowActivityWindow();
                }
            }
            else
            {
                Log.Warning("Activity State became active without use of Core.Activity service. This is not recommended.Use 'Core.Activity.Enter' instead of manipulating ActivityState yourself.");
            }
        }
        else if (activityState is not null && previous == activityState)
        {
            Log.InfoFormat("ActivityState became active over '{0}'", current);
            activityState = null;
            if (entered.IsLocked && !isAwaitingStateTransitionDuringExit)
            {
                Log.Info("ActivityState exited. It will be resumed once next state is loaded.");
                // Both flags are set before EnterState, so a change event raised inside that call
                // already finds them.
                wasActivityStateAborted = true;
                isRequestingState = true;
                stateMachine?.EnterState(key);
                return;
            }
        }

        if (isAwaitingStateTransition)
        {
            isAwaitingStateTransition = false;
            EnterActivityState();
        }
        else if (isAwaitingStateTransitionDuringExit)
        {
            // Cleared before the call, because LeaveActivityState sets it again if the machine is
            // already in another switch.
            isAwaitingStateTransitionDuringExit = false;
            LeaveActivityState(true);
        }
    }

    void ShowActivityWindow()
    {
        if (windows?.ActivityWindow is not { } window)
        {
            Log.Info("Activity cannot show ActivityWindow. Reporting successful show anyways.");
            FinishEntering(true);
            return;
        }

        Log.Info("Activity show ActivityWindow");
        window.Show(enterWithTransition, shown =>
        {
            // Exit may have ended this entry with false already, so a late report from the window
            // is dropped.
            if (!isEntering)
            {
                return;
            }

            if (!shown && entered.IsLocked)
            {
                Log.Error("Something is interfering with ActivityWindow while Activity is using it. This should never happen!");
            }

            FinishEntering(shown);
        });
    }

    void HideActivityWindow(bool withTransition, Action<bool> hidden)
    {
        if (windows?.ActivityWindow is not { } window)
        {
            Log.Info("Activity cannot hide ActivityWindow. Reporting successful hide anyways.");
            hidden(true);
            return;
        }

        Log.Info("Activity hide ActivityWindow");
        window.Hide(withTransition, hidden);
    }

    /// <summary>
    /// Hands the hide result on to the exit callbacks; after a parked wait the change handler
    /// passes true instead.
    /// </summary>
    void LeaveActivityState(bool hidden)
    {
        if (stateMachine is null || activityState is null)
        {
            FinishExit(hidden);
            return;
        }

        if (stateMachine.IsSwitchingState)
        {
            isAwaitingStateTransitionDuringExit = true;
            return;
        }

        // The field is emptied before ExitState, so the change event that follows is not taken for
        // the state being displaced.
        var state = activityState;
        activityState = null;
        stateMachine.ExitState(state);
        FinishExit(hidden);
    }

    void FinishEntering(bool result)
    {
        isEntering = false;
        Log.InfoFormat("Activity finish entering with result '{0}'", result);
        // Emptying the field before the call lets a callback enter again without its new callback
        // being wiped or an old one running twice.
        var callback = enterCallback;
        enterCallback = null;
        callback?.Invoke(result);
    }

    void FinishExit(bool result)
    {
        Log.InfoFormat("Activity call exit callback with result '{0}'", result);
        var callback = exitCallback;
        exitCallback = null;
        callback?.Invoke(result);
    }
}

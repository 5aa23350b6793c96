namespace Quarnel;

/// <summary>
/// What the activity mode drives of a state machine, when the state service offers one: entering and
/// leaving a state by identifier, and hearing when it starts and when the active state changes.
/// </summary>
public interface IActivityStateMachine
{
    bool IsStarted { get; }

    bool IsShuttingDown { get; }

    /// <summary>A switch of the active state is under way; the next <see cref="ActiveStateChanged"/> ends it.</summary>
    bool IsSwitchingState { get; }

    void EnterState(string stateId);

    void ExitState(string stateId);

    /// <summary>The previous and the new active state (none when there is none).</summary>
    event Action<string?, string?> ActiveStateChanged;

    event Action StartSucceeded;

    event Action StartFailed;

    event Action StartCompleted;
}

namespace Engine.Routines;

/// <summary>Something a routine can wait for; the scheduler polls it once per frame.</summary>
public interface IAwaitableOperation
{
    bool IsDone { get; }
}

/// <summary>Waits for scaled seconds (stands still at a time scale of 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after the frame is drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes in the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

public sealed class WaitUntil(Func<bool> condition) : IAwaitableOperation
{
    public bool IsDone => condition();
}

public sealed class WaitWhile(Func<bool> condition) : IAwaitableOperation
{
    public bool IsDone => !condition();
}

/// <summary>Lets a routine wait for a task.</summary>
public sealed class WaitForTask(Task task) : IAwaitableOperation
{
    public Task Task { get; } = task;
    public bool IsDone => Task.IsCompleted;
}

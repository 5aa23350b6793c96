using System.Collections;

namespace Engine.Routines;

/// <summary>A running iterator routine owned by a component; it dies with its owner.</summary>
public sealed class Routine : IAwaitableOperation
{
    internal static readonly Routine Finished = new(null, null) { done = true };

    internal readonly Stack<IEnumerator> stack = new(2);
    internal bool done;
    internal WaitKind waitKind;
    internal double waitUntil;
    internal int waitFrame; // frame in which the current wait began
    internal IAwaitableOperation? waitOn;
    internal Routine? waitRoutine;

    internal Routine(Behaviour? owner, IEnumerator? body)
    {
        Owner = owner;
        if (body is not null) stack.Push(body);
    }

    public Behaviour? Owner { get; }
    public bool IsDone => done;
    public bool IsRunning => !done;

    public void Stop()
    {
        done = true;
        stack.Clear();
        waitOn = null;
        waitRoutine = null;
    }
}

enum WaitKind { NextFrame, EndOfFrame, FixedStep, ScaledTime, RealTime, Operation, Routine }

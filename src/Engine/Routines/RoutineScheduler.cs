/*
 * Drives iterator routines by calling MoveNext until a yield sets a wait, then holding them until
 * that wait is over. Start takes the first step at once and lists the routine if it is unfinished.
 * Resume asks Ready about the listed routines for the given phase and passes those that are due to
 * Step, which turns the next yielded value into the wait fields Ready reads. StopAll only marks
 * routines done; the sweep ending Resume unlists them.
 */
using System.Collections;

namespace Engine.Routines;

/// <summary>Steps routines at their yields: next frame, end of frame, fixed step, seconds, operations, nested routines.</summary>
sealed class RoutineScheduler
{
    readonly World world;
    readonly List<Routine> running = new(64);
    /// <summary>
    /// Resume walks this copy, since a step may start routines and so add to the running list.
    /// </summary>
    readonly List<Routine> batch = new(64);

    public RoutineScheduler(World world) => this.world = world;

    public int Count => running.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        Step(r);
        if (!r.done) running.Add(r);
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in running)
            if (r.Owner == owner) r.Stop();
    }

    public void StopEverything()
    {
        foreach (var r in running) r.Stop();
        running.Clear();
    }

    /// <summary>Resumes routines whose wait of the given phase is over.</summary>
    public void Resume(WaitKind phase)
    {
        if (running.Count == 0) return;
        batch.AddRange(running);
        foreach (var r in batch)
        {
            // A routine stopped by an earlier one in this batch is skipped here.
            if (r.done || !Ready(r, phase)) continue;
            Step(r);
        }
        batch.Clear();
        running.RemoveAll(static r => r.done);
    }

    bool Ready(Routine r, WaitKind phase)
    {
        var clock = world.Clock;
        // These two have no frame check, so they can resume in the frame they began.
        if (r.waitKind is WaitKind.EndOfFrame or WaitKind.FixedStep) return phase == r.waitKind;
        // every other wait is checked after Update, and never in the frame it began: "next frame" means next frame
        if (phase != WaitKind.NextFrame || r.waitFrame >= clock.frameCount) return false;
        switch (r.waitKind)
        {
            case WaitKind.NextFrame: return true;
            // A 2 second wait begun at time 10 ends at the first check where time plus the
            // tolerance reaches 12.
            case WaitKind.ScaledTime: return clock.time + InvokeScheduler.TimeEpsilon >= r.waitUntil;
            case WaitKind.RealTime: return clock.unscaledTime + InvokeScheduler.TimeEpsilon >= r.waitUntil;
            case WaitKind.Operation: return SafeIsDone(r);
            // Stop also sets done, so waiting for a stopped routine ends too.
            case WaitKind.Routine: return r.waitRoutine!.done;
            default: return false;
        }
    }

    bool SafeIsDone(Routine r)
    {
        try { return r.waitOn!.IsDone; }
        catch (Exception e)
        {
            Lifecycle.Report(e, r.Owner, "Routine wait");
            r.Stop();
            return false;
        }
    }

    void Step(Routine r)
    {
        var owner = r.Owner;
        while (r.stack.Count > 0)
        {
            // Tested before every MoveNext: an inactive owner ends the routine for good rather
            // than pausing it.
            if (owner is not null && (owner.destroyed || !owner.GameObject.activeInHierarchy)) { r.Stop(); return; }
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Lifecycle.Report(e, owner, "Routine");
                r.Stop();
                return;
            }
            // Stop has emptied the stack by now, so the Pop below would throw.
            if (r.done) return; // stopped from inside its own step (its owner stopped all, or was destroyed)
            if (!moved)
            {
                r.stack.Pop();
                continue; // the caller of a nested routine goes on in the same frame
            }
            r.waitFrame = world.Clock.frameCount;
            var y = top.Current;
            switch (y)
            {
                case null: r.waitKind = WaitKind.NextFrame; return;
                // The nested body takes its first step in this same call.
                case IEnumerator nested: r.stack.Push(nested); continue;
                case WaitForSeconds s: r.waitKind = WaitKind.ScaledTime; r.waitUntil = world.Clock.time + s.Seconds; return;
                case WaitForSecondsRealtime s: r.waitKind = WaitKind.RealTime; r.waitUntil = world.Clock.unscaledTime + s.Seconds; return;
                case WaitForEndOfFrame: r.waitKind = WaitKind.EndOfFrame; return;
                case WaitForFixedUpdate: r.waitKind = WaitKind.FixedStep; return;
                case Routine other when other == r: Lifecycle.Report(new InvalidOperationException("a routine cannot wait for itself"), owner, "Routine"); r.Stop(); return;
                // Routine is also an IAwaitableOperation, so its cases must come before that one.
                case Routine other: r.waitKind = WaitKind.Routine; r.waitRoutine = other; return;
                case IAwaitableOperation op: r.waitKind = WaitKind.Operation; r.waitOn = op; return;
                case Task t: r.waitKind = WaitKind.Operation; r.waitOn = new WaitForTask(t); return;
                default: r.waitKind = WaitKind.NextFrame; return;
            }
        }
        r.done = true;
    }
}

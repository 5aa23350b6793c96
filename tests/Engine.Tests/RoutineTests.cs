/*
 * Checks when routines and delayed calls resume, and what ends them. The tests step a TestHost
 * frame by frame, at 60 frames to the second, and compare frame numbers or step counts, so a wait
 * of 0.5 s has to take exactly 30 frames. Driver times a single yield from a known frame, Owner
 * supplies routines that count, nest, stop themselves, destroy their owner or throw, and Caller
 * records calls made by method name. A routine's first step runs inside StartRoutine itself, so
 * the expected counts begin at one before any frame has passed.
 */
using System.Collections;

namespace Engine.Tests;

public class RoutineTests
{
    /// <summary>Starts the routine under test in its Update of frame 3 and notes where it resumed.</summary>
    sealed class Driver : Behaviour
    {
        public const int StartFrame = 3;
        public Func<Driver, IEnumerator>? Body;
        /// <summary>
        /// Frames between the start and the resume; it stays null while the routine has not come
        /// back.
        /// </summary>
        public int? ResumedAt;
        public bool ResumedAfterLateUpdate, ResumedInFixedStep;
        public bool Flag;
        /// <summary>
        /// Continuations run asynchronously, so completing the task inside Update cannot run
        /// waiting code in the middle of that call.
        /// </summary>
        public readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        int lateUpdateFrame;

        public override void Update()
        {
            if (Time.FrameCount == StartFrame) StartRoutine(Run());
            // Both signals come ten frames after the start, which is where the 10 for "operation"
            // and "task" in YieldCases comes from.
            if (Time.FrameCount == StartFrame + 10) { Flag = true; Done.TrySetResult(); }
        }

        /// <summary>
        /// Lets Run tell whether LateUpdate had already happened in the frame where it resumed.
        /// </summary>
        public override void LateUpdate() => lateUpdateFrame = Time.FrameCount;

        IEnumerator Run()
        {
            // Body is set by the test before the first step. Its enumerator is yielded as a nested
            // routine, so the lines below run only when the wait inside it is over.
            yield return Body!(this);
            ResumedAt = Time.FrameCount - StartFrame;
            ResumedAfterLateUpdate = lateUpdateFrame == Time.FrameCount;
            ResumedInFixedStep = Time.InFixedStep;
        }

        /// <summary>
        /// Two halves in a row must add up to the whole: 15 + 15 frames for 0.5 s, with no frame
        /// lost between them.
        /// </summary>
        public IEnumerator Sub(float realSeconds)
        {
            yield return new WaitForSecondsRealtime(realSeconds / 2);
            yield return new WaitForSecondsRealtime(realSeconds / 2);
        }

        public IEnumerator ScaledSub()
        {
            yield return new WaitForSeconds(0.25f);
            yield return new WaitForSeconds(0.25f);
        }
    }

    /// <summary>
    /// Each row holds a kind that Yield understands, a time scale and the number of frames until
    /// the resume, where null means it does not resume within the run.
    /// </summary>
    public static TheoryData<string, float, int?> YieldCases()
    {
        var data = new TheoryData<string, float, int?>();
        foreach (var scale in new[] { 1f, 0f })
        {
            bool frozen = scale == 0f;
            data.Add("null", scale, 1);
            data.Add("end of frame", scale, 0);
            // The start lies in Update, after that frame's fixed step, so the next chance comes
            // one frame later. At scale 0 there are no fixed steps to resume in.
            data.Add("fixed update", scale, frozen ? null : 1);
            data.Add("scaled seconds", scale, frozen ? null : 30);
            // A wait of zero needs no game time to pass, so it is due on the next frame even when
            // time is frozen.
            data.Add("zero scaled seconds", scale, 1);
            // Real time runs on at scale 0, so both scales expect 30.
            data.Add("real seconds", scale, 30);
            data.Add("nested scaled", scale, frozen ? null : 30);
            data.Add("nested routine, real time", scale, 30);
            data.Add("operation", scale, 10);
            data.Add("task", scale, 10);
        }
        return data;
    }

    static IEnumerator Yield(string kind, Driver d)
    {
        switch (kind)
        {
            case "null": yield return null; break;
            case "end of frame": yield return WaitForEndOfFrame.Instance; break;
            case "fixed update": yield return WaitForFixedUpdate.Instance; break;
            case "scaled seconds": yield return new WaitForSeconds(0.5f); break;
            case "zero scaled seconds": yield return new WaitForSeconds(0f); break;
            case "real seconds": yield return new WaitForSecondsRealtime(0.5f); break;
            case "nested scaled": yield return d.ScaledSub(); break;
            // This yields the handle of a routine started separately, where "nested scaled" yields
            // the bare enumerator; the caller must wait for the end of either.
            case "nested routine, real time": yield return d.StartRoutine(d.Sub(0.5f)); break;
            case "operation": yield return new WaitUntil(() => d.Flag); break;
            case "task": yield return d.Done.Task; break;
        }
    }

    [Theory]
    [MemberData(nameof(YieldCases))]
    public void Every_yield_resumes_when_due_and_scaled_waits_freeze_at_time_scale_0(string kind, float timeScale, int? framesLater)
    {
        using var t = new TestHost();
        var d = new GameObject("Driver").AddComponent<Driver>();
        d.Body = driver => Yield(kind, driver);
        Time.TimeScale = timeScale;
        // Enough frames for the longest wait of 30, with 90 to spare to show that a frozen one
        // stays put.
        t.Step(Driver.StartFrame + 120);

        Assert.Equal(framesLater, d.ResumedAt);
        if (kind == "end of frame") Assert.True(d.ResumedAfterLateUpdate);
        // A frozen case has not resumed, so there is no fixed step to ask about.
        if (kind == "fixed update" && framesLater is not null) Assert.True(d.ResumedInFixedStep);
    }

    [Fact]
    public void A_frozen_scaled_wait_goes_on_from_where_it_stood_when_time_runs_again()
    {
        using var t = new TestHost();
        var d = new GameObject("Driver").AddComponent<Driver>();
        d.Body = _ => Wait();
        static IEnumerator Wait() { yield return new WaitForSeconds(0.5f); }
        // Frame 17 is reached and the routine began in frame 3, so 14 of its 30 frames are used
        // up.
        t.Step(Driver.StartFrame + 14); // a quarter of a second has passed
        Time.TimeScale = 0f;
        t.Step(600);
        Assert.Null(d.ResumedAt);
        Time.TimeScale = 1f;
        // 14 + 15 = 29 frames of running time, one short of the half second.
        t.Step(15);
        Assert.Null(d.ResumedAt);
        t.Step(1); // 14 + 16 frames of running time: the half second is up
        Assert.Equal(14 + 600 + 16, d.ResumedAt);
    }

    public sealed class Owner : Behaviour
    {
        public int A, B, Finished;
        /// <summary>
        /// Counts its own steps without end, so A or B tells exactly how often the routine ran.
        /// </summary>
        public IEnumerator Count(int which)
        {
            while (true)
            {
                if (which == 0) A++; else B++;
                yield return null;
            }
        }

        public IEnumerator Nested(List<string> log)
        {
            log.Add("outer start");
            yield return Inner(log);
            log.Add("outer after inner");
            Finished++;
        }

        static IEnumerator Inner(List<string> log)
        {
            log.Add("inner start");
            yield return null;
            log.Add("inner end");
        }

        public IEnumerator StopsItself()
        {
            yield return null;
            // The routine is removed while its own step is still on the stack, so the runner must
            // cope with its list changing under it.
            StopAllRoutines(); // then ends within the same step
        }

        public IEnumerator DestroysItsOwner()
        {
            yield return null;
            // Destroys the object at once, in the middle of the step that the runner is making for
            // it.
            DestroyImmediate(GameObject);
        }

        public IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }

    [Fact]
    public void Nested_routines_run_their_first_step_at_once_and_the_caller_goes_on_when_they_end()
    {
        using var t = new TestHost();
        var o = new GameObject("O").AddComponent<Owner>();
        var log = new List<string>();
        var r = o.StartRoutine(o.Nested(log));
        Assert.Equal(["outer start", "inner start"], log); // first step inside the start call
        t.Step();
        Assert.Equal(["outer start", "inner start", "inner end", "outer after inner"], log);
        Assert.True(r.IsDone);
        Assert.Equal(1, o.Finished);
    }

    [Fact]
    public void Stop_one_or_all_and_stopping_from_inside_a_step_is_safe()
    {
        using var t = new TestHost();
        using var log = EngineLog.Capture();
        var o = new GameObject("O").AddComponent<Owner>();
        var other = new GameObject("Other").AddComponent<Owner>();
        var a = o.StartRoutine(o.Count(0));
        var b = o.StartRoutine(o.Count(1));
        t.Step(2);
        // One step inside StartRoutine and one in each of the two frames make three.
        Assert.Equal((3, 3), (o.A, o.B));

        other.StopRoutine(a); // not its routine: ignored
        o.StopRoutine(a);
        t.Step(2);
        // Only b went on, from 3 to 5.
        Assert.Equal((3, 5), (o.A, o.B));
        Assert.True(a.IsDone);
        Assert.True(b.IsRunning);

        o.StopAllRoutines();
        t.Step(2);
        Assert.Equal((3, 5), (o.A, o.B));
        Assert.True(b.IsDone);

        var self = o.StartRoutine(o.StopsItself());
        var boom = other.StartRoutine(other.Throws()); // another owner: o's StopAllRoutines would end it first
        t.Step(2);
        Assert.True(self.IsDone);
        Assert.True(boom.IsDone);
        // The exception ends its routine and goes to the log with object and component named; it
        // does not escape from Step.
        Assert.True(log.Contains("Routine failed on Other (Owner): System.InvalidOperationException: routine broke", LogLevel.Error));
        // Stopped, finished and failed routines must all have left the world's list, or the count
        // would creep up.
        Assert.Equal(0, t.World.RoutineCount);

        var doomed = new GameObject("Doomed").AddComponent<Owner>();
        var last = doomed.StartRoutine(doomed.DestroysItsOwner());
        t.Step(2);
        Assert.True(last.IsDone);
        Assert.False(doomed.IsAlive());
    }

    /// <summary>How the owner goes, whether its routine still runs, and how many steps it made in all (2 before).</summary>
    public static TheoryData<string, Action<Owner>, bool, int> OwnerCases() => new()
    {
        { "component destroyed (the frame ends first)", o => EngineObject.Destroy(o), false, 3 },
        { "object destroyed (the frame ends first)", o => EngineObject.Destroy(o.GameObject), false, 3 },
        { "object destroyed at once", o => EngineObject.DestroyImmediate(o.GameObject), false, 2 },
        { "object switched off (and on again)", o => { o.GameObject.SetActive(false); o.GameObject.SetActive(true); }, false, 2 },
        { "parent switched off", o => o.Transform.Parent!.GameObject.SetActive(false), false, 2 },
        { "component disabled: routines go on", o => o.Enabled = false, true, 5 },
    };

    [Theory]
    [MemberData(nameof(OwnerCases))]
    public void Routines_die_with_their_owner(string name, Action<Owner> end, bool stillRunning, int steps)
    {
        using var t = new TestHost();
        var parent = new GameObject("Parent");
        var o = new GameObject("O", parent.Transform).AddComponent<Owner>();
        var r = o.StartRoutine(o.Count(0));
        // Together with the step in StartRoutine this makes the two steps that every case starts
        // from.
        t.Step();
        end(o);
        // A Destroy waits for the end of the frame, so the first of these three still makes a step
        // and the count ends at 3. A disabled component gets all three: 2 + 3 = 5.
        t.Step(3);
        Assert.True(stillRunning == r.IsRunning, name);
        Assert.Equal(steps, o.A);
    }

    /// <summary>
    /// Its methods are private and are reached only by the name given to Invoke, so renaming one
    /// breaks the strings in the test below.
    /// </summary>
    sealed class Caller : Behaviour
    {
        public readonly List<(string What, int Frame)> Calls = new();
        void Ping() => Calls.Add(("Ping", Time.FrameCount));
        void Pong() => Calls.Add(("Pong", Time.FrameCount));
        int Answer() { Calls.Add(("Answer", Time.FrameCount)); return 42; }
        void Fails() => throw new InvalidOperationException("invoke broke");
    }

    static int[] Frames(Caller c, string what) => c.Calls.Where(x => x.What == what).Select(x => x.Frame).ToArray();

    [Fact]
    public void Invoke_and_InvokeRepeating_run_on_game_time_until_cancelled()
    {
        using var t = new TestHost();
        using var log = EngineLog.Capture();
        var c = new GameObject("C").AddComponent<Caller>();

        c.Invoke("Ping", 0.5f);
        c.InvokeRepeating("Pong", 0.25f, 0.5f);
        Assert.True(c.IsInvoking("Ping"));
        t.Step(80); // 1.33 s
        // 0.5 s at 60 frames per second falls on frame 30; Pong starts at 0.25 s, frame 15, and
        // then comes every 30 frames.
        Assert.Equal([30], Frames(c, "Ping"));
        Assert.Equal([15, 45, 75], Frames(c, "Pong"));
        Assert.False(c.IsInvoking("Ping"));
        Assert.True(c.IsInvoking("Pong"));

        Time.TimeScale = 0f; // game time stands: nothing is due
        t.Step(120);
        Assert.Equal([15, 45, 75], Frames(c, "Pong"));
        Time.TimeScale = 1f;
        t.Step(25); // the call due at 1.75 s of game time
        // 80 + 25 = 105 running frames make 1.75 s. The 120 frozen frames add to the frame count
        // but not to the game time.
        Assert.Equal(80 + 120 + 25, Frames(c, "Pong")[^1]);

        c.CancelInvoke("Pong");
        Assert.False(c.IsInvoking("Pong"));
        t.Step(60);
        // Frames 15, 45, 75 and 225; nothing came after the cancel.
        Assert.Equal(4, Frames(c, "Pong").Length);

        // a method with a result, a delegate, cancel all, a failing call and a name that is not there
        c.Invoke("Answer", 0f);
        // Due after 6 frames, so it fires within the ten below, while the calls set for 1 s are
        // still waiting when everything is cancelled.
        c.Invoke(() => c.Calls.Add(("Action", Time.FrameCount)), 0.1f);
        c.Invoke("Ping", 1f);
        c.InvokeRepeating("Pong", 1f, 1f);
        c.Invoke("Fails", 0f);
        c.Invoke("NoSuchMethod", 0f);
        // A rate of 0 is refused with a log line, and not even the first call is made.
        c.InvokeRepeating("Pong", 0f, 0f);
        t.Step(10);
        c.CancelInvoke();
        Assert.False(c.IsInvoking());
        t.Step(120);
        Assert.Single(Frames(c, "Answer"));
        Assert.Single(Frames(c, "Action"));
        // The one Ping is the call from frame 30; the second was cancelled before it fell due.
        Assert.Single(Frames(c, "Ping"));
        Assert.Equal(4, Frames(c, "Pong").Length);
        Assert.True(log.Contains("Invoke Fails failed on C (Caller)", LogLevel.Error));
        Assert.True(log.Contains("has no parameterless method 'NoSuchMethod'", LogLevel.Error));
        Assert.True(log.Contains("repeat rate must be above 0", LogLevel.Error));

        // they stop with their component
        c.InvokeRepeating("Pong", 0f, 0.1f);
        t.Step();
        EngineObject.Destroy(c);
        t.Step(60);
        // One call in the frame before the Destroy brings the count from 4 to 5, and the 60 frames
        // after it add none.
        Assert.Equal(5, Frames(c, "Pong").Length);
    }
}

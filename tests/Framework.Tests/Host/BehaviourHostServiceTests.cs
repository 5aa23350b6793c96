/*
 * Tests BehaviourHostService, which offers delayed calls, frame and application events, and
 * coroutines. Each test creates a HostFixture first and then a service through StartService. Time
 * moves only when host.Step runs frames, so the frame counts stand for durations: the expectations
 * fit about 60 frames to a second, with a few to spare on either side. Callbacks write to local
 * counters and lists, which the assertions read.
 */
using System.Collections;
using Framework.Tests.Support;
using Quarnel;
using Quarnel.Engine;

namespace Framework.Tests.Host;

public class BehaviourHostServiceTests
{
    /// <summary>
    /// Initialize is called through the interface. Without it the service cannot run routines, as
    /// the test of routines shows.
    /// </summary>
    static BehaviourHostService StartService()
    {
        var service = new BehaviourHostService();
        ((ICoreServiceBase)service).Initialize();
        return service;
    }

    /// <summary>
    /// At scale 1 a one-second call is still pending after 59 frames and done after 62. At scale
    /// 0.5 those 62 frames are only about half a second of game time, so it takes 122. At scale 0
    /// only the real-time clock advances.
    /// </summary>
    [Theory]
    // time scale, real time?, seconds, frames stepped, expected calls
    [InlineData(1f, false, 0f, 0, 0)]
    [InlineData(1f, false, 0f, 1, 1)]
    [InlineData(1f, false, 1f, 59, 0)]
    [InlineData(1f, false, 1f, 62, 1)]
    [InlineData(0f, false, 1f, 240, 0)]
    [InlineData(0f, true, 1f, 62, 1)]
    [InlineData(0.5f, false, 1f, 62, 0)]
    [InlineData(0.5f, false, 1f, 122, 1)]
    // a call due now is not lost while the game clock stands still, nor for a negative time
    [InlineData(0f, false, 0f, 1, 1)]
    [InlineData(0f, false, -1f, 1, 1)]
    [InlineData(1f, true, -5f, 1, 1)]
    public void Delayed_calls_follow_their_clock(float timeScale, bool realtime, float seconds, int frames, int expected)
    {
        using var host = new HostFixture();
        var service = StartService();
        Time.TimeScale = timeScale;
        var calls = 0;
        if (realtime)
            service.InvokeAfterRealtime(() => calls++, seconds);
        else
            service.InvokeAfter(() => calls++, seconds);
        Assert.Equal(0, calls); // never inside the call
        // The row with zero frames shows that even a call without delay waits for the next frame.
        host.Step(frames);
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void Cancelling_stops_every_pending_call_and_a_second_cancel_warns()
    {
        using var host = new HostFixture();
        var service = StartService();
        var calls = 0;
        void Callback() => calls++;
        service.InvokeAfter(Callback, 2f);
        service.InvokeAfter(Callback, 0.5f);
        // One cancel removes both pending calls; 200 frames would be enough for the 2 second call
        // as well.
        service.CancelInvokeAfter(Callback);
        host.Step(200);
        Assert.Equal(0, calls);
        service.CancelInvokeAfter(Callback);
        // A single warning for two cancels means the first one found its calls.
        Assert.Single(host.Capture.Lines, l => l.Message == "Could not find delegate. Impossible to cancel invokation.");
    }

    [Fact]
    public void Two_calls_of_one_callback_each_complete_and_the_later_one_can_still_be_cancelled()
    {
        using var host = new HostFixture();
        var service = StartService();
        var calledAt = new List<int>();
        void Callback() => calledAt.Add(Time.FrameCount);
        service.InvokeAfter(Callback, 0.5f);
        service.InvokeAfter(Callback, 1f);
        // The calls fall due near frames 30 and 60, so 45 frames see the first and 75 in all see
        // both.
        host.Step(45);
        Assert.Single(calledAt);
        host.Step(30);
        Assert.Equal(2, calledAt.Count);

        service.InvokeAfter(Callback, 0.25f);
        service.InvokeAfter(Callback, 1f);
        host.Step(30);
        Assert.Equal(3, calledAt.Count);
        // The quarter-second call has already completed. The cancel must still find the other call
        // of the same callback, without a warning.
        service.CancelInvokeAfter(Callback);
        host.Step(60);
        Assert.Equal(3, calledAt.Count);
        Assert.DoesNotContain(host.Capture.Lines, l => l.Message.StartsWith("Could not find delegate", StringComparison.Ordinal));
    }

    [Fact]
    public void One_failing_delayed_call_does_not_keep_the_others_from_running()
    {
        using var host = new HostFixture();
        var service = StartService();
        var ran = new List<string>();
        service.InvokeAfter(() => ran.Add("first"), 0f);
        // Placed between two working calls, so the list shows both that the third still runs and
        // that the order is kept.
        service.InvokeAfter(() => throw new InvalidOperationException("broken delayed call"), 0f);
        service.InvokeAfter(() => ran.Add("third"), 0f);
        host.Step();
        Assert.Equal(["first", "third"], ran);
        Assert.Contains(host.Capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("broken delayed call", StringComparison.Ordinal));
    }

    [Fact]
    public void Events_are_forwarded_and_a_failing_listener_does_not_silence_the_rest()
    {
        using var host = new HostFixture();
        var service = StartService();
        var seen = new List<string>();
        // Registered ahead of the working listener, so its exception comes first and would silence
        // the other if it stopped the loop.
        service.Update += () => throw new InvalidOperationException("broken listener");
        service.Update += () => seen.Add("update");
        service.LateUpdate += () => seen.Add("late");
        service.ApplicationPause += p => seen.Add("pause " + p);
        service.ApplicationFocus += f => seen.Add("focus " + f);
        service.ApplicationQuit += () => seen.Add("quit");
        Action late = () => seen.Add("late again");
        service.LateUpdate += late;
        // Removed before any frame runs, so its text must not appear in the list.
        service.LateUpdate -= late;

        host.Step();
        host.World.RaisePause(true);
        host.World.RaiseFocus(false);
        host.World.RaiseQuit();
        Assert.Equal(["update", "late", "pause True", "focus False", "quit"], seen);
        // One step raises Update once, so the failure is logged exactly once.
        Assert.Equal(1, host.Capture.Lines.Count(l => l.Message.Contains("broken listener", StringComparison.Ordinal)));

        var hostObject = GameObject.Find(BehaviourHostService.HostObjectName);
        Assert.NotNull(hostObject);
        Assert.True(hostObject.IsPersistent);
    }

    [Fact]
    public void Routines_run_each_frame_report_their_end_and_can_be_stopped()
    {
        using var host = new HostFixture();
        var early = new BehaviourHostService();
        // A service that has not been initialized returns null here instead of throwing.
        Assert.Null(early.StartCoroutine(Count(new List<int>(), 3)));

        var service = StartService();
        var steps = new List<int>();
        IEnumerator? finished = null;
        var routine = Count(steps, 3);
        service.StartCoroutine(routine, r => finished = r);
        Assert.Equal([0], steps); // the first step runs inside the start
        // The first two frames add 1 and 2. The third lets the loop run out, and only then does
        // the end callback receive the routine.
        host.Step(3);
        Assert.Equal([0, 1, 2], steps);
        Assert.Same(routine, finished);

        var stopped = new List<int>();
        // This routine cannot finish within the test, so only StopCoroutine can end it: 0 at the
        // start, 1 and 2 in two frames, nothing in the five after the stop.
        var endless = Count(stopped, int.MaxValue);
        service.StartCoroutine(endless);
        host.Step(2);
        service.StopCoroutine(endless);
        host.Step(5);
        Assert.Equal([0, 1, 2], stopped);
    }

    /// <summary>
    /// Yields after each number, so ending takes one more resume than there are numbers.
    /// </summary>
    static IEnumerator Count(List<int> into, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            into.Add(i);
            yield return null;
        }
    }
}

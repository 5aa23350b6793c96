/*
 * Tests CInvoker, which runs callbacks after a delay in real seconds, by stepping frames and
 * counting how often each callback ran. About 60 steps make one second, so the step counts sit
 * just below or just above a delay. Calls can be cancelled by id, by handle or all together, and a
 * pass runs the due ones in the order they were scheduled.
 */
namespace Game.Tests;

public class CInvokerTests
{
    [Fact]
    public void Calls_wait_in_real_seconds_while_the_game_is_paused()
    {
        using var t = new GameTestHost();
        t.Step(10); // the game clock has moved
        Time.TimeScale = 0f;
        int runs = 0;
        CInvoker.InvokeDelayed(() => runs++, 1f, "");
        // 59 frames fall just short of the one second and two more pass it; the later 120 show
        // that the call does not run again.
        t.Step(59);
        Assert.Equal(0, runs);
        t.Step(2);
        Assert.Equal(1, runs);
        t.Step(120);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_call_made_before_the_game_clock_moves_counts_from_start_up()
    {
        using var t = new GameTestHost();
        Time.TimeScale = 0f; // the scaled clock still reads 0 whatever real time passes
        t.Step(60);
        int runs = 0;
        CInvoker.InvokeDelayed(() => runs++, 2f, "");
        // The delay runs from start-up, not from this call: 60 + 58 frames are just under two
        // seconds, and four more pass them.
        t.Step(58);
        Assert.Equal(0, runs);
        t.Step(4);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Cancel_by_id_takes_effect_at_once_and_reports_truthfully()
    {
        using var t = new GameTestHost();
        t.Step();
        int a = 0, b = 0;
        CInvoker.InvokeDelayed(() => a++, 0.5f, "same");
        CInvoker.InvokeDelayed(() => b++, 0.5f, "same");
        Assert.True(CInvoker.HasTimer("same"));      // visible before any pass
        Assert.True(CInvoker.CancelInvoke("same"));  // cancels the first, not yet active
        Assert.True(CInvoker.CancelInvoke("same"));  // then the second: each cancel is its own call
        Assert.False(CInvoker.CancelInvoke("same")); // nothing left to cancel
        Assert.False(CInvoker.HasTimer("same"));
        t.Step(60);
        Assert.Equal((0, 0), (a, b));

        int c = 0, d = 0;
        CInvoker.InvokeDelayed(() => c++, 0.5f, "pair");
        CInvoker.InvokeDelayed(() => d++, 0.5f, "pair");
        t.Step(); // both active now
        // One cancel removes only the earliest call with that id, so the first counter stays at
        // zero and the second reaches one.
        Assert.True(CInvoker.CancelInvoke("pair"));
        t.Step(60);
        Assert.Equal((0, 1), (c, d));
        Assert.False(CInvoker.HasTimer("pair"));

        // No id is passed, so the handle gets a generated one in GUID form.
        var handle = CInvoker.InvokeDelayedCancelable(() => c++, 0.5f);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", handle.id);
        Assert.True(handle.IsValid());
        Assert.True(handle.Cancel());
        Assert.False(handle.IsValid());
        t.Step(60);
        Assert.Equal(0, c);
    }

    [Fact]
    public void A_call_cancelled_by_another_call_of_the_same_pass_does_not_run()
    {
        using var t = new GameTestHost();
        t.Step();
        int victim = 0;
        CInvoker.InvokeDelayed(() => CInvoker.CancelInvoke("victim"), 0.1f, "");
        // Both calls fall due in the same pass, and the canceller runs first because it was
        // scheduled first.
        CInvoker.InvokeDelayed(() => victim++, 0.1f, "victim");
        t.Step(20);
        Assert.Equal(0, victim);
    }

    [Fact]
    public void Due_calls_run_in_scheduling_order_and_new_work_joins_the_next_pass()
    {
        using var t = new GameTestHost();
        t.Step();
        var order = new List<string>();
        // The longer delay is scheduled first on purpose: the result "b", "a" shows that
        // scheduling order decides, not which call was due earlier.
        CInvoker.InvokeDelayed(() => order.Add("b"), 0.05f, "");
        CInvoker.InvokeDelayed(() =>
        {
            order.Add("a");
            // Even with a delay of zero, a call added during a pass waits for the next one, so a
            // callback that reschedules itself cannot keep a pass from ending.
            CInvoker.InvokeDelayed(() => order.Add("inner"), 0f, "");
        }, 0.01f, "");
        t.World.Tick(0.1); // one long frame: both are due in the same pass
        Assert.Equal(["b", "a"], order);
        t.Step();
        Assert.Equal(["b", "a", "inner"], order);
    }

    [Fact]
    public void A_throwing_call_is_logged_dropped_and_does_not_stop_the_pass()
    {
        using var t = new GameTestHost();
        using var log = EngineLog.Capture();
        t.Step();
        int throws = 0, after = 0, nothing = 0;
        CInvoker.InvokeDelayed(() => { throws++; throw new InvalidOperationException("boom"); }, 0.1f, "bad");
        CInvoker.InvokeDelayed(() => after++, 0.1f, "");
        // A null action is accepted and its timer disappears once due.
        CInvoker.InvokeDelayed(null, 0.1f, "empty");
        CInvoker.InvokeDelayed(() => nothing++, 5f, "");
        t.Step(30);
        Assert.Equal((1, 1), (throws, after));
        Assert.True(log.Contains("boom", LogLevel.Error));
        Assert.False(CInvoker.HasTimer("bad"));
        Assert.False(CInvoker.HasTimer("empty"));
        // 30 frames are half a second, so only the five-second call is still waiting.
        Assert.Equal(1, CInvoker.Instance.PendingCount);
    }

    [Fact]
    public void Repetitions_and_cancel_all()
    {
        using var t = new GameTestHost();
        t.Step();
        int runs = 0, other = 0;
        CInvoker.InvokeDelayedRepeating(() => runs++, 0.1f, 2, "rep");
        // Two runs plus one added make the three expected below.
        CInvoker.AddRepetitions("rep", 1);
        t.Step(60);
        Assert.Equal(3, runs);

        CInvoker.InvokeDelayedRepeating(() => other++, 0.1f, 5, "");
        CInvoker.InvokeDelayed(() => other++, 0.3f, "x");
        // Eight frames are about 0.13 s: the repeating call has run once, its second run at 0.2 s
        // and the single call at 0.3 s are still ahead, so the total stays at one after the
        // cancel.
        t.Step(8);
        CInvoker.CancelAll();
        t.Step(60);
        Assert.Equal(1, other);
    }

    [Fact]
    public void The_scheduler_is_persistent_from_the_frame_it_is_made_and_remade_when_destroyed()
    {
        using var t = new GameTestHost(o => o.Scenes.Add(new SceneDefinition("Level", () => { })));
        t.World.Scenes.LoadNow(0);
        int runs = 0;
        CInvoker.InvokeDelayed(() => runs++, 0.2f, "");
        var first = CInvoker.Instance;
        Assert.Equal(CInvoker.ObjectName, first.GameObject.Name);
        t.World.Scenes.Load(0); // loads at the end of this very frame
        // The waiting call outlives the scene load and still runs, because the scheduler object is
        // kept across scenes.
        t.Step(30);
        Assert.Equal(1, runs);
        Assert.Same(first, CInvoker.Instance);

        EngineObject.DestroyImmediate(first.GameObject);
        // Reading Instance after the destruction creates a new scheduler, which starts with
        // nothing pending.
        var second = CInvoker.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(0, second.PendingCount);
    }
}

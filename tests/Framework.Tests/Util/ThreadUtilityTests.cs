using Framework.Tests.Support;
using Quarnel;
using Quarnel.Engine;

namespace Framework.Tests.Util;

public class ThreadUtilityTests
{
    const string NeverDispatched = "The main thread dispatcher method was never called.";

    [Fact]
    public void On_the_main_thread_callbacks_run_at_once_with_a_warning_until_the_first_flush()
    {
        using var host = new HostFixture();
        var runs = 0;
        ThreadUtility.ExecuteOnMainThread(() => runs++);
        ThreadUtility.ExecuteOnMainThread(() => runs++);
        Assert.Equal(2, runs);
        Assert.Equal(2, host.Capture.Lines.Count(l => l.Message.StartsWith(NeverDispatched, StringComparison.Ordinal)));

        ThreadUtility.InvokeAwaitingCallbacks();
        ThreadUtility.ExecuteOnMainThread(() => runs++);
        Assert.Equal(3, runs);
        Assert.Equal(2, host.Capture.Lines.Count(l => l.Message.StartsWith(NeverDispatched, StringComparison.Ordinal)));
    }

    [Fact]
    public void Before_the_main_thread_is_known_callbacks_wait_for_the_flush()
    {
        using var host = new HostFixture();
        ThreadUtility.Reset();
        var ran = false;
        ThreadUtility.ExecuteOnMainThread(() => ran = true);
        Assert.False(ran);
        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.True(ran);
    }

    [Fact]
    public void Callbacks_discarded_for_an_ended_game_never_run_and_later_ones_still_do()
    {
        using var host = new HostFixture();
        var runs = new List<string>();
        var late = new Thread(() => ThreadUtility.ExecuteOnMainThread(() => runs.Add("late answer")));
        late.Start();
        late.Join();
        ThreadUtility.DiscardAwaitingCallbacks();
        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.Empty(runs);

        var next = new Thread(() => ThreadUtility.ExecuteOnMainThread(() => runs.Add("next game")));
        next.Start();
        next.Join();
        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.Equal(["next game"], runs);
    }

    [Fact]
    public void Work_from_many_threads_runs_on_the_main_thread_in_the_next_frame_after_the_update_listeners()
    {
        using var host = new HostFixture();
        var go = new GameObject("BehaviourHost");
        var behaviour = go.AddComponent<HostBehaviour>();
        var order = new List<string>();
        behaviour.UpdateEvent += () => order.Add("update");
        var mainThread = Environment.CurrentManagedThreadId;
        var offMain = 0;

        const int threads = 8;
        const int perThread = 500;
        var received = new List<int>[threads];
        for (var t = 0; t < threads; t++)
            received[t] = new List<int>();
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                var n = i;
                ThreadUtility.ExecuteOnMainThread(() =>
                {
                    if (Environment.CurrentManagedThreadId != mainThread)
                        Interlocked.Increment(ref offMain);
                    if (order.Count == 1)
                        order.Add("queued");
                    received[t].Add(n);
                });
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.All(received, r => Assert.Empty(r));
        host.Step();
        Assert.Equal(["update", "queued"], order);
        Assert.Equal(0, offMain);
        // each thread's callbacks arrive complete and in the order that thread queued them
        Assert.All(received, r => Assert.Equal(Enumerable.Range(0, perThread), r));
    }

    [Fact]
    public void A_failing_callback_does_not_drop_the_rest_of_the_batch_and_requeued_work_waits_a_frame()
    {
        using var host = new HostFixture();
        new GameObject("BehaviourHost").AddComponent<HostBehaviour>();
        var calls = new List<string>();
        void Again()
        {
            calls.Add("again");
            OffMainThread(() => ThreadUtility.ExecuteOnMainThread(Again));
        }

        OffMainThread(() =>
        {
            ThreadUtility.ExecuteOnMainThread(() => calls.Add("first"));
            ThreadUtility.ExecuteOnMainThread(() => throw new InvalidOperationException("broken callback"));
            ThreadUtility.ExecuteOnMainThread(() => calls.Add("third"));
            ThreadUtility.ExecuteOnMainThread(Again);
        });

        host.Step();
        Assert.Equal(["first", "third", "again"], calls);
        Assert.Contains(host.Capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("broken callback", StringComparison.Ordinal));
        host.Step(2);
        Assert.Equal(["first", "third", "again", "again", "again"], calls);
    }

    [Fact]
    public void A_method_run_in_its_own_thread_reports_its_result()
    {
        using var host = new HostFixture();
        using var info = new InfoLines();
        using var done = new ManualResetEventSlim();
        string? threadName = null;
        void Work() => threadName = Thread.CurrentThread.Name;
        ThreadUtility.RunMethodInThread(Work, done.Set).Join();
        Assert.True(done.Wait(5000));
        Assert.Contains("Work", threadName, StringComparison.Ordinal);

        using var failed = new ManualResetEventSlim();
        static void Fail() => throw new InvalidOperationException("bad work");
        ThreadUtility.RunMethodInThread(Fail, failed.Set).Join();
        Assert.True(failed.Wait(5000));
        var lines = host.Capture.Lines.Select(l => l.Message).ToList();
        Assert.Contains(lines, l => l.StartsWith("[Thread / ", StringComparison.Ordinal) && l.EndsWith("] Result: Success", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("] Result: Unexpected error", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Exception while executing thread:\n", StringComparison.Ordinal));
    }

    static void OffMainThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }
}

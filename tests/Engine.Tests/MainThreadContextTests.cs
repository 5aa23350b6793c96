/*
 * Checks that work started or finished on other threads comes back to the engine's main thread,
 * and only when a frame is pumped. The thread running the test plays the main thread: it steps a
 * TestHost, and each step pumps what was queued in World.Context. The tests therefore first wait
 * until Pending shows queued work, check that nothing has run yet, and then step. Others cover
 * what happens to failing work, to senders when the game closes, and to task failures that nobody
 * observes.
 */
using System.Runtime.CompilerServices;

namespace Engine.Tests;

public class MainThreadContextTests
{
    /// <summary>Notes the frame and thread of each step of its async work.</summary>
    sealed class AsyncUser : Behaviour
    {
        public readonly List<(string Step, int Frame, int Thread)> Steps = new();
        public Func<AsyncUser, Task>? Work;
        public int StartFrame = 2;

        public void Note(string step) => Steps.Add((step, Time.FrameCount, Environment.CurrentManagedThreadId));

        public override void Update()
        {
            // The equality starts the work in one frame only. The task is discarded, so a test
            // sees progress through Steps and not through an awaited result.
            if (Time.FrameCount == StartFrame) _ = Work!(this);
        }
    }

    [Fact]
    public void Async_code_resumes_on_the_main_thread_at_the_next_pump()
    {
        using var t = new TestHost();
        int main = Environment.CurrentManagedThreadId;
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var u = new GameObject("U").AddComponent<AsyncUser>();
        u.Work = async self =>
        {
            self.Note("before");
            await Task.Run(() => SpinWait.SpinUntil(() => release.Task.IsCompleted)); // finishes on a pool thread
            self.Note("after background");
            await Frames.Next();
            self.Note("next frame");
            await Frames.Next();
            self.Note("frame after");
        };
        // Two steps reach frame 2, where Update starts the work; five more reach frame 7 with the
        // background task still spinning.
        t.Step(2);
        t.Step(5);
        Assert.Equal(["before"], u.Steps.Select(s => s.Step)); // nothing resumes while the work is out

        release.SetResult();
        // the pool thread finishes and posts the continuation; it must wait for a frame
        Assert.True(SpinWait.SpinUntil(() => t.World.Context.Pending > 0, 5000));
        // The continuation is queued by now, yet without a step it has not run.
        Assert.Single(u.Steps);
        t.Step();
        Assert.Equal("after background", u.Steps[1].Step);
        t.Step(2);

        Assert.All(u.Steps, s => Assert.Equal(main, s.Thread));
        int resumed = u.Steps[1].Frame;
        // Seven frames had passed before the release, so the next step is frame 8; the two frame
        // awaits then land in 9 and 10.
        Assert.Equal(8, resumed);
        Assert.Equal([resumed + 1, resumed + 2], u.Steps.Skip(2).Select(s => s.Frame));
    }

    [Fact]
    public void A_next_frame_await_never_resumes_in_the_frame_that_asked()
    {
        using var t = new TestHost();
        var u = new GameObject("U").AddComponent<AsyncUser>();
        u.Work = async self =>
        {
            self.Note("asked");
            await Frames.Next();
            self.Note("resumed");
        };
        // One frame more than the work needs, so a resume that came late or twice would show in
        // the list.
        t.Step(4);
        Assert.Equal([("asked", 2), ("resumed", 3)], u.Steps.Select(s => (s.Step, s.Frame)));
    }

    [Fact]
    public void Work_from_other_threads_runs_on_the_main_thread_once_per_frame_and_failures_are_logged()
    {
        using var t = new TestHost();
        using var log = EngineLog.Capture();
        int main = Environment.CurrentManagedThreadId;
        var context = t.World.Context;
        var ran = new List<(string What, int Thread, int Frame)>();

        // The delegates add to a plain List without a lock, which relies on the context running
        // them one after another on the main thread.
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
            context.Post(_ => ran.Add(($"post {i}", Environment.CurrentManagedThreadId, Time.FrameCount)), null))).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());
        context.Post(_ => throw new InvalidOperationException("posted work broke"), null);
        // The outer post runs in frame 1 and queues the inner one during that pump; the inner one
        // has to wait for frame 2.
        context.Post(_ => context.Post(_ => ran.Add(("posted while pumping", Environment.CurrentManagedThreadId, Time.FrameCount)), null), null);
        Assert.Empty(ran);

        t.Step();
        // Exactly the eight thread posts: the throwing one adds nothing and did not stop the pump,
        // and the nested one is still queued.
        Assert.Equal(8, ran.Count);
        Assert.All(ran, r => Assert.Equal((main, 1), (r.Thread, r.Frame)));
        Assert.True(log.Contains("Main-thread work failed: System.InvalidOperationException: posted work broke", LogLevel.Error));
        t.Step();
        Assert.Equal(("posted while pumping", main, 2), ran[^1]);

        // Send from another thread waits until the main thread has run it
        int seen = 0;
        var sender = new Thread(() => context.Send(_ => seen = Environment.CurrentManagedThreadId, null));
        sender.Start();
        // No frame is stepped during these 100 ms, so the sender must still be blocked.
        Assert.False(sender.Join(100));
        // Runs frames until the sent delegate has stored a thread id; managed thread ids are never
        // 0, so 0 means not run yet.
        Assert.True(t.Host.RunUntil(() => Volatile.Read(ref seen) != 0, 1000));
        Assert.True(sender.Join(5000));
        Assert.Equal(main, seen);
    }

    [Fact]
    public void When_the_game_closes_a_waiting_sender_is_released_with_an_error_instead_of_hanging()
    {
        var t = new TestHost();
        var context = t.World.Context;
        Exception? caught = null;
        var sender = new Thread(() =>
        {
            try { context.Send(_ => { }, null); }
            catch (Exception e) { caught = e; }
        });
        sender.Start();
        // Dispose must find the sender already waiting; closing earlier would only test the late
        // Send further down.
        Assert.True(SpinWait.SpinUntil(() => context.Pending > 0, 5000));
        t.Dispose();
        Assert.True(sender.Join(5000));
        // Searches the full exception text, which also covers inner exceptions, so the message is
        // found even if it arrives wrapped.
        Assert.Contains("The game has closed", caught?.ToString(), StringComparison.Ordinal);

        // A Send made after closing fails in the call itself, with this exact type and message,
        // and does not wait.
        var late = new Thread(() =>
        {
            try { context.Send(_ => { }, null); }
            catch (InvalidOperationException e) { caught = e; }
        });
        late.Start();
        Assert.True(late.Join(5000));
        Assert.Equal("The game has closed; its main thread runs no more work.", caught!.Message);
        // Unlike Send, a late Post neither throws nor stays in the queue.
        context.Post(_ => throw new InvalidOperationException("never runs"), null); // dropped quietly
        Assert.Equal(0, context.Pending);
    }

    /// <summary>
    /// Kept out of line so that the task's local dies with this frame and the collector can take
    /// the task. Waiting on the handle matters too: Wait or Result would rethrow the failure and so
    /// mark it as observed.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void LoseAFailingTask()
    {
        var task = Task.Run(() => throw new InvalidOperationException("nobody awaited me"));
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne(); // finished, but its failure is never looked at
    }

    [Fact]
    public void An_unobserved_task_failure_is_logged()
    {
        using var t = new TestHost();
        using var log = EngineLog.Capture();
        LoseAFailingTask();
        // The runtime reports an unobserved failure only when the task is finalized, so each round
        // collects and then lets the finalizers run. Ten rounds allow for a task that outlives the
        // first collection.
        for (int i = 0; i < 10 && !log.Contains("nobody awaited me"); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.True(log.Contains("A background task failed and nobody looked at it: System.InvalidOperationException: nobody awaited me", LogLevel.Error));
    }
}

/*
 * Checks the hand-over between the thread that builds the first scene and the main thread. The
 * order is fixed: make the runtime without its scene, start the load aside, wait for its task,
 * call FinishFirstScene on the main thread, then run a frame. Each step's thread is recorded by
 * its managed id and compared with that of the test.
 */
namespace Engine.Tests;

/// <summary>The first scene built on a thread of its own while the main thread does something else, as the window host does.</summary>
public class HostRuntimeTests
{
    sealed class Waker : Behaviour
    {
        /// <summary>
        /// Static, because the component is made inside the scene's build and the test holds no
        /// reference to it. The list is locked as two threads add to it.
        /// </summary>
        public static int AwakeThread;
        public static readonly List<string> Events = new();

        public override void Awake()
        {
            AwakeThread = Environment.CurrentManagedThreadId;
            lock (Events) Events.Add("awake");
            // work the scene hands to the main thread waits there for the first frame
            SynchronizationContext.Current!.Post(_ => { lock (Events) Events.Add($"posted on {Environment.CurrentManagedThreadId}"); }, null);
        }

        public override void Start()
        {
            lock (Events) Events.Add($"start on {Environment.CurrentManagedThreadId}");
        }
    }

    static HostOptions Options(string folder, Action build) => new()
    {
        PersistentDataPath = Path.Combine(folder, "data"),
        CachePath = Path.Combine(folder, "cache"),
        AssetsPath = Path.Combine(folder, "assets"),
        Scenes = { new SceneDefinition("First", build) },
        StartScene = 0,
    };

    // the world's context is this thread's, so the test waits without awaiting
    static bool Finished(Task task) => SpinWait.SpinUntil(() => task.IsCompleted, TimeSpan.FromSeconds(30));

    [Fact]
    public void A_scene_built_aside_wakes_there_and_its_posted_work_and_start_run_on_the_main_thread_in_the_first_frame()
    {
        var folder = Directory.CreateTempSubdirectory("truckpark-tests.").FullName;
        // Static state outlives a test, so it is emptied before the runtime is made.
        Waker.Events.Clear();
        int main = Environment.CurrentManagedThreadId;
        var options = Options(folder, () => new GameObject("Waker").AddComponent<Waker>());
        var after = new List<string>();
        options.AfterFirstScene = _ => after.Add($"after on {Environment.CurrentManagedThreadId}");
        try
        {
            // Declared inside the try, so the runtime is disposed before the finally block deletes
            // the folder it was given.
            using var runtime = new HostRuntime(options, batchMode: true, loadFirstScene: false);
            Assert.Empty(Waker.Events);
            var loading = runtime.LoadFirstSceneAside();
            Assert.True(Finished(loading));
            Assert.True(loading.IsCompletedSuccessfully);
            Assert.NotEqual(main, Waker.AwakeThread);
            // The posted work is missing although Awake has posted it: it waits until the main
            // thread runs a frame.
            Assert.Equal(["awake"], Waker.Events);
            runtime.FinishFirstScene();
            Assert.Equal([$"after on {main}"], after);

            var loop = new FrameLoop(runtime.World, new HeadlessWindow(540, 960), options);
            loop.RunFrame();
            // Awake, the posted work and Start. The order of the last two is left open.
            Assert.Equal(3, Waker.Events.Count);
            Assert.Contains($"posted on {main}", Waker.Events);
            Assert.Contains($"start on {main}", Waker.Events);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_first_scene_load_that_fails_aside_ends_its_task_in_that_failure()
    {
        var folder = Directory.CreateTempSubdirectory("truckpark-tests.").FullName;
        try
        {
            var options = Options(folder, () => { });
            // Thrown on the loading thread, so it can reach the main thread only through the task.
            options.BeforeFirstScene = _ => throw new InvalidDataException("broken level");
            using var runtime = new HostRuntime(options, batchMode: true, loadFirstScene: false);
            var loading = runtime.LoadFirstSceneAside();
            Assert.True(Finished(loading));
            // A task wraps its failure in an AggregateException; the inner one must be the very
            // type that was thrown.
            Assert.Equal("broken level", Assert.IsType<InvalidDataException>(loading.Exception?.InnerException).Message);
        }
        finally { Directory.Delete(folder, true); }
    }
}

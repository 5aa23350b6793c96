/*
 * Checks how GenericAnimation plays the entries of a preset and in what order it calls back. Rig
 * writes a controller, a preset and a prop as asset files, loads them and builds a worker with an
 * Animator and a bone, fresh for each test. A scenario starts animations with callbacks made by
 * Rig.Note, steps the host, and compares the collected Calls with its row in Orders. Step counts
 * fit sixty steps to a second, so they have to change together with the clip lengths.
 */
namespace Game.Tests.Common;

public class GenericAnimationTests
{
    /// <summary>
    /// Punch carries its own hit and finish events, while Silent and Wave have none and depend on
    /// the component's timer to report their end. The state names must match the sequenceName
    /// values in Preset.
    /// </summary>
    const string Controller = """
        { "name": "Worker", "defaultState": "Idle",
          "states": [
            { "name": "Idle", "clip": { "length": 1, "loop": true } },
            { "name": "Punch", "clip": { "length": 1, "events": [ { "time": 0.5, "function": "OnAnimationHit" }, { "time": 1, "function": "OnAnimationFinished" } ] } },
            { "name": "Silent", "clip": { "length": 0.5 } },
            { "name": "Wave", "clip": { "length": 2 } } ] }
        """;

    /// <summary>
    /// The type is the name PlayAnimation is called with, and sequenceName leads to the state in
    /// the controller. No lengths are given here, so those the test reads must come from the
    /// controller.
    /// </summary>
    const string Preset = """
        { "animationController": "anim/worker",
          "animations": [
            { "type": "punch", "sequenceName": "Punch", "equipItems": [ { "bone": "Hand", "template": "props/glove" } ] },
            { "type": "silent", "sequenceName": "Silent" },
            { "type": "wave", "sequenceName": "Wave", "speed": 3 } ] }
        """;

    sealed class Rig : IDisposable
    {
        /// <summary>
        /// Starts without an asset folder, because the files below are written into the host's own
        /// folder and so cannot exist before it.
        /// </summary>
        public readonly GameTestHost Host = new(o => o.AssetsPath = null);
        public readonly GenericAnimation Anim;
        public readonly Animator Animator;
        public readonly List<string> Calls = new();

        public Rig()
        {
            var assets = Path.Combine(Host.Folder, "assets");
            Directory.CreateDirectory(Path.Combine(assets, "anim"));
            Directory.CreateDirectory(Path.Combine(assets, "props"));
            File.WriteAllText(Path.Combine(assets, "anim", "worker.json"), Controller);
            File.WriteAllText(Path.Combine(assets, "anim", "worker_preset.json"), Preset);
            File.WriteAllText(Path.Combine(assets, "props", "glove.json"), """{ "name": "Glove", "position": [0, 0.1, 0] }""");
            // Comes after the files are written and before anything is loaded by path: the
            // resources must be refreshed against the new folder for "anim/worker" to be found.
            AppInfo.DataPath = assets;
            Resources.Refresh();

            var go = new GameObject("Worker");
            var hand = new GameObject("Hand");
            // Hand lies two levels below the worker, so the bone search has to go deeper than the
            // direct children.
            hand.Transform.SetParent(new GameObject("Arm").Transform, false);
            hand.Transform.Parent!.SetParent(go.Transform, false);
            Animator = go.AddComponent<Animator>();
            Animator.ControllerPath = "anim/worker";
            Anim = go.AddComponent<GenericAnimation>();
            Anim.animator = Animator;
            Anim.preset = AnimationPreset.Load("anim/worker_preset");
            // Needs the finished bone tree and the controller path, since this ties the entries to
            // the animator and the glove has to find its Hand.
            foreach (var a in Anim.preset!.animations) a.Initialize(Animator);
            Host.Step();
        }

        /// <summary>
        /// Returns an action that adds the text when it is called, so Calls shows the order in
        /// which callbacks fired, not the order in which they were set.
        /// </summary>
        public Action Note(string what) => () => Calls.Add(what);

        public void Dispose()
        {
            // The assets lived in the host's folder, so the refresh comes after the host is gone
            // and keeps them from lingering into the next test.
            Host.Dispose();
            Resources.Refresh();
        }
    }

    [Fact]
    public void A_preset_takes_its_clip_lengths_from_the_controller_and_hangs_props_on_their_bones()
    {
        using var rig = new Rig();
        var p = rig.Anim.preset!;
        Assert.Equal([1f, 0.5f, 2f], p.animations.Select(a => a.clipLength));
        Assert.Equal(3f, p.animations[2].speed);
        var glove = p.animations[0].equipItems[0].item!;
        Assert.Equal("Hand", glove.Transform.Parent!.GameObject.Name);
        // The prop keeps the position from its own file, taken relative to the bone.
        Assert.Equal(0.1f, glove.Transform.LocalPosition.Y, 4);

        using var log = EngineLog.Capture();
        // A preset without a controller yields null and an error in the log instead of an
        // exception, so callers have to check the result.
        Assert.Null(AnimationPreset.Parse("""{ "animations": [] }""", "bad"));
        Assert.True(log.Contains(AnimationPreset.MissingControllerMessage, LogLevel.Error));
    }

    public enum Scenario { ClipEvents, FallbackWhileTimeStands, PlayWithoutOverrideIgnored, ChainedFromCompletion, StaleTimerOfReplacedEntry }

    /// <summary>
    /// Entries without clip events still report a hit, just before their end. "event-done" stands
    /// in the first row alone because no other scenario sets onAnimationEventFinished.
    /// </summary>
    public static TheoryData<Scenario, string[]> Orders => new()
    {
        { Scenario.ClipEvents, ["hit", "done", "event-done"] },
        { Scenario.FallbackWhileTimeStands, ["hit", "done"] },
        { Scenario.PlayWithoutOverrideIgnored, ["hit", "done"] },
        { Scenario.ChainedFromCompletion, ["hit A", "done A", "hit B", "done B"] },
        { Scenario.StaleTimerOfReplacedEntry, ["hit A", "done A", "hit B", "done B"] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Callbacks_come_in_order_and_each_only_once(Scenario scenario, string[] expected)
    {
        using var rig = new Rig();
        var a = rig.Anim;
        switch (scenario)
        {
            case Scenario.ClipEvents:
                // The general handler is told after the callback passed to the play call, which is
                // why "event-done" comes last.
                a.onAnimationEventFinished = rig.Note("event-done");
                a.PlayAnimation("punch", rig.Note("done"), rig.Note("hit"));
                var glove = a.preset!.animations[0].equipItems[0].item!;
                Assert.True(glove.ActiveSelf);
                Assert.True(a.IsPlayingAnimation("punch") && a.IsPlayingAnimation(null) && !a.IsPlayingAnimation("wave"));
                rig.Host.Step(40); // past the hit at 0.5 s
                Assert.Equal(["hit"], rig.Calls);
                // Makes 70 steps in all, past the finish event at 1 s; the prop is then hidden
                // again and nothing counts as playing.
                rig.Host.Step(30);
                Assert.False(glove.ActiveSelf);
                Assert.False(a.IsPlayingAnimation(null));
                break;
            case Scenario.FallbackWhileTimeStands:
                Time.TimeScale = 0f; // the animator stands still, the real-time fallback does not
                a.PlayAnimation("punch", rig.Note("done"), rig.Note("hit"));
                // 55 steps stop just short of the one-second clip and the next 10 pass it, so hit
                // and done must both arrive within those 10.
                rig.Host.Step(55);
                Assert.Empty(rig.Calls);
                rig.Host.Step(10);
                // The time scale is static, so it goes back to normal before the closing steps and
                // the tests that follow.
                Time.TimeScale = 1f;
                break;
            case Scenario.PlayWithoutOverrideIgnored:
                a.PlayAnimation("punch", rig.Note("done"), rig.Note("hit"));
                // Passing false leaves the running punch in place, and the refused call's own
                // callbacks are dropped: neither "hit B" nor "done B" may turn up.
                a.PlayAnimation("wave", 1f, false, rig.Note("done B"), rig.Note("hit B"));
                Assert.True(a.IsPlayingAnimation("punch"));
                break;
            case Scenario.ChainedFromCompletion:
                // The next play starts inside the completion callback of the first. The component
                // must have let go of the old entry before calling back, or its clean-up would
                // wipe out the new one.
                a.PlayAnimation("silent", () =>
                {
                    rig.Calls.Add("done A");
                    a.PlayAnimation("wave", rig.Note("done B"), rig.Note("hit B"));
                }, rig.Note("hit A"));
                // 35 steps pass Silent's half second, which takes 30.
                rig.Host.Step(35);
                Assert.Equal(["hit A", "done A"], rig.Calls);
                Assert.True(a.IsPlayingAnimation("wave")); // the chained play kept its callbacks
                break;
            case Scenario.StaleTimerOfReplacedEntry:
                a.PlayAnimation("silent", rig.Note("done A"), rig.Note("hit A"));
                // Replacing a running entry first settles its open callbacks, so hit A and done A
                // are both recorded before this call returns.
                a.PlayAnimation("wave", rig.Note("done B"), rig.Note("hit B")); // no scheduler pass between
                Assert.Equal(["hit A", "done A"], rig.Calls);
                rig.Host.Step(60); // the first entry's 0.5 s timer would have ended the wave here
                Assert.True(a.IsPlayingAnimation("wave"));
                Assert.Equal(2, rig.Calls.Count);
                break;
        }
        // More than three seconds, longer than the longest clip, so whatever still runs can end
        // and a callback fired twice would show in the list.
        rig.Host.Step(200);
        Assert.Equal(expected, rig.Calls);
        Assert.False(a.IsPlayingAnimation(null));
        Assert.Equal(1f, rig.Animator.Speed);
    }

    [Fact]
    public void Posing_an_entry_stops_the_animator_and_keeps_callbacks_and_the_playing_flag()
    {
        using var rig = new Rig();
        var a = rig.Anim;
        float posedAt = -1f;
        a.onAnimationSetTime = (_, time) => posedAt = time;
        // The time is a fraction of the clip: 0.25 of Wave's 2 s is the pose at 0.5 s, as the
        // normalized time below confirms.
        a.SetAnimationTime("wave", 0.25f);
        Assert.Equal(0.25f, posedAt);
        Assert.Equal(0f, rig.Animator.Speed);
        Assert.Equal("Wave", rig.Animator.CurrentStateName);
        Assert.Equal(0.25f, rig.Animator.GetCurrentAnimatorStateInfo().NormalizedTime, 3);
        // The entry counts as playing although the animator's speed is 0, so the flag does not
        // tell whether anything moves.
        Assert.True(a.IsPlayingAnimation("wave"));
        Assert.False(a.IsPlayingAnimation(""));
        rig.Host.Step(200);
        Assert.Empty(rig.Calls);
    }
}

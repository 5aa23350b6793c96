/*
 * Checks the animator through frames stepped by a UI fixture: the ready-made screen clips, running
 * while game time stands still, a state machine built in code, and the JSON reader for
 * controllers. The results show in three places: the name of the current state, the properties the
 * curves write to, and the events or hooks that were called. A state change is read only after
 * stepping frames, because the animator advances with them.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class AnimatorTests
{
    /// <summary>Stands in for a screen: records the clip-end hooks the screen clips call.</summary>
    sealed class ScreenHooks : Behaviour
    {
        /// <summary>
        /// Keeps order and repeats, so a hook called twice for one clip shows up as an extra entry.
        /// </summary>
        public readonly List<string> Calls = new();
        public void OnShowAnimationFinished() => Calls.Add("shown");
        public void OnHideAnimationFinished() => Calls.Add("hidden");
    }

    /// <summary>
    /// The fixture is handed back with the rest because the caller has to dispose it; the tests do
    /// so with a using on F.
    /// </summary>
    static (UIFixture F, GameObject Screen, Animator Anim, ScreenHooks Hooks) Screen()
    {
        var f = new UIFixture();
        var screen = UIFactory.Rect("Screen", f.Canvas.Transform, Vector2.Zero, new(800, 1200)).GameObject;
        var hooks = screen.AddComponent<ScreenHooks>();
        var anim = ScreenAnimations.AddTo(screen);
        return (f, screen, anim, hooks);
    }

    [Fact]
    public void Screen_clips_pop_in_and_out_and_call_their_end_hooks_once()
    {
        var (f, screen, anim, hooks) = Screen();
        using var _ = f;
        Assert.Equal("Idle", anim.CurrentStateName);
        // The last argument is the normalised start time, so 0 plays the clip from its beginning
        // even if that state is already current.
        anim.Play("Show", 0, 0f);
        f.Step();
        var group = screen.GetComponent<CanvasGroup>()!;
        Assert.True(group.Alpha < 0.5f, $"alpha {group.Alpha} just after the show began");
        Assert.True(screen.Transform.LocalScale.X < 1f);
        f.Step(30);
        Assert.Equal(["shown"], hooks.Calls);
        // Show returns to Idle by itself once it ends, and the alpha and scale it reached must
        // remain; Hide, further down, stays in its own state and so keeps the screen at alpha 0.
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(1f, screen.Transform.LocalScale.X, 3);

        anim.Play("Hide", 0, 0f);
        f.Step(30);
        Assert.Equal(["shown", "hidden"], hooks.Calls);
        Assert.Equal("Hide", anim.CurrentStateName);
        Assert.Equal(0f, group.Alpha, 3);

        // playing a state from the start again fires its end again
        anim.Play("Hide", 0, 0f);
        f.Step(30);
        Assert.Equal(["shown", "hidden", "hidden"], hooks.Calls);
    }

    [Fact]
    public void Unscaled_animator_runs_while_the_game_is_paused_and_a_normal_one_waits()
    {
        var (f, screen, anim, hooks) = Screen();
        using var _ = f;
        var other = UIFactory.Rect("Other", f.Canvas.Transform, Vector2.Zero, new(10, 10)).GameObject;
        var otherHooks = other.AddComponent<ScreenHooks>();
        // Uses the same controller but is not set up by ScreenAnimations.AddTo, so it follows the
        // scaled game time and serves as the contrast.
        var scaled = other.AddComponent<Animator>();
        scaled.Controller = ScreenAnimations.Controller;
        Time.TimeScale = 0f;
        anim.Play("Show");
        scaled.Play("Show");
        f.Step(30);
        Assert.Equal(["shown"], hooks.Calls);
        Assert.Empty(otherHooks.Calls);
        // The clip has been asked for but has not advanced, so its time is still 0; once the time
        // scale is back at 1 it runs to its end without a second Play.
        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo().NormalizedTime, 3);
        Time.TimeScale = 1f;
        f.Step(30);
        Assert.Equal(["shown"], otherHooks.Calls);
    }

    [Fact]
    public void Parameters_drive_transitions_and_events_fire_at_their_times()
    {
        using var f = new UIFixture();
        var c = new AnimatorController("Doors");
        c.AddParameter("Open", AnimatorParameterType.Bool).AddParameter("Slam", AnimatorParameterType.Trigger);
        // A clip of zero length with a constant curve still writes its value, which is what brings
        // the door back to 0 when Open is left.
        var closed = c.AddState("Closed", new AnimationClip("Closed", 0f).Add("Door", AnimatedProperty.RotationY, AnimationCurve.Constant(0)));
        // The path is relative to the object carrying the animator, so "Door" has to be a child of
        // Van; the angle rises evenly from 0 to 90 degrees over one second.
        var openClip = new AnimationClip("Open", 1f).Add("Door", AnimatedProperty.RotationY, AnimationCurve.Linear(0, 0, 1, 90));
        openClip.AddEvent(0.5f, "Halfway");
        var open = c.AddState("Open", openClip);
        var spin = c.AddState("Spin", new AnimationClip("Spin", 0.5f, loop: true).AddEvent(0.25f, "Tick"));
        closed.Transitions.Add(new AnimatorTransition("Open") { Conditions = { new AnimatorCondition("Open", ConditionMode.If) } });
        open.Transitions.Add(new AnimatorTransition("Closed") { Conditions = { new AnimatorCondition("Open", ConditionMode.IfNot) } });
        // Tied to no source state, so Slam leads to Spin from Closed, although Closed lists no
        // such transition.
        c.AnyStateTransitions.Add(new AnimatorTransition("Spin") { Conditions = { new AnimatorCondition("Slam", ConditionMode.If) } });

        var go = new GameObject("Van");
        var door = new GameObject("Door", go.Transform);
        var anim = go.AddComponent<Animator>();
        anim.Controller = c;
        var fired = new List<string>();
        anim.EventFired += e => fired.Add(e.FunctionName);

        f.Step(5);
        Assert.Equal("Closed", anim.CurrentStateName);
        anim.SetBool("Open", true);
        f.Step(2);
        Assert.Equal("Open", anim.CurrentStateName);
        // Long enough to reach the clip's end, where the door stays at 90 degrees; the event at
        // 0.5 must have fired once only.
        f.Step(60);
        Assert.Equal(90f, door.Transform.LocalEulerAngles.Y, 1);
        Assert.Equal(["Halfway"], fired);
        anim.SetBool("Open", false);
        f.Step(2);
        Assert.Equal("Closed", anim.CurrentStateName);
        Assert.Equal(0f, door.Transform.LocalEulerAngles.Y, 1);

        // a trigger is used up by the transition it fires; a looping clip fires its event every loop
        anim.SetTrigger("Slam");
        f.Step(2);
        Assert.Equal("Spin", anim.CurrentStateName);
        Assert.False(anim.GetBool("Slam"));
        fired.Clear();
        f.Step(61);
        // The ticks fall at 0.25 s and, one loop of 0.5 s later, at 0.75 s; a third would be due
        // at 1.25 s, beyond the frames stepped.
        Assert.Equal(2, fired.Count(n => n == "Tick"));
    }

    [Fact]
    public void Controller_data_errors_name_the_place()
    {
        // The target state does not exist, so reading fails, and the error names the file and the
        // path down to the "to" key.
        var e = Assert.Throws<FormatException>(() => AnimatorControllerReader.Parse(
            """{ "states": [ { "name": "A", "transitions": [ { "to": "Nowhere", "exitTime": 1 } ] } ] }""", "test.json"));
        Assert.Contains("test.json", e.Message);
        Assert.Contains("$.states[0].transitions[0].to", e.Message);
        Assert.Throws<FormatException>(() => AnimatorControllerReader.Parse("{ nope", "bad.json"));

        var c = AnimatorControllerReader.Parse(
            """{ "states": [ { "name": "S", "clip": { "length": 2, "curves": [ { "path": "", "property": "active", "keys": [[0, 1], [1, 0]] } ] } } ] }""");
        // The data names no default state, so the only state listed becomes it.
        Assert.Equal("S", c.DefaultState);
        Assert.Equal(0f, c.FindState("S")!.Clip!.Curves[0].Curve.Evaluate(1.5f));
        // An "active" curve steps between its keys: it holds 1 right up to the key at 1 s, where a
        // straight line would have fallen to about 0.01, and keeps 0 after it.
        Assert.Equal(1f, c.FindState("S")!.Clip!.Curves[0].Curve.Evaluate(0.99f));
    }
}

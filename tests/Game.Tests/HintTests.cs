/*
 * Checks when the game's hint panels show, hide and stay away: the steering tutorial, objects
 * marked for review mode, the reverse hint and the reverse-parking warning. Each test builds a
 * small scene by hand in a headless host, drives the component by its own methods, a stored
 * setting, a remote-config event or a moving truck, and then reads whether the panel is active.
 * Components that need references are added to an inactive object, wired, and only then activated.
 */
namespace Game.Tests;

public class HintTests
{
    [Fact]
    public void The_steering_tutorial_never_shows_again_once_the_player_has_steered()
    {
        using var t = new GameTestHost();
        var panel = new GameObject("tutorial");
        var hint = new GameObject("FTUE");
        // Kept inactive while the component is added, so that its start-up code runs at
        // SetActive(true) with the panel already assigned; that activation is what hides the panel
        // below.
        hint.SetActive(false);
        var ftue = hint.AddComponent<UIFirstTimeUserExperience>();
        ftue.panel = panel;
        hint.SetActive(true);
        Assert.Same(ftue, UIFirstTimeUserExperience.instance);
        Assert.False(panel.ActiveSelf);

        ftue.ShowTutorial();
        Assert.True(panel.ActiveSelf);
        ftue.HideTutorial();
        Settings.SetInt(UIFirstTimeUserExperience.FirstPlayKey, 1);
        ftue.ShowTutorial();
        Assert.False(panel.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Review_only_objects_stay_until_remote_values_arrive_and_then_only_in_review_mode(bool review, bool visibleAfter)
    {
        using var t = new GameTestHost();
        // The fake counts as initialized by default; it is switched off here so that the marked
        // object first lives through frames with no remote values.
        var remote = new FakeRemoteConfig { IsRemoteConfigInitialized = false };
        RemoteParameters.Init(remote);
        var marked = new GameObject("rate-button");
        marked.AddComponent<AndroidSpecificUI>();
        t.Step(5);
        Assert.True(marked.ActiveSelf);
        // The mode must be set before the report: the object is checked right after the event with
        // no frame stepped, so the decision is made inside that call.
        SDKManager.reviewMode = review;
        remote.ReportInitialized();
        Assert.Equal(visibleAfter, marked.ActiveSelf);
    }
}

public class ReverseHintTests
{
    [Fact]
    public void The_reverse_hint_shows_once_on_the_second_level_until_the_player_reverses()
    {
        using var t = new GameTestHost();
        // The level index counts from zero, so 1 is the second level. It is static, hence the
        // finally block that puts it back to 0.
        LevelManager.currentLevel = 1;
        try
        {
            var ground = new GameObject("Ground").AddComponent<GroundArea>();
            ground.Size = new System.Numerics.Vector2(500, 500);
            var panel = new GameObject("ReversePanel");
            var holder = new GameObject("ReverseFTUE");
            holder.SetActive(false);
            var hint = holder.AddComponent<UiReverseFTUE>();
            hint.panel = panel;
            holder.SetActive(true);
            Assert.True(panel.ActiveSelf);
            Assert.Equal(1, Settings.GetInt(UiReverseFTUE.ShownKey)); // stored before the player reacts

            var truck = Truck();
            PlayerVehicle.Register(truck);
            t.Step(30);
            Assert.True(panel.ActiveSelf);
            // Thirty frames with a registered but idle truck left the hint up; reverse gear
            // together with throttle is what takes it down.
            truck.ShiftGear(-1);
            VehicleInput.Of(truck).Throttle = 1f;
            Assert.True(t.RunUntil(() => !panel.ActiveSelf, 5));
            Assert.False(hint.isBeingShown);

            holder.SetActive(false); // a later load of the level: never again
            holder.SetActive(true);
            Assert.False(panel.ActiveSelf);
        }
        finally { LevelManager.currentLevel = 0; }
    }

    /// <summary>
    /// Builds a drivable 2000 kg truck with one box collider and four wheels, of which the front
    /// pair (z = 1.8) steers. ShiftTime is 0 so that a gear change does not delay the test.
    /// </summary>
    static VehicleController Truck()
    {
        var go = new GameObject("Truck");
        go.AddComponent<Rigidbody>().Mass = 2000f;
        var body = new GameObject("Body", go.Transform).AddComponent<BoxCollider>();
        body.Size = new System.Numerics.Vector3(2.4f, 2.5f, 6f);
        body.Center = new System.Numerics.Vector3(0f, 1.25f, 0f);
        foreach (var (x, z, steers) in new[] { (-1f, 1.8f, true), (1f, 1.8f, true), (-1f, -1.7f, false), (1f, -1.7f, false) })
        {
            var w = new GameObject("Wheel", go.Transform);
            w.Transform.LocalPosition = new System.Numerics.Vector3(x, 0.5f, z);
            var wheel = w.AddComponent<VehicleWheel>();
            wheel.Steers = steers;
            wheel.Radius = 0.5f;
        }
        var v = go.AddComponent<VehicleController>();
        v.ShiftTime = 0f;
        return v;
    }

    [Fact]
    public void The_reverse_only_warning_pulses_without_restarting_and_rests_when_hidden()
    {
        using var t = new GameTestHost();
        var panel = new GameObject("WarningPanel");
        var sign = new GameObject("Sign", panel.Transform);
        var holder = new GameObject("Warning");
        holder.SetActive(false);
        var warning = holder.AddComponent<UIReverseParkingOnlyWarining>();
        warning.panel = panel;
        warning.warningSign = sign;
        holder.SetActive(true);
        Assert.False(panel.ActiveSelf);

        warning.ShowWarning();
        Assert.Equal(new System.Numerics.Vector3(0.9f), sign.Transform.LocalScale);
        t.Step(20);
        var mid = sign.Transform.LocalScale;
        warning.ShowWarning(); // repeated while the truck stays: the pulse goes on, not restarted
        t.Step(1);
        Assert.NotEqual(new System.Numerics.Vector3(0.9f), sign.Transform.LocalScale);
        // The scale read 20 frames in must differ from the resting 0.9, which shows the pulse was
        // already moving when the second call came.
        Assert.NotEqual(mid, new System.Numerics.Vector3(0.9f));
        t.Step(120);
        Assert.True(Tweens.IsTweening(sign)); // repeats without end

        warning.HideWrning();
        Assert.False(panel.ActiveSelf);
        // Hiding has to end the endless tween and also put the sign back to its starting scale, or
        // the next showing would begin from wherever the pulse stopped.
        Assert.Equal(new System.Numerics.Vector3(0.9f), sign.Transform.LocalScale);
        Assert.False(Tweens.IsTweening(sign));
    }
}

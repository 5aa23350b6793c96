/*
 * Drives a one-unit box tagged Player into an obstacle carrying CameraShake and watches the main
 * camera's position. The two speeds lie on either side of the threshold: 2 exactly must not shake,
 * 2.5 must. The camera is compared with its resting place after each frame, and once more at the
 * end to see that it was put back.
 */
using System.Numerics;

namespace Game.Tests.Play;

public class CameraShakeTests
{
    [Theory]
    [InlineData(2f, false)]
    [InlineData(2.5f, true)]
    public void A_hit_by_the_player_faster_than_2_shakes_the_camera_for_a_tenth_of_a_second_and_puts_it_back(float speed, bool shakes)
    {
        using var t = new GameTestHost();
        RigKit.Ground();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var rest = new Vector3(0f, 10f, -10f);
        camera.Transform.Position = rest;

        var obstacle = new GameObject("Cone") { Tag = "EnvironmentHitable" };
        // The obstacle's near face is at 0.8 and the truck's front at 0.5. The gap of 0.3 takes
        // 0.15 s at speed 2, which leaves most of the 40 frames for the shake and the return.
        obstacle.Transform.Position = new Vector3(0f, 0f, 1.3f);
        var box = obstacle.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        obstacle.AddComponent<CameraShake>();

        var truck = new GameObject("Truck") { Tag = "Player" };
        var body = truck.AddComponent<Rigidbody>();
        // Without friction and drag the truck arrives at the speed it was given; any loss would
        // blur the exact threshold.
        body.GroundFriction = 0f;
        body.Drag = 0f;
        var hull = truck.AddComponent<BoxCollider>();
        hull.Size = new Vector3(1f, 1f, 1f);
        hull.Center = new Vector3(0f, 0.5f, 0f);
        t.Step();
        body.Velocity = new Vector3(0f, 0f, speed);

        bool moved = false;
        for (int i = 0; i < 40; i++)
        {
            t.Step();
            moved |= camera.Transform.Position != rest;
        }
        Assert.NotEqual(speed, body.Velocity.Z); // it did hit
        Assert.Equal(shakes, moved);
        Assert.Equal(rest, camera.Transform.Position);
    }
}

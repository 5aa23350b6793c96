/*
 * Compares where the follow camera settles for different vehicle types, with the dynamic camera on
 * or off. Each run builds the same small scene in a new host, and only the type changes between
 * the two runs of a case, so a difference in the result comes from the type.
 */
using System.Numerics;

namespace Game.Tests.Play;

/// <summary>The follow camera comes a little closer when the player drives the tractor, in the dynamic mode only.</summary>
public class TractorCameraTests
{
    [Theory]
    [InlineData("TRACTOR", true, true)]
    [InlineData("TRACTOR", false, false)]
    [InlineData("TRUCK", true, false)]
    [InlineData("PICKUP", true, false)]
    public void The_camera_closes_in_on_the_tractor_with_the_dynamic_camera(string vehicle, bool dynamic, bool closer)
    {
        Vector3 Place(string type)
        {
            using var t = new GameTestHost();
            // Set again for each run, before the camera exists, so both runs of a case use the
            // same mode.
            ABTestManager.useDynamicCamera = dynamic;
            var player = new GameObject("Player").AddComponent<PlayerReferences>();
            player.truckType = new(type);
            var spot = new GameObject("Spot");
            spot.Transform.Position = new Vector3(0f, 0f, 30f);
            var camera = new GameObject("Camera").AddComponent<CameraFollow>();
            camera.Transform.Position = new Vector3(0f, 20f, -20f);
            camera.target = player.Transform;
            camera.targetDestination = spot.Transform;
            camera.speed = 1000f; // straight to where it wants to be
            t.Step(3);
            return camera.Transform.Position;
        }

        var truck = Place("TRUCK");
        var here = Place(vehicle);
        // The tractor must shift the camera by more than 5 cm, while the other cases must match
        // exactly. The TRUCK row compares two runs of one scene, so it also needs the placement to
        // be repeatable.
        if (closer) Assert.True(Vector3.Distance(truck, here) > 0.05f, $"{truck} and {here}");
        else Assert.Equal(truck, here);
    }
}

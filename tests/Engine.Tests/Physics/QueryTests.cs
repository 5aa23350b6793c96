/*
 * Checks rays, sphere sweeps and overlap volumes against small scenes with known geometry. The
 * scenes are queried straight after they are built, without stepping the host, so new colliders
 * and changed flags have to be visible to queries at once. Expected distances follow from the
 * sizes passed to Box and Ball, whose pivots are at the bottom. Lists of hits are compared in
 * order, nearest first for rays and sweeps.
 */
using System.Numerics;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

public class QueryTests
{
    const int BikeLayer = 9;

    [Fact]
    public void A_ray_from_the_camera_through_a_tap_finds_the_bike_on_its_layer()
    {
        using var host = new TestHost();
        LayerMask.Define(BikeLayer, "Bike");
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 10f, -10f);
        cam.Transform.LookAt(Vector3.Zero);
        var camera = cam.AddComponent<Camera>();
        var bike = Box("Bike", new Vector3(0f, 0f, 0f), new Vector3(1f, 1.5f, 2f));
        bike.Layer = LayerMask.NameToLayer("Bike");
        // a wall half way that only the unfiltered ray sees
        Box("Wall", new Vector3(0f, 0f, -5f), new Vector3(4f, 6f, 0.5f));

        // Projects the middle of the bike to the screen and back into a ray, so the test covers
        // both camera conversions. At the wall's face, z = -5.25, the ray is about 5.6 m high and
        // meets the 6 m wall.
        var screen = camera.WorldToScreenPoint(new Vector3(0f, 0.75f, 0f));
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.True(Engine.Physics.Physics.Raycast(ray, out var hit, float.PositiveInfinity, LayerMask.GetMask("Bike")));
        Assert.Equal("Bike", hit.Collider.Name);
        // looking down, the ray meets the top of the bike before its near face
        Assert.Equal(1.5f, hit.Point.Y, 3);
        // The ray is still 1.68 m high above the bike's near edge at z = -1 and comes down to 1.5
        // m at about z = -0.81, hence the upward normal.
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.True(Engine.Physics.Physics.Raycast(ray, out var any));
        Assert.Equal("Wall", any.Collider.Name);
        // a tap beside the bike finds nothing on its layer
        Assert.False(Engine.Physics.Physics.Raycast(camera.ScreenPointToRay(new Vector2(5f, 5f)), out _, 1000f, LayerMask.GetMask("Bike")));
        Assert.Equal(BikeLayer, LayerMask.NameToLayer("Bike"));
    }

    [Fact]
    public void Rays_meet_boxes_and_spheres_in_order_and_skip_what_they_start_in()
    {
        using var host = new TestHost();
        Ball("Ball", new Vector3(0f, 0f, 10f), 1f, dynamic: false);
        var near = Box("Near", new Vector3(0f, 0f, 4f), new Vector3(2f, 2f, 2f), yawDegrees: 45f);
        var zone = Box("Zone", new Vector3(0f, 0f, 20f), new Vector3(4f, 2f, 4f));
        // The zone is a trigger: rays report it by default and leave it out with hitTriggers:
        // false, which takes the count from 3 to 2.
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var origin = new Vector3(0f, 1f, 0f);

        var hits = Engine.Physics.Physics.RaycastAll(new Ray(origin, Vector3.UnitZ));
        Assert.Equal(["Near", "Ball", "Zone"], hits.Select(h => h.Collider.Name));
        // Half the diagonal of a 2 x 2 box is sqrt(2), so the corner is met at 4 - 1.414 = 2.586.
        // The later ray limited to 2 m therefore ends short of it.
        Assert.Equal(4f - MathF.Sqrt(2f), hits[0].Distance, 3); // the turned box's corner
        // The ray runs at the height of the ball's centre, so it meets the surface at 10 - 1 = 9
        // with a normal straight back.
        Assert.Equal(9f, hits[1].Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, -1f), hits[1].Normal);
        Assert.Equal(2, Engine.Physics.Physics.RaycastAll(new Ray(origin, Vector3.UnitZ), hitTriggers: false).Length);
        Assert.False(Engine.Physics.Physics.Raycast(new Ray(origin, Vector3.UnitZ), out _, 2f));
        // from inside the near box the ray goes on to the ball
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0f, 1f, 4f), Vector3.UnitZ), out var inside));
        Assert.Equal("Ball", inside.Collider.Name);
        // above the band, and straight down onto the top
        Assert.False(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0f, 2.5f, 0f), Vector3.UnitZ), out _));
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0f, 5f, 4f), -Vector3.UnitY), out var top));
        Assert.Equal(2f, top.Point.Y, 4);
        Assert.Equal(Vector3.UnitY, top.Normal);
        // A disabled collider must drop out of the very next query, which moves the ball to first
        // place.
        near.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal("Ball", Engine.Physics.Physics.RaycastAll(new Ray(origin, Vector3.UnitZ))[0].Collider.Name);
    }

    [Fact]
    public void A_sphere_sweep_finds_what_it_would_touch_and_what_it_starts_in()
    {
        using var host = new TestHost();
        var player = Box("Truck", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 4f));
        player.Tag = "Player";
        Box("Post", new Vector3(6f, 0f, 6f), new Vector3(1f, 2f, 1f));
        Ball("Cone", new Vector3(-3f, 0f, 30f), 0.5f, dynamic: false);
        var origin = new Vector3(0f, 1f, 0f);

        Assert.True(Engine.Physics.Physics.SphereCast(origin, 1f, Vector3.UnitZ, out var hit));
        Assert.Equal("Truck", hit.Collider.Name);
        Assert.Equal(2f, hit.Distance, 3); // the face at z = 3 less the radius
        Assert.Equal(3f, hit.Point.Z, 3);
        Assert.Equal(new Vector3(0f, 0f, -1f), hit.Normal);

        // a wide sphere: the post grazes it on the way (a rounded corner), the cone far ahead too
        var all = Engine.Physics.Physics.SphereCastAll(origin, 5.6f, Vector3.UnitZ);
        Assert.Equal(["Truck", "Post", "Cone"], all.Select(h => h.Collider.Name));
        Assert.Equal(0f, all[0].Distance); // already inside the sphere at the start
        Assert.Contains(all, h => h.Collider.CompareTag("Player"));
        // The post's nearest corner is at x = 5.5, z = 5.5. A sphere of radius 5.6 touches it when
        // its centre is sqrt(5.6² - 5.5²) = 1.05 m short of the corner, at 5.5 - 1.05 = 4.45.
        // Treating the sphere as a box would give a negative distance.
        Assert.Equal(4.45f, all[1].Distance, 2);
        // The truck is first touched after 2 m of travel, so a sweep of 1.5 m finds nothing.
        Assert.False(Engine.Physics.Physics.SphereCast(origin, 1f, Vector3.UnitZ, out _, 1.5f));
        // One slot for three possible hits: the returned count stops at the buffer's length, and
        // the slot must hold the nearest.
        var buffer = new RaycastHit[1];
        Assert.Equal(1, Engine.Physics.Physics.SphereCastNonAlloc(origin, 5.6f, Vector3.UnitZ, buffer));
        Assert.Equal("Truck", buffer[0].Collider.Name);
    }

    [Fact]
    public void An_overlap_box_turned_by_its_yaw_finds_only_what_it_covers()
    {
        using var host = new TestHost();
        Box("A", new Vector3(0f, 0f, 0f), Vector3.One);
        Box("B", new Vector3(3f, 0f, 3f), Vector3.One);
        Ball("C", new Vector3(-3f, 0f, 3f), 0.5f, dynamic: false);
        // Stands directly above A, from y = 5 to 6, so it shows that the overlap also checks
        // height.
        Box("High", new Vector3(0f, 5f, 0f), Vector3.One);

        // The second argument is half the size. The diagonal box below depends on it: 2.5 m each
        // way from (1.5, 1.5) spans about -0.27 to 3.27 on both axes and reaches A and B, while
        // half of that would touch neither.
        var straight = Engine.Physics.Physics.OverlapBox(new Vector3(0f, 0.5f, 0f), new Vector3(1f, 0.5f, 1f), Quaternion.Identity);
        Assert.Equal(["A"], straight.Select(c => c.Name));
        // a long thin box along the diagonal reaches B but not C
        var diagonal = Engine.Physics.Physics.OverlapBox(new Vector3(1.5f, 0.5f, 1.5f), new Vector3(0.3f, 0.5f, 2.5f), MathX.Euler(0f, 45f, 0f));
        Assert.Equal(["A", "B"], diagonal.Select(c => c.Name));
        // The centres are 1 m apart and the radii add up to 1.1, so they overlap by 0.1 m.
        Assert.Equal(["C"], Engine.Physics.Physics.OverlapSphere(new Vector3(-3f, 0.5f, 2f), 0.6f).Select(c => c.Name));
    }
}

/*
 * Builds the five trailer levels as data: each level method chains scenery, a spawn point and a
 * parking bay onto a LevelBuilder, adds its route with Go and returns the builder, and Trailers
 * gathers the results. The bay has to be placed before the route, because the last route points
 * are taken from l.Spot. Spawn coordinates appear twice, in Spawn and again in the first route
 * point, so they must change together. Which axle a leg follows depends on the trailer build
 * chosen in Spawn.
 */
using System.Numerics;

namespace LevelForge;

/// <summary>
/// The trailer levels, after the first twenty: a tractor towing a trailer, forward and in reverse,
/// on each of the three trailer builds. Forward legs are routes of the tractor's rear axle; backing
/// legs with the trailer on its hitch are routes of the trailer's axle; the fake trailer backs on the
/// tractor's rear axle (its trailer is off the hitch and follows the cab). The ground reaches well
/// behind each spawn point: the trailer stands some twelve metres behind the tractor's pivot.
/// </summary>
static partial class Levels
{
    static List<LevelBuilder> Trailers() => [Level20(), Level21(), Level22(), Level23(), Level24()];

    /// <summary>The trailer's axle sits 7 m behind the tractor's rear axle when the rig is straight.</summary>
    static Vector2 TrailerAxleOf(float x, float z, float yaw) =>
        RearOf(x, z, yaw) - new Vector2(MathF.Sin(yaw * MathX.Deg2Rad), MathF.Cos(yaw * MathX.Deg2Rad)) * TrailerTrucks.TrailerLength;

    /// <summary>Points on a circle from one angle to another (degrees, counter-clockwise from +x).</summary>
    static Vector2[] Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, int pieces)
    {
        // Both ends are included, so 6 pieces give 7 points. At least 1 piece is needed: 0 would
        // divide zero by zero below and yield a NaN point.
        var points = new Vector2[pieces + 1];
        for (int i = 0; i <= pieces; i++)
        {
            // The float product comes before the division, so no step is lost to integer rounding:
            // 0 to 90 in 6 pieces gives 30 degrees at i = 2. A smaller end angle runs the arc
            // clockwise.
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / pieces) * MathX.Deg2Rad;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return points;
    }

    static LevelBuilder Level20()
    {
        // The cones form a lane centred on the bay's x of -8, 4 m to each side, at 6 m and 12 m
        // before its centre at z -42. Move them with the bay.
        var l = new LevelBuilder("level_20", "First trailer: tow the trailer round the wide bend into the long bay; it follows inside your line.")
            .Flags(waitTime: 3f)
            .CameraStart(new Vector3(20, 30, 44), new Vector3(0, 0, 0))
            .Ground(0, 0, 40, 112)
            .Spawn(9, 40, 180, TrailerTrucks.Towed)
            .ParkingSpot(-8, -42, 0, reverseOnly: false)
            .Container(16, 10, 0, "#B5462F").Container(16, -2, 0, "#2F7FB5", 2).Container(-16, 24, 0, "#3E8C4A")
            .Cones((-12, -36), (-4, -36), (-12, -30), (-4, -30))
            .Barrier(4, -46, 0, 8)
            .CoinLine(P(9, 28), P(6, 12), 3).CoinLine(P(-2, -4), P(-8, -20), 3)
            .Tree(-26, 36).Tree(26, 30, 1.2f).Tree(-26, 4).Tree(26, -20).Tree(-26, -30, 1.3f).Lamp(12, 24).Lamp(-13, -8)
            .Grass(0, 0, 120, 160);
        // The Axis points below follow the bay when it moves; the literal P points do not and need
        // moving by hand.
        var s = l.Spot!;
        return l.Go(1, 7, RearOf(9, 40, 180), P(9, 22), P(5, 6), P(-3, -8), s.Axis(22), s.Axis(1.5f));
    }

    static LevelBuilder Level21()
    {
        // The side barriers' centre lines are 7.2 m apart and the trailer's collider is 2.5 m
        // wide, which leaves about 2.35 m on each side before the barriers' own thickness.
        var l = new LevelBuilder("level_21", "Loading dock: shift to R and back the trailer straight between the dock walls. Two rigs: one for each way.")
            .Flags(reverse: true, waitTime: 3f)
            .CameraStart(new Vector3(18, 24, 26), new Vector3(0, 0, -6))
            .Ground(0, -2, 30, 76)
            .Spawn(0, 14, 0, TrailerTrucks.Rigs)
            .ParkingSpot(0, -22, 0, reverseOnly: true)
            .Barrier(-3.6f, -22, 90, 9).Barrier(3.6f, -22, 90, 9).Barrier(0, -27.2f, 0, 8)
            .Building(0, -33, 18, 8, 7, "#8C8C94")
            .Container(-10, 6, 0, "#C9A227").Container(10, -6, 0, "#B5462F", 2)
            .CoinLine(P(0, 2), P(0, -10), 3)
            .Tree(-20, 18).Tree(20, 14, 1.2f).Tree(-20, -10).Lamp(7, 2).Lamp(-7, -14)
            .Grass(0, 0, 100, 130);
        var s = l.Spot!;
        // This leg backs with the trailer on its hitch, so it starts at the trailer's axle. Yaw 0
        // faces +z, which puts that axle 7 m towards -z from the tractor's rear axle, already on
        // the bay's side.
        return l.Go(-1, 3.2f, TrailerAxleOf(0, 14, 0), P(0, -6), s.Axis(1f));
    }

    static LevelBuilder Level22()
    {
        var l = new LevelBuilder("level_22", "Yard corner: drive past the bay, then reverse round into it; the trailer swings with the cab.")
            .Flags(reverse: true, waitTime: 3f)
            .CameraStart(new Vector3(22, 30, 30), new Vector3(-4, 0, -6))
            .Ground(0, 0, 44, 104)
            .Spawn(6, 36, 180, TrailerTrucks.Fake)
            .ParkingSpot(-13, -10, 90, reverseOnly: true)
            .Container(-13, -18, 90, "#3E8C4A").Container(-13, -2, 90, "#C9A227")
            .Barrier(-21, -10, 0, 9)
            .Barrier(20, -12, 90, 24)
            .CoinLine(P(6, 24), P(6, 8), 3)
            .Tree(-28, 30).Tree(28, 26, 1.2f).Tree(-28, -30).Tree(28, -34).Lamp(14, 10).Lamp(-8, 16)
            .Grass(0, 0, 130, 150);
        var s = l.Spot!;
        // Both legs follow the tractor's rear axle, so the second starts exactly where the first
        // stops, at (6, -30). It ends at Axis(8) where the hitched levels end at Axis(1): the
        // trailer's axle rides 7 m deeper into the bay.
        return l
            .Go(1, 7, RearOf(6, 36, 180), P(6, 14), P(6, -30))
            .Go(-1, 3f, P(6, -30), P(6, -22), P(4.5f, -15), P(1, -11.5f), s.Axis(13f), s.Axis(8f));
    }

    static LevelBuilder Level23()
    {
        // The ground is centred on z -2 and 112 deep, so it ends at z 54; the trailer's tail at
        // spawn reaches about z 52. Moving the spawn back needs longer ground.
        var l = new LevelBuilder("level_23", "Warehouse: thread the trailer past the containers, then back it round into the bay on your left.")
            .Flags(reverse: true, waitTime: 3f)
            .CameraStart(new Vector3(24, 32, 34), new Vector3(-2, 0, -4))
            .Ground(0, -2, 48, 112)
            .Spawn(8, 40, 180, TrailerTrucks.Rigs)
            .ParkingSpot(-14, -8, 90, reverseOnly: true)
            .Container(2, 22, 0, "#B5462F").Container(14, 8, 0, "#2F7FB5")
            .Container(-14, -16, 90, "#C9A227", 2).Container(-14, 0, 90, "#3E8C4A")
            .Barrier(-22.5f, -8, 0, 9)
            .Cones((12, -40), (4, -40))
            .CoinLine(P(8, 30), P(8, 18), 2).CoinLine(P(6, 2), P(6, -8), 2)
            .Tree(-30, 34).Tree(30, 30).Tree(-30, -36, 1.2f).Tree(30, -30).Lamp(16, -18).Lamp(-6, 18)
            .Grass(0, 0, 140, 160)
            .BikePoint(34, 30, new Vector3(0, 0, -1));
        var s = l.Spot!;
        // The legs follow different axles: the tractor's stops at z -34 facing -z, so the
        // trailer's is 7 m behind at z -27, where backing starts. The arc's centre is 18 m left of
        // x 7 and 18 m short of the bay's line at z -8, so it runs from (7, -26) to (-11, -8) and
        // meets both straights without a kink. A new radius or bay position means a new centre.
        return l
            .Go(1, 6, RearOf(8, 40, 180), P(8, 28), P(8, 14), P(7, 0), P(7, -34))
            .Go(-1, 2.6f, [P(7, -27), .. Arc(P(-11, -26), 18f, 0f, 90f, 6), s.Axis(1f)]);
    }

    static LevelBuilder Level24()
    {
        // The quay is 30 m wide, so its edges lie at x -15 and 15, just where the two 30 m strips
        // of water centred on -30 and 30 begin. Change the widths together.
        var l = new LevelBuilder("level_24", "Bonus level: tow the trailer down the quay, sweeping up the coins, into the bay at the end. No time limit.")
            .Flags(bonus: true, waitTime: 3f)
            .CameraStart(new Vector3(0, 30, 52), new Vector3(0, 0, 4))
            .Ground(0, 0, 30, 116, "#55585E")
            .Spawn(0, 44, 180, TrailerTrucks.Towed)
            .ParkingSpot(0, -42, 0, reverseOnly: false)
            .CoinLine(P(0, 32), P(0, 14), 5).CoinLine(P(-3, 6), P(-3, -10), 4).CoinLine(P(1, -16), P(0, -26), 3)
            .Line(-7.5f, 0, 0.2f, 100, "#F5C518").Line(7.5f, 0, 0.2f, 100, "#F5C518")
            .Water(-30, 0, 30, 160).Water(30, 0, 30, 160)
            .Bollard(-13, 30).Bollard(-13, 10).Bollard(-13, -10).Bollard(13, 20).Bollard(13, 0).Bollard(13, -20)
            .Lamp(-10, 20).Lamp(10, -6).Lamp(-10, -30);
        var s = l.Spot!;
        return l.Go(1, 8, RearOf(0, 44, 180), P(0, 24), P(-2.5f, 10), P(-2.5f, -4), P(0, -16), s.Axis(16), s.Axis(1.5f));
    }
}

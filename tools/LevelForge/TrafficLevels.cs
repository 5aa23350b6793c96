/*
 * Builds levels 25 to 29, each as scenery, one road with its traffic settings, and a route for the
 * autopilot. Every route begins with the same three legs: drive up and stop short of the road,
 * wait in neutral for a gap at the crossing point, then drive over. The third leg starts at the
 * point where the first one stopped, so move both together. The crossing point has to lie on the
 * road's own line, because the wait measures each vehicle's distance along that line to it.
 */
using System.Numerics;

namespace LevelForge;

/// <summary>
/// The traffic levels, after the trailer levels: a road crosses the way to the spot, and its light
/// counts down to the next vehicle. Each road starts some thirty metres before the crossing, out of
/// sight, and stays red until its vehicle is past the crossing, so green means the road is clear. The routes stop short of the road and wait for a gap that keeps
/// well clear of every vehicle, so a window's uneven frames never bring one onto the truck.
/// </summary>
static partial class Levels
{
    /// <summary>
    /// Builds new builders on each call, in level order.
    /// </summary>
    static List<LevelBuilder> Traffic() => [Level25(), Level26(), Level27(), Level28(), Level29()];

    /// <summary>
    /// The base settings the other car roads adjust. At 10 m/s a car covers the 32 m to level 25's
    /// crossing in 3.2 s, one second less than Red. Interval limits the routes: a car blocks 0.45 s
    /// of road plus a 1.3 s margin on either side of its arrival, so a 3 s crossing needs arrivals
    /// 6.5 s apart, and 9 s leaves 2.5 s in which to start.
    /// </summary>
    static readonly TrafficProps.Traffic Cars = new(TrafficVehicles.Car, Interval: 9f, Red: 4.2f, Speed: 10f);

    static LevelBuilder Level25()
    {
        var l = new LevelBuilder("level_25", "First crossing: cars cross the road ahead; wait for the light and go when the road is clear.")
            .Flags(waitTime: 3f)
            .CameraStart(new Vector3(16, 26, 40), new Vector3(0, 0, 0))
            .Ground(0, 0, 30, 80)
            .Spawn(0, 30, 180)
            .ParkingSpot(-3, -26, 0, reverseOnly: false)
            .Road(P(-32, 0), P(48, 0), Cars, P(5.8f, 6), 0)
            .Cones((-7, -26), (1, -26))
            .CoinLine(P(0, 20), P(0, 10), 2).CoinLine(P(-1, -8), P(-2, -14), 2)
            .NightLamp(-9, 8).NightLamp(9, -8).Tree(-18, 24).Tree(18, 20).Tree(-18, -20).Tree(18, -30, 1.2f)
            .Sign(-7, 9, "#C0392B")
            .Grass(0, 0, 110, 150);
        // Spot is read after the chain because ParkingSpot belongs to it.
        var s = l.Spot!;
        // Waypoints are for the rear axle, so stopping at z 13 leaves 13 m to the road's centre
        // line for the part of the truck ahead of that axle. A driven leg needs at least two
        // points, since the pursuit takes its direction from the last pair.
        return l.Go(1, 7, RearOf(0, 30, 180), P(0, 13))
            .WaitForTraffic(P(0, 0), 3f)
            .Go(1, 7, P(0, 13), P(-1, -6), s.Axis(9), s.Axis(1.5f));
    }

    /// <summary>
    /// This road runs towards negative x. The slower van blocks the crossing for longer: 4.5 m at 8
    /// m/s is 0.56 s, so a 3 s crossing needs arrivals about 6.7 s apart, within the 10 s interval.
    /// </summary>
    static LevelBuilder Level26()
    {
        var l = new LevelBuilder("level_26", "Flashing lights: a van with a light bar keeps the road busy; cross behind it and park on the left.")
            .Flags(waitTime: 3f)
            .CameraStart(new Vector3(-16, 28, 40), new Vector3(0, 0, -4))
            .Ground(0, -4, 32, 88)
            .Spawn(4, 32, 180)
            .ParkingSpot(-7, -32, 0, reverseOnly: false)
            .Road(P(34, -4), P(-50, -4), new TrafficProps.Traffic(TrafficVehicles.Van, Interval: 10f, Red: 4.8f, Speed: 8f), P(-2, 2.5f), 0)
            .Barrier(2, -30, 90, 10).Cones((-11, -32), (-3, -32))
            .CoinLine(P(4, 20), P(4, 10), 2).CoinLine(P(1, -14), P(-4, -20), 2)
            .NightLamp(10, 4).NightLamp(-11, -14).Tree(-20, 26).Tree(20, 20).Tree(-20, -30).Tree(20, -24)
            .Kiosk(-17, 12, 90)
            .Grass(0, 0, 110, 160);
        var s = l.Spot!;
        return l.Go(1, 7, RearOf(4, 32, 180), P(4, 9))
            .WaitForTraffic(P(4, -4), 3f)
            .Go(1, 7, P(4, 9), P(3, -12), P(-4, -18), s.Axis(7), s.Axis(1.5f));
    }

    /// <summary>
    /// The parked cars stand 4.6 m either side of the spot's centre and form the bay the truck
    /// backs into.
    /// </summary>
    static LevelBuilder Level27()
    {
        var l = new LevelBuilder("level_27", "Village road: past the windmill and the kiosk, across the road, then back into the bay by the lamps.")
            .Flags(reverse: true, waitTime: 3f)
            .CameraStart(new Vector3(18, 28, 36), new Vector3(-2, 0, -6))
            .Ground(0, -4, 36, 88)
            .Spawn(2, 30, 180)
            .ParkingSpot(-10, -16, 90, reverseOnly: true)
            .Road(P(-30, 6), P(50, 6), Cars with { Interval = 9.5f, Red = 4.4f }, P(8.5f, 12), 0)
            .Car(-10, -20.6f, 90, "#2E86C1").Car(-10, -11.4f, 90, "#F39C12")
            .CoinLine(P(2, 22), P(2, 16), 2).CoinLine(P(2, -2), P(2, -10), 2)
            .NightLamp(-8, 14).NightLamp(12, 0).NightLamp(-15, -6).NightLamp(-15, -26).NightLamp(12, -28)
            .Windmill(24, 22).Kiosk(-22, 20, 90).Sign(9, -4, "#27AE60")
            .Tree(-24, -34).Tree(24, -10, 1.2f)
            .Grass(0, 0, 120, 160);
        var d = South;
        // The forward leg ends at this stop and the reversing is built with the same direction, so
        // change d for both or neither.
        var stop = BayStop(l, d);
        return ReverseIntoBay(l.Go(1, 7, RearOf(2, 30, 180), P(2, 19))
            .WaitForTraffic(P(2, 6), 3f)
            .Go(1, 7, P(2, 19), P(2, 0), stop), d);
    }

    /// <summary>
    /// Towing makes the crossing take 5 s, which with the margins needs arrivals 8.5 s apart. The
    /// usual 9 s would leave half a second to start in; 11 s leaves 2.5 s.
    /// </summary>
    static LevelBuilder Level28()
    {
        var l = new LevelBuilder("level_28", "Long load: tow the trailer over the road in one go; a rig this long needs a wide gap.")
            .Flags(waitTime: 3f)
            .CameraStart(new Vector3(22, 32, 46), new Vector3(0, 0, 0))
            .Ground(0, 0, 36, 112)
            .Spawn(4, 42, 180, TrailerTrucks.Towed)
            .ParkingSpot(-4, -42, 0, reverseOnly: false)
            .Road(P(-28, 8), P(52, 8), Cars with { Interval = 11f }, P(10, 14), 0)
            .Container(15, -12, 0, "#B5462F").Container(-15, 24, 0, "#2F7FB5", 2)
            .Cones((-8, -36), (0, -36))
            .CoinLine(P(4, 30), P(4, 22), 2).CoinLine(P(2, -6), P(-2, -18), 3)
            .NightLamp(-10, 16).NightLamp(11, -2).NightLamp(-12, -30).Tree(-26, 36).Tree(26, 30).Tree(-26, -10).Tree(26, -34)
            .Windmill(-30, -24)
            .Grass(0, 0, 120, 170);
        var s = l.Spot!;
        // The final straight begins at Axis(18), much farther out than on the other levels, giving
        // the trailer room to line up behind the cab.
        return l.Go(1, 7, RearOf(4, 42, 180), P(4, 22))
            .WaitForTraffic(P(4, 8), 5f)
            .Go(1, 7, P(4, 22), P(3, -4), P(-3, -18), s.Axis(18), s.Axis(1.5f));
    }

    /// <summary>
    /// The driver accepts the bonus offer by itself when it is visible, so the route needs no leg
    /// for it. The cars come from positive x and need 3.4 s for the 34 m to the crossing, against a
    /// Red of 4.4 s.
    /// </summary>
    static LevelBuilder Level29()
    {
        var l = new LevelBuilder("level_29", "Bonus level: coins on both sides of the road; cross when it is clear. No time limit.")
            .Flags(bonus: true, waitTime: 3f)
            .CameraStart(new Vector3(0, 28, 44), new Vector3(0, 0, 0))
            .Ground(0, 0, 26, 84, "#55585E")
            .Spawn(0, 32, 180)
            .ParkingSpot(0, -30, 0, reverseOnly: false)
            .Road(P(34, 2), P(-48, 2), Cars with { Red = 4.4f }, P(-5.8f, 8), 0)
            .CoinLine(P(0, 26), P(0, 12), 5).CoinLine(P(0, -6), P(0, -20), 5)
            .Line(-6, -16, 0.2f, 24, "#F5C518").Line(6, -16, 0.2f, 24, "#F5C518")
            .NightLamp(-8, 14).NightLamp(8, -10).Windmill(20, 18).Sign(8, 12, "#F39C12")
            .Tree(-16, 26).Tree(16, -26).Tree(-16, -20)
            .Grass(0, 0, 110, 150);
        var s = l.Spot!;
        return l.Go(1, 7, RearOf(0, 32, 180), P(0, 15))
            .WaitForTraffic(P(0, 2), 3f)
            .Go(1, 8, P(0, 15), P(0, -10), s.Axis(8), s.Axis(1.5f));
    }
}

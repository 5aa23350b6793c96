/*
 * Lays out the ordinary levels with index 4 to 19 and the alternative first levels, each in a
 * method that fills one LevelBuilder with scenery, obstacles, coins and a parking spot, then adds
 * a driven route with Go. Ordinary() and Alternative() call these methods, and the position in
 * those lists sets a level's index. Route points describe the rear axle, so each route starts at
 * RearOf with the same numbers as Spawn; change both together. Bays beside a lane use BayStop for
 * the end of the forward leg and ReverseIntoBay for the rest. A level opens with either
 * CameraStart or ShipArrives, not both.
 */
using System.Numerics;

namespace LevelForge;

static partial class Levels
{
    /// <summary>
    /// Compass directions in the (x, z) plane, used as the lane direction d of BayStop and
    /// ReverseIntoBay. South is -z, the way a truck spawned at yaw 180 faces, so a lane driven down
    /// the level takes South.
    /// </summary>
    static readonly Vector2 South = new(0, -1), North = new(0, 1), East = new(1, 0), West = new(-1, 0);

    /// <summary>
    /// Index 4, hence the bonus flag. The route runs straight down x = 0 over the middle coin row;
    /// the side rows at x = -4 and 4 lie off it and are left to the player.
    /// </summary>
    static LevelBuilder Level04()
    {
        var l = new LevelBuilder("level_04", "Bonus level: a coin boulevard straight to a spot. No time limit.")
            .Flags(bonus: true)
            .CameraStart(new Vector3(0, 26, 44), new Vector3(0, 0, 4))
            .Ground(0, 0, 22, 90, "#55585E")
            .Spawn(0, 36, 180)
            .ParkingSpot(0, -30, 0, reverseOnly: false)
            .CoinLine(P(0, 26), P(0, -12), 8).CoinLine(P(-4, 14), P(-4, -2), 3).CoinLine(P(4, 14), P(4, -2), 3)
            .Line(-5.5f, 0, 0.2f, 80, "#F5C518").Line(5.5f, 0, 0.2f, 80, "#F5C518")
            .Tree(-15, 30).Tree(15, 20).Tree(-15, 6).Tree(15, -8).Tree(-15, -22).Tree(15, -34).Lamp(-9, 0).Lamp(9, 16).Lamp(9, -20)
            .Grass(0, 0, 100, 150);
        // Spot is set by the ParkingSpot call in the chain above, so it may only be read after
        // that chain; the "!" relies on it.
        var s = l.Spot!;
        // A nose-first route ends at Axis(1.5) because its points are for the rear axle, 1.6 m
        // behind the pivot. The truck faces against the spot's forward direction, so with the axle
        // 1.5 in front of the centre the pivot ends 0.1 past it, practically centred. Reversing
        // routes end at Axis(-1.5) for the mirrored reason.
        return l.Go(1, 9, RearOf(0, 36, 180), P(0, 20), s.Axis(8), s.Axis(1.5f));
    }

    /// <summary>
    /// The route passes between two crate groups on opposite sides: at z = 12 the crates stand at x
    /// = 4 and beyond while the truck is near x = -1, and at z = -6 they stand at x = -4.5 and
    /// beyond while it is near x = 2. Moving a crate inwards means checking the route points beside
    /// it.
    /// </summary>
    static LevelBuilder Level05()
    {
        var l = new LevelBuilder("level_05", "Dockside: the ship comes in beside the pier; weave past the crates to the spot at the end.")
            .Flags()
            .ShipArrives(new Vector3(18, 0, -90), new Vector3(18, 0, -4), 0)
            .Ground(0, 0, 16, 76, "#6B6E73")
            .Spawn(-2, 30, 180)
            .ParkingSpot(3, -30, 0, reverseOnly: false)
            .Crate(4, 12).Crate(5.3f, 12).Crate(4.6f, 13.3f).Crate(-4.5f, -6).Crate(-5.8f, -6)
            .Bollard(7.2f, 24).Bollard(7.2f, 8).Bollard(7.2f, -8).Bollard(7.2f, -24).Bollard(-7.2f, 16).Bollard(-7.2f, -16)
            .CoinLine(P(-2, 18), P(2, -10), 3)
            .Water(0, -10, 160, 200)
            .Building(-20, 20, 10, 14, 7, "#B0472F");
        var s = l.Spot!;
        return l.Go(1, 8, RearOf(-2, 30, 180), P(-2, 16), P(1, 4), P(2, -8), s.Axis(9), s.Axis(1.5f));
    }

    /// <summary>
    /// The row on the left has cars every 4.6 along z, from -17.8 to 9.8, with z = -4 left out for
    /// the spot. Moving the spot means moving that gap too, as nothing derives one from the other.
    /// </summary>
    static LevelBuilder Level06()
    {
        var l = new LevelBuilder("level_06", "Parking row: back into the free bay between the parked cars.")
            .Flags(reverse: true)
            .CameraStart(new Vector3(16, 24, 34), new Vector3(-3, 0, -4))
            .Ground(0, -4, 32, 80)
            .Spawn(1, 28, 180)
            .ParkingSpot(-10, -4, 90, reverseOnly: true)
            .Car(-10, -8.6f, 90, "#C0392B").Car(-10, 0.6f, 90, "#2E86C1").Car(-10, 5.2f, 90, "#F39C12").Car(-10, -13.2f, 90, "#27AE60")
            .Car(-10, 9.8f, 90, "#8E44AD").Car(-10, -17.8f, 90, "#ECEAE2")
            .Car(11, 6, -90, "#7F8C8D").Car(11, -2, -90, "#D35400").Car(11, -14, -90, "#2C3E50")
            .CoinLine(P(1, 16), P(1, 2), 3)
            .Line(-7.4f, -4, 0.15f, 40).Tree(-20, 22).Tree(20, 22).Tree(-20, -30).Lamp(16, -24)
            .Grass(0, 0, 100, 150);
        var d = South;
        // Worked through: the spot at (-10, -4) with yaw 90 opens towards +x, so the lane lies 10
        // in front of it at x = 0. The stop is 11 further along South, at (0, -15). ReverseIntoBay
        // then backs to (0, -9), turns on a radius of 5 to (-5, -4) and ends at (-11.5, -4).
        var stop = BayStop(l, d);
        // Go adds this leg to l itself, so its result can be dropped here. The forward leg must be
        // added before ReverseIntoBay adds the reverse one, and must end at the stop where that
        // one begins.
        l.Go(1, 8, RearOf(1, 28, 180), P(1, 12), stop);
        return ReverseIntoBay(l, d);
    }

    /// <summary>
    /// Each cone row closes one side from 2 to 7 off the middle, and the sides alternate, so the
    /// route crosses x = 0 between rows: x = 4.5 at z = 20, -4.5 at z = 6, 4.5 at z = -8. The first
    /// three openings hold one coin each, written as a CoinLine whose two ends are the same point.
    /// </summary>
    static LevelBuilder Level07()
    {
        var l = new LevelBuilder("level_07", "Cone slalom: weave through the gates, then park.")
            .Flags()
            .CameraStart(new Vector3(-14, 24, 40), new Vector3(0, 0, 2))
            .Ground(0, -4, 28, 90)
            .Spawn(0, 34, 180)
            .ParkingSpot(0, -38, 0, reverseOnly: false)
            .Cones((-2, 20), (-3, 20), (-4, 20), (-5, 20), (-6, 20), (-7, 20))
            .Cones((2, 6), (3, 6), (4, 6), (5, 6), (6, 6), (7, 6))
            .Cones((-2, -8), (-3, -8), (-4, -8), (-5, -8), (-6, -8), (-7, -8))
            .Cones((2, -22), (3, -22), (4, -22), (5, -22), (6, -22), (7, -22))
            .CoinLine(P(4.5f, 20), P(4.5f, 20), 1).CoinLine(P(-4.5f, 6), P(-4.5f, 6), 1).CoinLine(P(4.5f, -8), P(4.5f, -8), 1)
            .Tree(-18, 30).Tree(18, 14).Tree(-18, -4).Tree(18, -20).Tree(-18, -36)
            .Grass(0, 0, 100, 160);
        var s = l.Spot!;
        // After the last row the point (0, -26) brings the truck back to the middle before
        // Axis(6), so that it has straightened up by the time it enters the spot.
        return l.Go(1, 7, RearOf(0, 34, 180), P(0, 27), P(4.5f, 20), P(-4.5f, 6), P(4.5f, -8), P(-3, -21), P(0, -26), s.Axis(6), s.Axis(1.5f));
    }

    /// <summary>
    /// The bay at (4, -30) opens north and is flanked by containers 4.8 to either side. Its lane
    /// therefore runs across the yard at z = -20, which is why this level passes East to the bay
    /// helpers where the others pass South.
    /// </summary>
    static LevelBuilder Level08()
    {
        var l = new LevelBuilder("level_08", "Container yard: follow the lane round the stacks and back into the bay.")
            .Flags(reverse: true)
            .CameraStart(new Vector3(20, 30, 36), new Vector3(0, 0, -4))
            .Ground(2, -4, 46, 84, "#8A8270")
            .Spawn(-10, 30, 180)
            .ParkingSpot(4, -30, 0, reverseOnly: true)
            .Container(-16, 18, 0, "#C0392B", 2).Container(-16, 6, 0, "#2E86C1").Container(-3, 18, 0, "#27AE60", 2).Container(-3, 8, 0, "#F39C12")
            .Container(-1, -4, 90, "#8E44AD").Container(9, -4, 90, "#C0392B", 2)
            .Container(-0.8f, -30, 0, "#2E86C1").Container(8.8f, -30, 0, "#27AE60")
            .CoinLine(P(-10, 16), P(-10, 4), 2)
            .Lamp(-18, -12).Lamp(16, 12)
            .Grass(0, 0, 120, 160);
        var s = l.Spot!;
        // down the left lane, across the yard, then back into the bay that opens to the north
        var stop = BayStop(l, East);
        // The point (2, -20) is already on the lane, so the truck is heading due east when it
        // passes the bay and reaches the stop at (15, -20).
        l.Go(1, 7, RearOf(-10, 30, 180), P(-10, 4), P(-9, -12), P(-4, -19), P(2, -20), stop);
        return ReverseIntoBay(l, East);
    }

    /// <summary>
    /// Bonus level driven wholly in reverse: the truck spawns at yaw 0, facing away from a spot 60
    /// behind it. That is why there is a single Go leg with -1, starting from RearOf at yaw 0,
    /// which gives (0, 26.4) and not a point in front of the truck.
    /// </summary>
    static LevelBuilder Level09()
    {
        var l = new LevelBuilder("level_09", "Bonus level: a coin run along the quay while the ship berths, then back into the spot.")
            .Flags(bonus: true, reverse: true)
            .ShipArrives(new Vector3(-20, 0, -100), new Vector3(-20, 0, -6), 0)
            .Ground(0, -4, 18, 80, "#6B6E73")
            .Spawn(0, 28, 0)
            .ParkingSpot(0, -32, 0, reverseOnly: true)
            .CoinLine(P(0, 20), P(0, -20), 9).CoinLine(P(-4, 8), P(-4, -8), 3).CoinLine(P(4, 8), P(4, -8), 3)
            .Bollard(-8.2f, 20).Bollard(-8.2f, 0).Bollard(-8.2f, -20).Crate(6.5f, 14).Crate(6.5f, -14)
            .Water(0, -10, 170, 200)
            .Building(20, 0, 10, 20, 8, "#5D6D7E");
        var s = l.Spot!;
        return l.Go(-1, 4.5f, RearOf(0, 28, 0), P(0, 10), s.Axis(-1.5f));
    }

    /// <summary>
    /// The spot has yaw -90 and opens towards -x, so its lane is at x = 0, to the left of the bay.
    /// The truck first passes the gap in the barriers at about x = 5, then (0, -4) puts it on the
    /// lane before it goes by the bay to the stop at (0, -23).
    /// </summary>
    static LevelBuilder Level10()
    {
        var l = new LevelBuilder("level_10", "Narrow gate: squeeze through the gap in the barriers, then back in between the vans.")
            .Flags(reverse: true)
            .CameraStart(new Vector3(14, 26, 40), new Vector3(0, 0, 0))
            .Ground(0, -4, 32, 88)
            .Spawn(4, 32, 180)
            .ParkingSpot(10, -12, -90, reverseOnly: true)
            .Barrier(-8, 14, 0, 12).Barrier(11, 14, 0, 6)
            .Car(10, -16.6f, -90, "#ECEAE2").Car(10, -7.4f, -90, "#34495E").Car(10, -21.2f, -90, "#C0392B")
            .Cones((-4, -30), (-1, -30), (2, -30), (5, -30))
            .CoinLine(P(5, 24), P(5, 8), 3)
            .Tree(-20, 28).Tree(20, 28).Tree(-20, -20).Tree(20, -32)
            .Grass(0, 0, 100, 160);
        var d = South;
        var stop = BayStop(l, d);
        l.Go(1, 7, RearOf(4, 32, 180), P(5.5f, 20), P(5, 8), P(0, -4), stop);
        return ReverseIntoBay(l, d);
    }

    /// <summary>
    /// The tarmac is three slabs, each shifted towards +x from the one before, that overlap by 1
    /// along z (7 to 8, and -10 to -9) so that no gap opens at the joints. Grass lies on the west
    /// side only, which leaves the drop on the other. Route points must stay over a slab: (1, 6) is
    /// on the second, (8.5, -12) on the third.
    /// </summary>
    static LevelBuilder Level11()
    {
        var l = new LevelBuilder("level_11", "Quarry edge: the road bends along a drop; keep to the tarmac.")
            .Flags()
            .CameraStart(new Vector3(-20, 26, 36), new Vector3(4, 0, 0))
            .Ground(-2, 22, 14, 30, "#6E6A60").Ground(4, -1, 22, 18, "#6E6A60").Ground(8, -22, 14, 26, "#6E6A60")
            .Spawn(-2, 32, 180)
            .ParkingSpot(9, -28, 0, reverseOnly: false)
            .Barrier(-8.5f, 22, 90, 10).Cones((-5, 2), (-2, -7))
            .CoinLine(P(-2, 20), P(5, 0), 3)
            .Tree(-14, 30, 1.2f).Tree(20, 10).Tree(18, -30)
            .Grass(-24, 0, 20, 100);
        var s = l.Spot!;
        return l.Go(1, 7, RearOf(-2, 32, 180), P(-2, 16), P(1, 6), P(6, -4), P(8.5f, -12), s.Axis(8), s.Axis(1.5f));
    }

    /// <summary>
    /// The container stacks stand 4.9 to either side of the bay's centre line. The route reaches
    /// the lane x = -1 early, at (-1, 12), and runs straight down it to the stop at (-1, -21).
    /// </summary>
    static LevelBuilder Level12()
    {
        var l = new LevelBuilder("level_12", "Tight berth: back between two container stacks.")
            .Flags(reverse: true)
            .CameraStart(new Vector3(-16, 28, 34), new Vector3(2, 0, -6))
            .Ground(0, -4, 34, 84, "#8A8270")
            .Spawn(-2, 30, 180)
            .ParkingSpot(-11, -10, 90, reverseOnly: true)
            .Container(-11, -14.9f, 90, "#C0392B", 2).Container(-11, -5.1f, 90, "#2E86C1", 2)
            .Container(12, 10, 0, "#F39C12", 2).Container(12, -8, 0, "#27AE60").Container(12, -22, 0, "#8E44AD", 2)
            .Crate(6, 16).Crate(-8, 18)
            .CoinLine(P(-1, 20), P(-1, 6), 3)
            .Lamp(-16, 20).Lamp(17, -30)
            .Grass(0, 0, 120, 160);
        var d = South;
        var stop = BayStop(l, d);
        l.Go(1, 7, RearOf(-2, 30, 180), P(-1, 12), stop);
        // The reverse leg runs at 4 where the default is 4.5. The stop does not depend on speed,
        // so BayStop needs no matching argument.
        return ReverseIntoBay(l, d, speed: 4f);
    }

    /// <summary>
    /// The island is centred on (0, -12), and the route goes round it at a distance of 8 to 9,
    /// outside the four bollards, which stand 4.4 out. The spot has yaw 180, so its forward
    /// direction is -z: Axis(6) is (8, 12), the point the truck reaches first as it comes back up
    /// the right side.
    /// </summary>
    static LevelBuilder Level13()
    {
        var l = new LevelBuilder("level_13", "Roundabout: turn round the island and park facing back the way you came.")
            .Flags()
            .CameraStart(new Vector3(0, 34, 40), new Vector3(0, 0, -6))
            .Ground(0, -6, 38, 80)
            .Spawn(-8, 26, 180)
            .ParkingSpot(8, 18, 180, reverseOnly: false)
            .Grass(0, -12, 8, 8).Tree(0, -12, 1.2f).Bollard(-4.4f, -12).Bollard(4.4f, -12).Bollard(0, -7.6f).Bollard(0, -16.4f)
            .Car(14, 20, 0, "#2E86C1").Car(2, 20, 0, "#C0392B")
            .CoinLine(P(-8, 14), P(-8, -6), 3).CoinLine(P(8, -6), P(8, 6), 2)
            .Tree(-22, 24).Tree(22, -30).Lamp(-14, -28)
            .Grass(0, 0, 120, 160)
            .BikePoint(26, 2, new Vector3(0, 0, -1))
            // in the corner behind the start, away from the way round the island
            .GiftBox(-15, 31);
        var s = l.Spot!;
        return l.Go(1, 7, RearOf(-8, 26, 180), P(-8, 4), P(-8, -10), P(-5, -19), P(0, -21), P(5, -19), P(8, -10), P(8, 6), s.Axis(6), s.Axis(1.5f));
    }

    /// <summary>
    /// The bollards form gates 8 wide: two centred on x = -4 at z = 16 and z = 0, and one on x = 8
    /// at z = -14. The coin rows and the route cross from the first line to the second between
    /// them, so a gate should move together with its coins and route points.
    /// </summary>
    static LevelBuilder Level14()
    {
        var l = new LevelBuilder("level_14", "Bonus level: coins between the bollards, then a spot on the right.")
            .Flags(bonus: true)
            .CameraStart(new Vector3(14, 28, 40), new Vector3(0, 0, 0))
            .Ground(0, -4, 30, 88)
            .Spawn(-4, 32, 180)
            .ParkingSpot(8, -32, 0, reverseOnly: false)
            .Bollard(-8, 16).Bollard(0, 16).Bollard(-8, 0).Bollard(0, 0).Bollard(4, -14).Bollard(12, -14)
            .CoinLine(P(-4, 24), P(-4, -2), 6).CoinLine(P(2, -8), P(8, -20), 4)
            .Tree(-20, 30).Tree(20, 20).Tree(-20, -10).Tree(20, -26).Lamp(-12, -30)
            .Grass(0, 0, 110, 160);
        var s = l.Spot!;
        return l.Go(1, 8, RearOf(-4, 32, 180), P(-4, 4), P(2, -6), P(8, -16), s.Axis(6), s.Axis(1.5f));
    }

    static LevelBuilder Level15()
    {
        var l = new LevelBuilder("level_15", "Harbour: the ship berths while you cross the quay and back into the loading bay.")
            .Flags(reverse: true)
            .ShipArrives(new Vector3(22, 0, -110), new Vector3(22, 0, -10), 0)
            .Ground(0, -6, 26, 84, "#6B6E73")
            .Spawn(-4, 28, 180)
            .ParkingSpot(7.5f, -20, -90, reverseOnly: true)
            .Container(7.5f, -25.2f, 90, "#C0392B").Container(7.5f, -14.8f, 90, "#F39C12")
            .Container(-9, 6, 0, "#2E86C1", 2).Crate(6, 12).Crate(6, 13.3f).Crate(7.3f, 12.6f)
            .Bollard(12.2f, 20).Bollard(12.2f, 0).Bollard(12.2f, -36)
            .CoinLine(P(-3, 18), P(-2, 2), 3)
            .Water(0, -10, 180, 220);
        var d = South;
        // The lane distance is 9.5 here, which puts the lane at x = -2 in line with the point (-2,
        // 0) and the stop at (-2, -30.5). The same value must go to ReverseIntoBay; with different
        // values the forward leg would end at one place and the reverse leg begin at another.
        var stop = BayStop(l, d, lane: 9.5f);
        l.Go(1, 7, RearOf(-4, 28, 180), P(-3, 16), P(-2, 0), stop);
        return ReverseIntoBay(l, d, lane: 9.5f);
    }

    /// <summary>
    /// The barriers at z = 16 and z = 0 close opposite sides, so the route passes the first at x =
    /// 5 and the second at x = -5. It then settles on the bay's lane, x = -2, at z = -16 and
    /// follows it to the stop at (-2, -41).
    /// </summary>
    static LevelBuilder Level16()
    {
        var l = new LevelBuilder("level_16", "Zigzag: two bends between the barriers, then back into the bay.")
            .Flags(reverse: true)
            .CameraStart(new Vector3(-16, 30, 44), new Vector3(0, 0, 0))
            .Ground(0, -6, 36, 96)
            .Spawn(-10, 34, 180)
            .ParkingSpot(-12, -30, 90, reverseOnly: true)
            .Barrier(-6, 16, 0, 12).Barrier(6, 0, 0, 12)
            .Car(-12, -34.6f, 90, "#27AE60").Car(-12, -25.4f, 90, "#34495E")
            .CoinLine(P(4, 18), P(4, 14), 2).CoinLine(P(-4, 2), P(-5, -2), 2).CoinLine(P(-3, -10), P(-2, -14), 2)
            .Tree(-24, 30).Tree(24, 10).Tree(24, -30).Lamp(-20, 0)
            .Grass(0, 0, 120, 180);
        var d = South;
        var stop = BayStop(l, d);
        l.Go(1, 6, RearOf(-10, 34, 180), P(-8, 28), P(3, 20), P(5, 16), P(3, 10), P(-3, 5), P(-5, 0), P(-4, -8), P(-2, -16), stop);
        return ReverseIntoBay(l, d);
    }

    /// <summary>
    /// The route swings round in the yard until the truck stands at (8, 0) facing away from the
    /// spot. Since it is then already in line with the spot, the reverse leg is straight and is
    /// written out here without the bay helpers. Both legs share (8, 0), which must stay the same
    /// in both.
    /// </summary>
    static LevelBuilder Level17()
    {
        var l = new LevelBuilder("level_17", "Island: a small yard in the bay; turn, then back into the spot by the water.")
            .Flags(reverse: true)
            .ShipArrives(new Vector3(-26, 0, 110), new Vector3(-26, 0, 14), 180)
            .Ground(0, -2, 30, 58, "#7A7468")
            .Spawn(-6, 22, 180)
            .ParkingSpot(8, -24, 0, reverseOnly: true)
            .Crate(-10, -10).Crate(-11.3f, -10).Crate(-10.6f, -8.7f).Container(2, 6, 90, "#C0392B")
            .Bollard(14, -8).Bollard(14, 8).Bollard(-14, 0)
            .CoinLine(P(-6, 12), P(-6, -4), 3)
            .Water(0, 0, 200, 200);
        var s = l.Spot!;
        // down the west side, round in front of the spot, stop, then straight back in
        return l.Go(1, 6, RearOf(-6, 22, 180), P(-6, 0), P(-5, -8), P(0, -12), P(6, -10), P(8, -4), P(8, 0))
                .Go(-1, 4f, P(8, 0), P(8, -8), s.Axis(-1.5f));
    }

    /// <summary>
    /// The free bay at z = -16 is the gap in a row of cars set 4.6 apart, from -25.2 to 2.4. The
    /// forward leg winds between the loose cars and joins the lane x = -4 at z = -14, just ahead of
    /// the bay, then stops at (-4, -27).
    /// </summary>
    static LevelBuilder Level18()
    {
        var l = new LevelBuilder("level_18", "Crowded lot: find a way through the parked cars and back into the last free bay.")
            .Flags(reverse: true)
            .CameraStart(new Vector3(18, 30, 40), new Vector3(0, 0, -4))
            .Ground(0, -4, 40, 92)
            .Spawn(10, 34, 180)
            .ParkingSpot(-14, -16, 90, reverseOnly: true)
            .Car(-14, -20.6f, 90, "#C0392B").Car(-14, -11.4f, 90, "#2E86C1").Car(-14, -6.8f, 90, "#F39C12").Car(-14, -25.2f, 90, "#27AE60")
            .Car(-14, -2.2f, 90, "#8E44AD").Car(-14, 2.4f, 90, "#ECEAE2")
            .Car(2, 20, 90, "#7F8C8D").Car(2, 15.4f, 90, "#D35400").Car(-4, 20, -90, "#2C3E50").Car(-4, 15.4f, -90, "#16A085")
            .Car(4, 2, 0, "#C0392B").Car(16, -10, 0, "#2E86C1").Car(16, -24, 0, "#F1C40F")
            .Cones((10, -36), (6, -36), (2, -36))
            .CoinLine(P(10, 24), P(10, 8), 3)
            .Line(-11.4f, -12, 0.15f, 36).Lamp(18, 30).Lamp(-18, 30)
            .Grass(0, 0, 120, 170);
        var d = South;
        var stop = BayStop(l, d);
        l.Go(1, 7, RearOf(10, 34, 180), P(10, 14), P(8, 0), P(0, -8), P(-4, -14), stop);
        return ReverseIntoBay(l, d, speed: 4f);
    }

    /// <summary>
    /// The spot lies level with the start on the far side of the building, so the route goes down x
    /// = -12, across at about z = -33 and up x = 12. The spot's yaw of 180 makes it open towards
    /// the truck coming up, so Axis(6) is (12, 22), short of the spot.
    /// </summary>
    static LevelBuilder Level19()
    {
        var l = new LevelBuilder("level_19", "Bonus level: the long way round the depot, coins all along, then nose into the spot.")
            .Flags(bonus: true)
            .CameraStart(new Vector3(0, 36, 48), new Vector3(0, 0, -4))
            .Ground(0, -6, 40, 100)
            .Spawn(-12, 38, 180)
            .ParkingSpot(12, 28, 180, reverseOnly: false)
            .Building(0, 4, 12, 30, 8, "#C9B79C").Container(0, -22, 90, "#C0392B", 2)
            .Car(18, 30, 0, "#2E86C1").Car(6, 30, 0, "#27AE60")
            .CoinLine(P(-12, 28), P(-12, -14), 8).CoinLine(P(-8, -32), P(8, -32), 4).CoinLine(P(12, -14), P(12, 10), 5)
            .Tree(-24, 34).Tree(24, -40).Lamp(-20, -40).Lamp(20, 0)
            .Grass(0, 0, 130, 180);
        var s = l.Spot!;
        return l.Go(1, 8, RearOf(-12, 38, 180), P(-12, 10), P(-12, -20), P(-8, -30), P(0, -33), P(8, -30), P(12, -20), P(12, 10), s.Axis(6), s.Axis(1.5f));
    }

    // ----- the alternative first levels -----

    static LevelBuilder Alt00()
    {
        var l = new LevelBuilder("alt_level_00", "Alternative first level: straight down the pier into the spot. No timer.")
            .Flags(waitTime: 2.5f)
            .ShipArrives(new Vector3(16, 0, -80), new Vector3(16, 0, -6), 0)
            .Ground(0, 0, 14, 70, "#6B6E73")
            .Spawn(0, 26, 180)
            .ParkingSpot(0, -22, 0, reverseOnly: false)
            .Bollard(6.2f, 16).Bollard(6.2f, 0).Bollard(-6.2f, 8).Bollard(-6.2f, -8)
            .CoinLine(P(0, 14), P(0, -4), 3)
            .Water(0, -10, 160, 200);
        var s = l.Spot!;
        // Start, spot and the point between them all have x = 0, so three points are enough for a
        // straight route.
        return l.Go(1, 8, RearOf(0, 26, 180), P(0, 10), s.Axis(1.5f));
    }

    /// <summary>
    /// The truck spawns facing away from the spot and 4 to its side. The reverse route shifts it
    /// from x = 2 to x = -2 by Axis(4), at z = -10, so it is in line for the last stretch between
    /// the cone rows, which stand 4 to either side of the spot.
    /// </summary>
    static LevelBuilder Alt01()
    {
        var l = new LevelBuilder("alt_level_01", "Alternative second level: reverse back between the cone rows. No timer.")
            .Flags(reverse: true, waitTime: 2.5f)
            .CameraStart(new Vector3(-12, 18, 30), new Vector3(0, 0, 0))
            .Ground(0, 0, 24, 60)
            .Spawn(2, 14, 0)
            .ParkingSpot(-2, -14, 0, reverseOnly: true)
            .Cones((-6, -6), (-6, -10), (-6, -14), (2, -6), (2, -10), (2, -14))
            .CoinLine(P(1, 4), P(-1, -2), 2)
            .Tree(15, 10).Tree(-15, -10).Lamp(9, -18)
            .Grass(0, 0, 90, 120);
        var s = l.Spot!;
        return l.Go(-1, 4.5f, RearOf(2, 14, 0), P(2, 6), P(-1, 0), s.Axis(4), s.Axis(-1.5f));
    }

    /// <summary>
    /// The two cone groups sit on opposite sides of one bend: the route keeps left of the first, at
    /// x = -5 near z = 8, and is over at x = 6 by z = -8, well right of the second. Flags takes its
    /// defaults here, unlike the first two alternatives, which set waitTime.
    /// </summary>
    static LevelBuilder Alt02()
    {
        var l = new LevelBuilder("alt_level_02", "Alternative third level: a gentle bend round the cones to the right.")
            .Flags()
            .CameraStart(new Vector3(-14, 22, 40), new Vector3(0, 0, 0))
            .Ground(0, 0, 30, 80)
            .Spawn(-6, 28, 180)
            .ParkingSpot(6, -22, 0, reverseOnly: false)
            .Cones((2, 10), (4, 10), (6, 10), (-9, -10), (-7, -10))
            .CoinLine(P(-6, 16), P(4, -4), 3)
            .Tree(19, 24).Tree(-19, 12).Tree(19, -6, 1.3f).Tree(-19, -24)
            .Grass(0, 0, 100, 140);
        var s = l.Spot!;
        return l.Go(1, 8, RearOf(-6, 28, 180), P(-6, 16), P(-5, 8), P(2, 0), P(6, -8), s.Axis(8), s.Axis(1.5f));
    }
}

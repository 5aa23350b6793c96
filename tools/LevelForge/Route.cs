using System.Numerics;

namespace LevelForge;

/// <summary>
/// The way an autopilot drives a level: legs of rear-axle waypoints, each driven in one gear, with
/// a stop at the end of every leg but the last (the spot ends the level). Authored per level beside it.
/// </summary>
sealed class Route
{
    public sealed record Leg(int Gear, Vector2[] Points, float MaxSpeed, TrafficGap? Gap = null);

    /// <summary>Wait in neutral until the road's traffic leaves <paramref name="CrossSeconds"/> clear at <paramref name="Crossing"/>, with a margin either side.</summary>
    public sealed record TrafficGap(Vector2 Crossing, float CrossSeconds);

    public List<Leg> Legs { get; } = new();

    /// <summary>Drive forward (gear 1) or in reverse (gear -1) through the points; speed in m/s.</summary>
    public Route Go(int gear, float maxSpeed, params Vector2[] points)
    {
        Legs.Add(new Leg(gear, points, maxSpeed));
        return this;
    }

    /// <summary>Stand where the last leg stopped until the traffic at the crossing leaves a gap long enough to drive over it.</summary>
    public Route WaitForTraffic(Vector2 crossing, float crossSeconds)
    {
        Legs.Add(new Leg(0, [], 0f, new TrafficGap(crossing, crossSeconds)));
        return this;
    }
}

using System.Numerics;

namespace LevelForge;

/// <summary>
/// The way an autopilot drives a level: legs of rear-axle waypoints, each driven in one gear, with
/// a stop at the end of every leg but the last (the spot ends the level). Authored per level beside it.
/// </summary>
sealed class Route
{
    public sealed record Leg(int Gear, Vector2[] Points, float MaxSpeed);

    public List<Leg> Legs { get; } = new();

    /// <summary>Drive forward (gear 1) or in reverse (gear -1) through the points; speed in m/s.</summary>
    public Route Go(int gear, float maxSpeed, params Vector2[] points)
    {
        Legs.Add(new Leg(gear, points, maxSpeed));
        return this;
    }
}

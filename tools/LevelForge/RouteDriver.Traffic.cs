using System.Numerics;

namespace LevelForge;

/// <summary>
/// Waiting for a gap in the traffic as a careful driver would: every vehicle on the road, and the
/// next ones the spawner will send, must be clear of the crossing for the whole time the truck needs
/// to drive over it, with <see cref="TrafficMargin"/> seconds to spare either side.
/// </summary>
sealed partial class RouteDriver
{
    /// <summary>Seconds kept clear before and after each vehicle; a window's frame times move the traffic by less.</summary>
    public float TrafficMargin = 1.3f;

    /// <summary>Half the stretch of road a vehicle blocks: half a car, half a truck and a little air.</summary>
    public float CrossingHalfWidth = 4.5f;

    bool TrafficClear(Route.TrafficGap gap)
    {
        foreach (var spawner in GameObject.FindObjectsOfType<MovingObstacleSpawner>())
        {
            if (spawner.path is null || spawner.crashed) continue;
            if (!spawner.spawnLoopStarted || spawner.currentObjects.Count == 0) return false;
            float v = spawner.speed;
            float at = DistanceAlong(spawner.path, gap.Crossing);
            float newest = float.MaxValue;
            foreach (var o in spawner.currentObjects)
            {
                newest = MathF.Min(newest, o.currentDistance);
                if (!Clear((at - o.currentDistance) / v, v, gap.CrossSeconds)) return false;
            }
            // the next vehicles start one interval after the newest one did
            float nextStart = spawner.spawnInterval - newest / v;
            for (int k = 0; k < 3; k++)
                if (!Clear(nextStart + k * spawner.spawnInterval + at / v, v, gap.CrossSeconds)) return false;
        }
        return true;
    }

    /// <summary>A vehicle reaching the crossing in <paramref name="arrives"/> seconds stays out of the truck's crossing time.</summary>
    bool Clear(float arrives, float speed, float crossSeconds)
    {
        float half = CrossingHalfWidth / speed;
        float from = arrives - half - TrafficMargin, to = arrives + half + TrafficMargin;
        return to < 0f || from > crossSeconds;
    }

    static float DistanceAlong(SimpleVectorPath path, Vector2 point)
    {
        float best = float.MaxValue, along = 0f, before = 0f;
        var p = new Vector3(point.X, 0f, point.Y);
        for (int i = 0; i + 1 < path.points.Count; i++)
        {
            var a = path.points[i].Position with { Y = 0f };
            var b = path.points[i + 1].Position with { Y = 0f };
            float len = Vector3.Distance(a, b);
            float t = len < 1e-5f ? 0f : Math.Clamp(Vector3.Dot(p - a, b - a) / (len * len), 0f, 1f);
            float d = Vector3.Distance(p, a + (b - a) * t);
            if (d < best) { best = d; along = before + t * len; }
            before += len;
        }
        return along;
    }
}

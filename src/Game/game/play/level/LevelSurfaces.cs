using System.Numerics;

namespace Game.Play.Level;

/// <summary>
/// Ground that looks drivable must be drivable: every flat surface a level draws at road height (a
/// box whose top is within <see cref="Tolerance"/> of the road, a square metre or more) must lie over
/// the level's ground areas, or the truck would sink into it and fall. The level tools and the tests
/// run this over every level.
/// </summary>
public static class LevelSurfaces
{
    public const float RoadHeight = 0f, Tolerance = 0.1f, SmallestArea = 1f;

    /// <summary>Metres between the points tried on a surface; its edges are tried too, just inside.</summary>
    public const float Step = 1f;

    /// <summary>The surfaces of a placed level that are not all over ground, each with a point of it that is not.</summary>
    public static List<string> Uncovered(GameObject level)
    {
        var grounds = level.GetComponentsInChildren<GroundArea>(includeInactive: true);
        var found = new List<string>();
        foreach (var mesh in level.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (mesh.Mesh != PrimitiveMesh.Box) continue;
            var t = mesh.Transform;
            var corner = t.TransformPoint(new Vector3(-0.5f, 0.5f, -0.5f));
            var alongX = t.TransformPoint(new Vector3(0.5f, 0.5f, -0.5f)) - corner;
            var alongZ = t.TransformPoint(new Vector3(-0.5f, 0.5f, 0.5f)) - corner;
            float top = mesh.Bounds.Max.Y;
            if (MathF.Abs(top - RoadHeight) > Tolerance || Flat(alongX).Length() * Flat(alongZ).Length() < SmallestArea) continue;
            int nx = Math.Max(1, (int)MathF.Ceiling(Flat(alongX).Length() / Step));
            int nz = Math.Max(1, (int)MathF.Ceiling(Flat(alongZ).Length() / Step));
            var miss = FirstMiss(grounds, corner, alongX, alongZ, nx, nz);
            if (miss is { } p)
                found.Add($"\"{PathOf(t, level.Transform)}\" is drawn at road height but has no ground under ({p.X:0.#}, {p.Z:0.#})");
        }
        return found;
    }

    static Vector3? FirstMiss(GroundArea[] grounds, Vector3 corner, Vector3 alongX, Vector3 alongZ, int nx, int nz)
    {
        // just inside the edges, so surfaces that meet edge to edge count as covered
        const float inset = 0.01f;
        for (int i = 0; i <= nx; i++)
            for (int j = 0; j <= nz; j++)
            {
                float u = Math.Clamp(i / (float)nx, inset, 1f - inset), v = Math.Clamp(j / (float)nz, inset, 1f - inset);
                var p = corner + alongX * u + alongZ * v;
                bool covered = false;
                foreach (var g in grounds)
                    if (g.Contains(p)) { covered = true; break; }
                if (!covered) return p;
            }
        return null;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    static string PathOf(Transform t, Transform root)
    {
        var names = new List<string>();
        for (var at = t; at is not null && at != root; at = at.Parent) names.Add(at.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}

using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The running world's physics: gravity, the layer collision matrix and scene queries. Queries look
/// at the colliders as they stand now (not as of the last step). Rays go through upright solids: a
/// box's footprint or a sphere's circle swept over its height band. Sweeps are horizontal.
/// </summary>
public static class Physics
{
    static PhysicsWorld W => World.Current.GetSystem<PhysicsWorld>();

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);

    // ----- rays -----

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = true) =>
        Queries.Raycast(W, ray, maxDistance, layerMask, hitTriggers, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = true) =>
        Raycast(new Ray(origin, Queries.Normalize(direction)), out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider on the ray, nearest first, written into <paramref name="results"/>; returns how many.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = true) =>
        Queries.RaycastAll(W, ray, maxDistance, layerMask, hitTriggers, results);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = true) =>
        Collect(results => RaycastNonAlloc(ray, results, maxDistance, layerMask, hitTriggers));

    // ----- sphere sweeps -----

    /// <summary>
    /// Sweeps a sphere along the horizontal part of <paramref name="direction"/>; the nearest collider
    /// hit. A collider the sphere already overlaps at the start is hit at distance 0.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = true)
    {
        var one = W.SingleHit;
        int n = Queries.SphereCastAll(W, origin, radius, direction, maxDistance, layerMask, hitTriggers, one);
        hit = n > 0 ? one[0] : default;
        one[0] = default;
        return n > 0;
    }

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = true) =>
        Queries.SphereCastAll(W, origin, radius, direction, maxDistance, layerMask, hitTriggers, results);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = true) =>
        Collect(results => SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, hitTriggers));

    // ----- overlaps -----

    /// <summary>Colliders overlapping a box turned by the rotation's yaw, written into <paramref name="results"/>.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = LayerMask.AllLayers, bool hitTriggers = true)
    {
        var query = Queries.BoxShape(center, halfExtents, orientation);
        return Queries.Overlap(W, ref query, layerMask, hitTriggers, results);
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = LayerMask.AllLayers, bool hitTriggers = true) =>
        CollectColliders(results => OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask, hitTriggers));

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results,
        int layerMask = LayerMask.AllLayers, bool hitTriggers = true)
    {
        var query = Queries.CircleShape(center, radius);
        return Queries.Overlap(W, ref query, layerMask, hitTriggers, results);
    }

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.AllLayers, bool hitTriggers = true) =>
        CollectColliders(results => OverlapSphereNonAlloc(center, radius, results, layerMask, hitTriggers));

    static RaycastHit[] Collect(Func<RaycastHit[], int> query)
    {
        var buffer = new RaycastHit[Math.Max(16, W.ColliderCount)];
        int n = query(buffer);
        return buffer[..n];
    }

    static Collider[] CollectColliders(Func<Collider[], int> query)
    {
        var buffer = new Collider[Math.Max(16, W.ColliderCount)];
        int n = query(buffer);
        return buffer[..n];
    }
}

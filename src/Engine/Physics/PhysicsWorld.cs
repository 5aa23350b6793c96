using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The planar physics of a world, stepped once per fixed step after the components' FixedUpdate:
/// bodies slide in x/z and turn about y, stand on ground areas or fall, collide through their
/// colliders, and then hear about it through the contact callbacks. Everything runs in a fixed
/// order (creation order, then a sorted sweep), so the same inputs give the same poses to the bit.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    const int MaxLayers = 32;

    int stepIndex;
    readonly uint[] layerMasks = new uint[MaxLayers];

    // the bodies taking part in the current step, in registration order
    Rigidbody[] active = new Rigidbody[64];
    int activeCount;

    public PhysicsWorld()
    {
        Array.Fill(layerMasks, uint.MaxValue);
        // a level's contacts (a pickup, a cone, the parking spot) then take records made before play
        for (int i = 0; i < PreparedPairs; i++) pairPool.Push(new ContactPair());
    }

    const int PreparedPairs = 128;

    public override int Order => -100;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Velocity passes over all contacts per step.</summary>
    public int SolverIterations { get; set; } = 6;

    /// <summary>Bounciness of contacts between bodies (kept low: trucks do not bounce).</summary>
    public float Restitution { get; set; } = 0.1f;

    /// <summary>Closing speeds below this do not bounce at all.</summary>
    public float BounceThreshold { get; set; } = 1f;

    /// <summary>Sliding friction between two bodies at a contact.</summary>
    public float Friction { get; set; } = 0.3f;

    /// <summary>How far below a ground's top a body may be and still stand on it; deeper, it has fallen.</summary>
    public float GroundTolerance { get; set; } = 0.25f;

    /// <summary>Fixed steps taken so far.</summary>
    public int StepCount => stepIndex;

    /// <summary>Colliders touching at the last step (solid and trigger pairs).</summary>
    public int TouchingPairCount => pairs.Count;

    /// <summary>Touching-pair records made so far (in use or pooled); grows only with a new high of touching pairs.</summary>
    public int PooledPairCount => pairs.Count + pairPool.Count;

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    // ----- layers -----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            layerMasks[layerA] &= ~(1u << layerB);
            layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerMasks[layerA] |= 1u << layerB;
            layerMasks[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerMasks[layerA] & (1u << layerB)) == 0;
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer >= MaxLayers) throw new ArgumentOutOfRangeException(nameof(layer), $"layers are 0..{MaxLayers - 1}");
    }

    /// <summary>
    /// The highest ground top under a world point that the point stands on or above (within
    /// <see cref="GroundTolerance"/> below it, and at most <paramref name="reach"/> above it); false over no ground.
    /// </summary>
    public bool TryGetGroundTop(Vector3 worldPoint, float reach, out float top)
    {
        top = float.NegativeInfinity;
        var frame = default(GroundFrame);
        for (int i = 0; i < grounds.Count; i++)
        {
            var g = grounds[i];
            if (g is null || !g.IsActiveAndEnabled) continue;
            GroundFrame.Compute(g, ref frame);
            if (frame.Top > top && worldPoint.Y >= frame.Top - GroundTolerance && worldPoint.Y <= frame.Top + reach
                && frame.Contains(worldPoint.X, worldPoint.Z))
                top = frame.Top;
        }
        return top > float.NegativeInfinity;
    }

    internal bool LayersCollide(int a, int b) => (layerMasks[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>A one-hit buffer for the single-answer queries, so they allocate nothing.</summary>
    internal readonly RaycastHit[] SingleHit = new RaycastHit[1];

    // the old scene's contacts end with it; nobody is left to hear their exit
    public override void SceneUnloaded() => ForgetContacts();

    public override void FixedStep(float dt) => Step(dt);

    // ----- the step -----

    /// <summary>One fixed step of the simulation; the frame loop calls it, tests and tools may too.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        stepIndex++;
        CompactRegistrations();

        GatherBodies(dt);
        GatherShapes();
        UpdateMassProperties();
        GatherGrounds();
        PrepareVelocities(dt);

        for (int j = 0; j < joints.Count; j++) joints[j]?.BeforeSolve(this, dt);

        FindContacts();
        PrepareConstraints(dt);
        for (int it = 0; it < SolverIterations; it++)
        {
            SolveConstraints();
            for (int j = 0; j < joints.Count; j++) joints[j]?.Solve(this);
        }
        StoreVelocities();
        Integrate(dt);
        CorrectPositions(dt);
        for (int j = 0; j < joints.Count; j++) joints[j]?.AfterIntegrate(this, dt);
        WriteBack();
        DispatchEvents();
    }
}

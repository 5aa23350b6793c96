using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The planar physics of a world, stepped once per fixed step after the components' FixedUpdate:
/// bodies slide in x/z and turn about y, stand on ground areas or fall, collide through their
/// colliders, and then hear about it through the contact callbacks. Everything runs in a fixed
/// order (creation order, then a sorted sweep), so the same inputs give the same poses to the bit.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    const int MaxLayers = 32;

    readonly List<Rigidbody?> bodies = new(64);
    readonly List<Collider?> colliders = new(128);
    readonly List<GroundArea?> grounds = new(8);
    readonly List<PhysicsJoint?> joints = new(4);
    bool bodiesHoles, collidersHoles, groundsHoles, jointsHoles, colliderSetChanged = true;
    int nextColliderId;
    int stepIndex;

    readonly uint[] layerMasks = new uint[MaxLayers];

    // per-step working arrays, grown when the world grows
    Shape[] shapes = new Shape[128];
    int[] shapeBody = new int[128];
    Collider?[] shapeCollider = new Collider?[128];
    float[] sapKey = new float[128];
    int[] sapOrder = new int[128];
    SweepEntry[] sweep = new SweepEntry[128];
    int sapCount;
    Rigidbody[] active = new Rigidbody[64];
    SolverBody[] solverBodies = new SolverBody[65];
    long[] signatures = new long[64];
    int activeCount;
    GroundFrame[] groundFrames = new GroundFrame[8];
    int groundCount;
    ContactConstraint[] constraints = new ContactConstraint[128];
    int constraintCount;

    readonly Dictionary<long, ContactPair> pairIndex = new(256);
    readonly List<ContactPair> pairs = new(256);
    readonly Stack<ContactPair> pairPool = new();

    public PhysicsWorld()
    {
        Array.Fill(layerMasks, uint.MaxValue);
    }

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

    // ----- registration -----

    internal void Register(Rigidbody b) { bodies.Add(b); colliderSetChanged = true; }
    internal void Register(Collider c) { c.id = ++nextColliderId; colliders.Add(c); colliderSetChanged = true; }
    internal void Register(GroundArea g) => grounds.Add(g);
    internal void Register(PhysicsJoint j) { if (!joints.Contains(j)) joints.Add(j); }

    internal void Unregister(Rigidbody b) => bodiesHoles |= Remove(bodies, b);
    internal void Unregister(Collider c) => collidersHoles |= Remove(colliders, c);
    internal void Unregister(GroundArea g) => groundsHoles |= Remove(grounds, g);
    internal void Unregister(PhysicsJoint j) => jointsHoles |= Remove(joints, j);

    static bool Remove<T>(List<T?> list, T item) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0) return false;
        list[i] = null;
        return true;
    }

    static void Compact<T>(List<T?> list) where T : class
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
            if (list[r] is { } x) list[w++] = x;
        list.RemoveRange(w, list.Count - w);
    }

    internal List<Collider?> Colliders => colliders;

    /// <summary>A one-hit buffer for the single-answer queries, so they allocate nothing.</summary>
    internal readonly RaycastHit[] SingleHit = new RaycastHit[1];

    /// <summary>The nearest rigid body on the collider's object or above it.</summary>
    internal static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && !rb.destroyed) return rb;
        }
        return null;
    }

    internal bool LayersCollide(int a, int b) => (layerMasks[a & 31] & (1u << (b & 31))) != 0;

    public override void SceneUnloaded()
    {
        // the old scene's contacts end with it; nobody is left to hear their exit
        foreach (var p in pairs) Recycle(p);
        pairs.Clear();
        pairIndex.Clear();
    }

    public override void FixedStep(float dt) => Step(dt);

    // ----- the step -----

    /// <summary>One fixed step of the simulation; the frame loop calls it, tests and tools may too.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        stepIndex++;
        if (bodiesHoles) { Compact(bodies); bodiesHoles = false; }
        if (collidersHoles) { Compact(colliders); collidersHoles = false; colliderSetChanged = true; }
        if (groundsHoles) { Compact(grounds); groundsHoles = false; }
        if (jointsHoles) { Compact(joints); jointsHoles = false; }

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

    void GatherBodies(float dt)
    {
        activeCount = 0;
        if (active.Length < bodies.Count) active = new Rigidbody[bodies.Count * 2];
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b is null) continue;
            if (!b.GameObject.activeInHierarchy) { b.solverIndex = -1; continue; }
            b.SyncFromTransform();
            if (b.hasMovePosition && !b.IsKinematic)
            {
                b.px = b.movePosition.X; b.py = b.movePosition.Y; b.pz = b.movePosition.Z;
                b.hasMovePosition = false;
            }
            if (b.hasMoveRotation && !b.IsKinematic)
            {
                b.yaw = b.moveYaw;
                b.hasMoveRotation = false;
            }
            int depth = 0;
            for (var t = b.Transform.Parent; t is not null; t = t.Parent) depth++;
            b.depth = depth;
            b.solverIndex = activeCount;
            active[activeCount++] = b;
        }
        if (solverBodies.Length < activeCount + 1) solverBodies = new SolverBody[activeCount * 2 + 1];
        if (signatures.Length < activeCount) signatures = new long[activeCount * 2];
        Array.Clear(signatures, 0, activeCount);
    }

    void GatherShapes()
    {
        int n = colliders.Count;
        if (shapes.Length < n)
        {
            int size = n * 2;
            Array.Resize(ref shapes, size);
            Array.Resize(ref shapeBody, size);
            Array.Resize(ref shapeCollider, size);
            Array.Resize(ref sapKey, size);
            Array.Resize(ref sapOrder, size);
            Array.Resize(ref sweep, size);
        }
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i]!;
            if (!c.IsActiveAndEnabled)
            {
                shapeCollider[i] = null;
                sapKey[i] = float.PositiveInfinity;
                continue;
            }
            shapeCollider[i] = c;
            var body = FindBody(c);
            int bi = body is not null && body.solverIndex >= 0 && body.GameObject.activeInHierarchy ? body.solverIndex : -1;
            shapeBody[i] = bi;
            Shape.Compute(c, ref shapes[i]);
            sapKey[i] = shapes[i].MinX;
            if (bi >= 0) signatures[bi] += c.id * 2654435761L + (1L << 40);
        }
        if (colliderSetChanged || sapCount != n)
        {
            for (int i = 0; i < n; i++) sapOrder[i] = i;
            sapCount = n;
            colliderSetChanged = false;
        }
        // insertion sort from last step's order: nearly sorted, so nearly linear
        for (int i = 1; i < n; i++)
        {
            int item = sapOrder[i];
            float key = sapKey[item];
            int j = i - 1;
            while (j >= 0 && sapKey[sapOrder[j]] > key)
            {
                sapOrder[j + 1] = sapOrder[j];
                j--;
            }
            sapOrder[j + 1] = item;
        }
    }

    void UpdateMassProperties()
    {
        for (int bi = 0; bi < activeCount; bi++)
        {
            var b = active[bi];
            if (signatures[bi] == b.colliderSignature) continue;
            b.colliderSignature = signatures[bi];
            ComputeMass(b, bi, fromShapes: true);
        }
    }

    /// <summary>Brings a body's centre of mass and inertia up to date outside the step (property reads).</summary>
    internal void RefreshMassProperties(Rigidbody b)
    {
        // the step keeps it current; outside the step only a body never measured is worked out
        if (b.colliderSignature != -1) return;
        long sig = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c is not null && c.IsActiveAndEnabled && FindBody(c) == b) sig += c.id * 2654435761L + (1L << 40);
        }
        b.SyncFromTransform();
        b.colliderSignature = sig;
        ComputeMass(b, -1, fromShapes: false);
    }

    void ComputeMass(Rigidbody b, int bodyIndex, bool fromShapes)
    {
        float area = 0f, sx = 0f, sz = 0f, sy = 0f;
        float c = MathF.Cos(b.yaw), s = MathF.Sin(b.yaw);
        Shape tmp = default;
        int n = colliders.Count;
        // first pass: centroid
        for (int pass = 0; pass < 2; pass++)
        {
            float inertia = 0f;
            for (int i = 0; i < n; i++)
            {
                Collider? col;
                if (fromShapes)
                {
                    col = shapeCollider[i];
                    if (col is null || shapeBody[i] != bodyIndex || col.IsTrigger) continue;
                    tmp = shapes[i];
                }
                else
                {
                    col = colliders[i];
                    if (col is null || !col.IsActiveAndEnabled || col.IsTrigger || FindBody(col) != b) continue;
                    Shape.Compute(col, ref tmp);
                }
                float a = tmp.Area;
                if (a <= 0f) continue;
                float dx = tmp.X - b.px, dz = tmp.Z - b.pz;
                float lx = dx * c - dz * s, lz = dx * s + dz * c;
                if (pass == 0)
                {
                    area += a;
                    sx += a * lx;
                    sz += a * lz;
                    sy += a * (tmp.Y - b.py);
                }
                else
                {
                    float ox = lx - b.comX, oz = lz - b.comZ;
                    inertia += a / area * (tmp.UnitInertia + ox * ox + oz * oz);
                }
            }
            if (pass == 0)
            {
                if (b.HasExplicitCenterOfMass)
                {
                    var e = b.ExplicitCenterOfMass;
                    b.comX = e.X; b.comY = e.Y; b.comZ = e.Z;
                }
                else if (area > 0f)
                {
                    b.comX = sx / area; b.comY = sy / area; b.comZ = sz / area;
                }
                else b.comX = b.comY = b.comZ = 0f;
                if (area <= 0f) { b.inertiaPerMass = 1f; return; }
            }
            else b.inertiaPerMass = MathF.Max(inertia, 1e-4f);
        }
    }

    void GatherGrounds()
    {
        groundCount = 0;
        if (groundFrames.Length < grounds.Count) groundFrames = new GroundFrame[grounds.Count * 2];
        for (int i = 0; i < grounds.Count; i++)
        {
            var g = grounds[i];
            if (g is null || !g.IsActiveAndEnabled) continue;
            GroundFrame.Compute(g, ref groundFrames[groundCount++]);
        }
    }

    void PrepareVelocities(float dt)
    {
        float g = -Gravity.Y;
        for (int bi = 0; bi < activeCount; bi++)
        {
            var b = active[bi];
            ref var sb = ref solverBodies[bi];
            b.RotateLocal(b.comX, b.comZ, out var ox, out var oz);
            sb.Cx = b.px + ox;
            sb.Cz = b.pz + oz;
            if (b.IsKinematic)
            {
                b.vx = b.vy = b.vz = b.w = 0f;
                if (b.hasMovePosition || b.hasMoveRotation)
                {
                    float tyaw = b.hasMoveRotation ? b.moveYaw : b.yaw;
                    var tp = b.hasMovePosition ? b.movePosition : new Vector3(b.px, b.py, b.pz);
                    float s = MathF.Sin(tyaw), c = MathF.Cos(tyaw);
                    float tcx = tp.X + b.comX * c + b.comZ * s, tcz = tp.Z - b.comX * s + b.comZ * c;
                    b.vx = (tcx - sb.Cx) / dt;
                    b.vz = (tcz - sb.Cz) / dt;
                    b.vy = (tp.Y - b.py) / dt;
                    b.w = WrapAngle(tyaw - b.yaw) / dt;
                }
                sb.InvMass = 0f;
                sb.InvInertia = 0f;
            }
            else
            {
                b.vx += b.fx * dt;
                b.vy += b.fy * dt;
                b.vz += b.fz * dt;
                b.w += b.torque * dt;
                if (b.Drag > 0f)
                {
                    float k = 1f / (1f + b.Drag * dt);
                    b.vx *= k; b.vy *= k; b.vz *= k;
                }
                if (b.AngularDrag > 0f) b.w *= 1f / (1f + b.AngularDrag * dt);
                if (b.grounded && !b.wheeled && b.GroundFriction > 0f)
                {
                    float dec = b.GroundFriction * g * dt;
                    float speed = MathF.Sqrt(b.vx * b.vx + b.vz * b.vz);
                    if (speed <= dec) { b.vx = 0f; b.vz = 0f; }
                    else { float k = (speed - dec) / speed; b.vx *= k; b.vz *= k; }
                    float wdec = dec / MathF.Sqrt(b.inertiaPerMass);
                    b.w = MathF.Abs(b.w) <= wdec ? 0f : b.w - MathF.CopySign(wdec, b.w);
                }
                sb.InvMass = 1f / b.Mass;
                sb.InvInertia = 1f / (b.Mass * b.inertiaPerMass);
            }
            b.fx = b.fy = b.fz = b.torque = 0f;
            sb.Vx = b.vx;
            sb.Vz = b.vz;
            sb.W = b.w;
        }
        solverBodies[activeCount] = default; // the static world
    }

    internal ref SolverBody SolverBodyOf(Rigidbody b) => ref solverBodies[b.solverIndex];

    static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }

    // ----- contacts -----

    void FindContacts()
    {
        constraintCount = 0;
        int n = sapCount;
        // the bounds in sweep order, side by side, so the inner loop reads memory straight through
        int live = 0;
        for (int i = 0; i < n; i++)
        {
            int a = sapOrder[i];
            if (shapeCollider[a] is null) break; // the inactive ones sort last
            ref var s = ref shapes[a];
            ref var b = ref sweep[live++];
            b.MinX = s.MinX; b.MaxX = s.MaxX; b.MinZ = s.MinZ; b.MaxZ = s.MaxZ; b.Bottom = s.Bottom; b.Top = s.Top; b.Index = a;
        }
        for (int i = 0; i < live; i++)
        {
            ref var a = ref sweep[i];
            for (int j = i + 1; j < live; j++)
            {
                ref var b = ref sweep[j];
                if (b.MinX > a.MaxX) break;
                if (a.MinZ > b.MaxZ || b.MinZ > a.MaxZ || a.Bottom > b.Top || b.Bottom > a.Top) continue;
                TryPair(a.Index, b.Index);
            }
        }
    }

    struct SweepEntry
    {
        public float MinX, MaxX, MinZ, MaxZ, Bottom, Top;
        public int Index;
    }

    void TryPair(int ia, int ib)
    {
        var ca = shapeCollider[ia]!;
        var cb = shapeCollider[ib]!;
        int ba = shapeBody[ia], bb = shapeBody[ib];
        if (ba == bb) return; // one body, or both static
        bool trigger = ca.IsTrigger || cb.IsTrigger;
        bool dynA = ba >= 0 && !active[ba].IsKinematic;
        bool dynB = bb >= 0 && !active[bb].IsKinematic;
        if (!trigger && !dynA && !dynB) return;
        if (!LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer)) return;
        if (ba >= 0 && bb >= 0 && Linked(active[ba], active[bb])) return;
        if (ca.id > cb.id)
        {
            (ia, ib) = (ib, ia);
            (ca, cb) = (cb, ca);
            (ba, bb) = (bb, ba);
        }
        Manifold m = default;
        if (!Narrowphase.Collide(ref shapes[ia], ref shapes[ib], ref m)) return;

        long key = ((long)ca.id << 32) | (uint)cb.id;
        if (!pairIndex.TryGetValue(key, out var pair))
        {
            pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            pair.Key = key;
            pair.A = ca;
            pair.B = cb;
            pair.IsNew = true;
            pairIndex.Add(key, pair);
            pairs.Add(pair);
        }
        else if (pair.Stamp == stepIndex) return;
        pair.Stamp = stepIndex;
        pair.Trigger = trigger;
        pair.BodyA = ba >= 0 ? active[ba] : null;
        pair.BodyB = bb >= 0 ? active[bb] : null;
        pair.Manifold = m;
        pair.Impulse = 0f;
        pair.ContactY = 0.5f * (MathF.Max(shapes[ia].Bottom, shapes[ib].Bottom) + MathF.Min(shapes[ia].Top, shapes[ib].Top));

        int sa = ba >= 0 ? ba : activeCount, sb2 = bb >= 0 ? bb : activeCount;
        ref var A = ref solverBodies[sa];
        ref var B = ref solverBodies[sb2];
        float rax = m.P0x - A.Cx, raz = m.P0z - A.Cz, rbx = m.P0x - B.Cx, rbz = m.P0z - B.Cz;
        A.PointVelocity(rax, raz, out var vax, out var vaz);
        B.PointVelocity(rbx, rbz, out var vbx, out var vbz);
        float vya = ba >= 0 ? active[ba].vy : 0f, vyb = bb >= 0 ? active[bb].vy : 0f;
        pair.RelativeVelocity = new Vector3(vax - vbx, vya - vyb, vaz - vbz);

        if (trigger) return;
        if (constraintCount == constraints.Length) Array.Resize(ref constraints, constraints.Length * 2);
        ref var k = ref constraints[constraintCount++];
        k.A = sa;
        k.B = sb2;
        k.Pair = pair;
        k.Nx = m.Nx;
        k.Nz = m.Nz;
        k.Count = m.Count;
        k.Friction = Friction;
        k.P0 = default;
        k.P1 = default;
        if (pair.WarmCount == m.Count)
        {
            k.P0.Pn = pair.WarmPn0; k.P0.Pt = pair.WarmPt0;
            k.P1.Pn = pair.WarmPn1; k.P1.Pt = pair.WarmPt1;
        }
        k.P0.RAx = rax; k.P0.RAz = raz; k.P0.RBx = rbx; k.P0.RBz = rbz; k.P0.Penetration = m.Pen0;
        if (m.Count > 1)
        {
            k.P1.RAx = m.P1x - A.Cx; k.P1.RAz = m.P1z - A.Cz;
            k.P1.RBx = m.P1x - B.Cx; k.P1.RBz = m.P1z - B.Cz;
            k.P1.Penetration = m.Pen1;
        }
    }

    bool Linked(Rigidbody a, Rigidbody b)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j is null) continue;
            var ja = j.BodyA;
            var jb = j.BodyB;
            if ((ja == a && jb == b) || (ja == b && jb == a)) return true;
        }
        return false;
    }

    void PrepareConstraints(float dt)
    {
        for (int i = 0; i < constraintCount; i++)
        {
            ref var k = ref constraints[i];
            ref var A = ref solverBodies[k.A];
            ref var B = ref solverBodies[k.B];
            PreparePoint(ref k.P0, ref k, ref A, ref B);
            if (k.Count > 1) PreparePoint(ref k.P1, ref k, ref A, ref B);
        }
        // warm start: last step's impulses first, after every bias was measured on the untouched velocities
        for (int i = 0; i < constraintCount; i++)
        {
            ref var k = ref constraints[i];
            ref var A = ref solverBodies[k.A];
            ref var B = ref solverBodies[k.B];
            WarmStart(ref k.P0, ref k, ref A, ref B);
            if (k.Count > 1) WarmStart(ref k.P1, ref k, ref A, ref B);
        }
    }

    static void WarmStart(ref ContactConstraint.Point p, ref ContactConstraint k, ref SolverBody A, ref SolverBody B)
    {
        if (p.Pn == 0f && p.Pt == 0f) return;
        float px = p.Pn * k.Nx + p.Pt * k.Nz, pz = p.Pn * k.Nz - p.Pt * k.Nx;
        A.ApplyImpulse(-px, -pz, p.RAx, p.RAz);
        B.ApplyImpulse(px, pz, p.RBx, p.RBz);
    }

    void PreparePoint(ref ContactConstraint.Point p, ref ContactConstraint k, ref SolverBody A, ref SolverBody B)
    {
        float nx = k.Nx, nz = k.Nz, tx = nz, tz = -nx;
        float rnA = p.RAz * nx - p.RAx * nz, rnB = p.RBz * nx - p.RBx * nz;
        float rtA = p.RAz * tx - p.RAx * tz, rtB = p.RBz * tx - p.RBx * tz;
        float kn = A.InvMass + B.InvMass + A.InvInertia * rnA * rnA + B.InvInertia * rnB * rnB;
        float kt = A.InvMass + B.InvMass + A.InvInertia * rtA * rtA + B.InvInertia * rtB * rtB;
        p.NormalMass = kn > 0f ? 1f / kn : 0f;
        p.TangentMass = kt > 0f ? 1f / kt : 0f;
        A.PointVelocity(p.RAx, p.RAz, out var vax, out var vaz);
        B.PointVelocity(p.RBx, p.RBz, out var vbx, out var vbz);
        float vn = (vbx - vax) * nx + (vbz - vaz) * nz;
        p.Bias = vn < -BounceThreshold ? -Restitution * vn : 0f;
    }

    void SolveConstraints()
    {
        for (int i = 0; i < constraintCount; i++)
        {
            ref var k = ref constraints[i];
            ref var A = ref solverBodies[k.A];
            ref var B = ref solverBodies[k.B];
            SolvePoint(ref k.P0, ref k, ref A, ref B);
            if (k.Count > 1) SolvePoint(ref k.P1, ref k, ref A, ref B);
        }
    }

    static void SolvePoint(ref ContactConstraint.Point p, ref ContactConstraint k, ref SolverBody A, ref SolverBody B)
    {
        float nx = k.Nx, nz = k.Nz, tx = nz, tz = -nx;

        A.PointVelocity(p.RAx, p.RAz, out var vax, out var vaz);
        B.PointVelocity(p.RBx, p.RBz, out var vbx, out var vbz);
        float dvx = vbx - vax, dvz = vbz - vaz;

        float vt = dvx * tx + dvz * tz;
        float lt = -vt * p.TangentMass;
        float maxF = k.Friction * p.Pn;
        float nt = Math.Clamp(p.Pt + lt, -maxF, maxF);
        lt = nt - p.Pt;
        p.Pt = nt;
        A.ApplyImpulse(-lt * tx, -lt * tz, p.RAx, p.RAz);
        B.ApplyImpulse(lt * tx, lt * tz, p.RBx, p.RBz);

        A.PointVelocity(p.RAx, p.RAz, out vax, out vaz);
        B.PointVelocity(p.RBx, p.RBz, out vbx, out vbz);
        float vn = (vbx - vax) * nx + (vbz - vaz) * nz;
        float ln = -(vn - p.Bias) * p.NormalMass;
        float nn = MathF.Max(p.Pn + ln, 0f);
        ln = nn - p.Pn;
        p.Pn = nn;
        A.ApplyImpulse(-ln * nx, -ln * nz, p.RAx, p.RAz);
        B.ApplyImpulse(ln * nx, ln * nz, p.RBx, p.RBz);
    }

    void StoreVelocities()
    {
        for (int bi = 0; bi < activeCount; bi++)
        {
            var b = active[bi];
            if (b.IsKinematic) continue;
            ref var sb = ref solverBodies[bi];
            b.vx = sb.Vx;
            b.vz = sb.Vz;
            b.w = sb.W;
        }
        for (int i = 0; i < constraintCount; i++)
        {
            ref var k = ref constraints[i];
            var pair = k.Pair;
            pair.Impulse = k.P0.Pn + (k.Count > 1 ? k.P1.Pn : 0f);
            pair.WarmCount = k.Count;
            pair.WarmPn0 = k.P0.Pn; pair.WarmPt0 = k.P0.Pt;
            pair.WarmPn1 = k.P1.Pn; pair.WarmPt1 = k.P1.Pt;
        }
    }

    void Integrate(float dt)
    {
        float g = -Gravity.Y;
        for (int bi = 0; bi < activeCount; bi++)
        {
            var b = active[bi];
            if (b.IsKinematic)
            {
                b.kinematicMoved = b.hasMovePosition || b.hasMoveRotation;
                if (b.hasMovePosition) { b.px = b.movePosition.X; b.py = b.movePosition.Y; b.pz = b.movePosition.Z; }
                if (b.hasMoveRotation) b.yaw = WrapAngle(b.moveYaw);
                b.hasMovePosition = b.hasMoveRotation = false;
                b.grounded = false;
                continue;
            }
            ref var sb = ref solverBodies[bi];
            float cx = sb.Cx + b.vx * dt, cz = sb.Cz + b.vz * dt;
            b.yaw = WrapAngle(b.yaw + b.w * dt);
            b.RotateLocal(b.comX, b.comZ, out var ox, out var oz);
            b.px = cx - ox;
            b.pz = cz - oz;
            sb.Cx = cx;
            sb.Cz = cz;
            IntegrateHeight(b, cx, cz, g, dt);
        }
    }

    void IntegrateHeight(Rigidbody b, float cx, float cz, float g, float dt)
    {
        float top = float.NegativeInfinity;
        for (int i = 0; i < groundCount; i++)
        {
            ref var gf = ref groundFrames[i];
            if (gf.Top > top && b.py >= gf.Top - GroundTolerance && gf.Contains(cx, cz)) top = gf.Top;
        }
        bool support = top > float.NegativeInfinity;
        b.groundHeight = support ? top : float.NaN;
        if (!b.UseGravity)
        {
            b.py += b.vy * dt;
            b.grounded = support && MathF.Abs(b.py - top) < 1e-3f;
            return;
        }
        if (support && b.py <= top + 1e-4f && b.vy <= 0f)
        {
            b.py = top;
            b.vy = 0f;
            b.grounded = true;
            return;
        }
        // free fall with the exact constant-acceleration step, so fall times do not depend on the step
        b.py += b.vy * dt - 0.5f * g * dt * dt;
        b.vy -= g * dt;
        if (support && b.py <= top)
        {
            b.py = top;
            b.vy = 0f;
            b.grounded = true;
        }
        else b.grounded = false;
    }

    void CorrectPositions(float dt)
    {
        const float slop = 0.005f, beta = 0.4f;
        for (int i = 0; i < constraintCount; i++)
        {
            ref var k = ref constraints[i];
            ref var A = ref solverBodies[k.A];
            ref var B = ref solverBodies[k.B];
            float invSum = A.InvMass + B.InvMass;
            if (invSum <= 0f) continue;
            float pen = k.Count > 1 ? MathF.Max(k.P0.Penetration, k.P1.Penetration) : k.P0.Penetration;
            A.PointVelocity(k.P0.RAx, k.P0.RAz, out var vax, out var vaz);
            B.PointVelocity(k.P0.RBx, k.P0.RBz, out var vbx, out var vbz);
            float vn = (vbx - vax) * k.Nx + (vbz - vaz) * k.Nz;
            float left = pen - vn * dt - slop;
            if (left <= 0f) continue;
            float push = beta * left / invSum;
            if (A.InvMass > 0f) { var a = active[k.A]; a.px -= k.Nx * push * A.InvMass; a.pz -= k.Nz * push * A.InvMass; }
            if (B.InvMass > 0f) { var b = active[k.B]; b.px += k.Nx * push * B.InvMass; b.pz += k.Nz * push * B.InvMass; }
        }
    }

    void WriteBack()
    {
        // parents first, so a body under another body keeps its own world pose
        int maxDepth = 0;
        for (int bi = 0; bi < activeCount; bi++) maxDepth = Math.Max(maxDepth, active[bi].depth);
        for (int d = 0; d <= maxDepth; d++)
        {
            for (int bi = 0; bi < activeCount; bi++)
            {
                var b = active[bi];
                if (b.depth != d) continue;
                // a kinematic body nobody moved stays where its object puts it (it may ride on a parent)
                if (b.IsKinematic && !b.kinematicMoved) continue;
                b.WriteToTransform();
            }
        }
    }

    // ----- callbacks -----

    void DispatchEvents()
    {
        int count = pairs.Count;
        bool anyEnded = false;
        for (int i = 0; i < count; i++)
        {
            var p = pairs[i];
            bool touching = p.Stamp == stepIndex;
            if (!touching) anyEnded = true;
            var kind = !touching ? ContactEvent.Exit : p.IsNew ? ContactEvent.Enter : ContactEvent.Stay;
            p.IsNew = false;
            if (p.Trigger) DispatchTrigger(p, kind);
            else DispatchCollision(p, kind);
        }
        if (!anyEnded) return;
        int w = 0;
        for (int r = 0; r < pairs.Count; r++)
        {
            var p = pairs[r];
            if (p.Stamp == stepIndex) { pairs[w++] = p; continue; }
            pairIndex.Remove(p.Key);
            Recycle(p);
        }
        pairs.RemoveRange(w, pairs.Count - w);
    }

    void Recycle(ContactPair p)
    {
        p.Reset();
        pairPool.Push(p);
    }

    enum ContactEvent { Enter, Stay, Exit }

    void DispatchTrigger(ContactPair p, ContactEvent kind)
    {
        var a = p.A;
        var b = p.B;
        // a side that is gone hears nothing; the side left behind still hears the exit
        if (a.IsAlive() && a.IsActiveAndEnabled) SendTrigger(a, p.BodyA, b, kind);
        if (b.IsAlive() && b.IsActiveAndEnabled) SendTrigger(b, p.BodyB, a, kind);
    }

    void DispatchCollision(ContactPair p, ContactEvent kind)
    {
        var a = p.A;
        var b = p.B;
        if (a.IsAlive() && a.IsActiveAndEnabled)
        {
            p.ForA ??= new Collision(b);
            Fill(p.ForA, p, a, b, p.BodyB, 1f);
            SendCollision(a, p.BodyA, p.ForA, kind);
        }
        if (b.IsAlive() && b.IsActiveAndEnabled)
        {
            p.ForB ??= new Collision(a);
            Fill(p.ForB, p, b, a, p.BodyA, -1f);
            SendCollision(b, p.BodyB, p.ForB, kind);
        }
    }

    static void Fill(Collision c, ContactPair p, Collider self, Collider other, Rigidbody? otherBody, float sign)
    {
        c.Collider = other;
        c.ThisCollider = self;
        c.Rigidbody = otherBody.OrNull();
        c.RelativeVelocity = p.RelativeVelocity * sign;
        c.Impulse = p.Impulse;
        ref var m = ref p.Manifold;
        // the manifold's normal points from A to B; each side gets the one pointing at itself
        var normal = new Vector3(-m.Nx * sign, 0f, -m.Nz * sign);
        c.ContactCount = m.Count;
        c.contact0 = new ContactPoint(new Vector3(m.P0x, p.ContactY, m.P0z), normal, -m.Pen0);
        c.contact1 = m.Count > 1 ? new ContactPoint(new Vector3(m.P1x, p.ContactY, m.P1z), normal, -m.Pen1) : default;
    }

    static void SendTrigger(Collider self, Rigidbody? body, Collider other, ContactEvent kind)
    {
        var go = self.GameObject;
        SendTrigger(go, other, kind);
        var bgo = body.OrNull()?.GameObject;
        if (bgo is not null && bgo != go) SendTrigger(bgo, other, kind);
        var rgo = body.OrNull()?.reportTo.OrNull()?.GameObject;
        if (rgo is not null && rgo != go && rgo != bgo) SendTrigger(rgo, other, kind);
    }

    static void SendCollision(Collider self, Rigidbody? body, Collision c, ContactEvent kind)
    {
        var go = self.GameObject;
        SendCollision(go, c, kind);
        var bgo = body.OrNull()?.GameObject;
        if (bgo is not null && bgo != go) SendCollision(bgo, c, kind);
        var rgo = body.OrNull()?.reportTo.OrNull()?.GameObject;
        if (rgo is not null && rgo != go && rgo != bgo) SendCollision(rgo, c, kind);
    }

    static void SendTrigger(GameObject go, Collider other, ContactEvent kind)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ContactEvent.Enter: b.OnTriggerEnter(other); break;
                    case ContactEvent.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Lifecycle.Report(e, b, kind == ContactEvent.Enter ? "OnTriggerEnter" : kind == ContactEvent.Stay ? "OnTriggerStay" : "OnTriggerExit"); }
        }
    }

    static void SendCollision(GameObject go, Collision c, ContactEvent kind)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ContactEvent.Enter: b.OnCollisionEnter(c); break;
                    case ContactEvent.Stay: b.OnCollisionStay(c); break;
                    default: b.OnCollisionExit(c); break;
                }
            }
            catch (Exception e) { Lifecycle.Report(e, b, kind == ContactEvent.Enter ? "OnCollisionEnter" : kind == ContactEvent.Stay ? "OnCollisionStay" : "OnCollisionExit"); }
        }
    }
}

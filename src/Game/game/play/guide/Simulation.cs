using System.Numerics;

namespace Game.Play.Guide;

/// <summary>
/// One rebuild of a drawn path: the truck's front axle (<see cref="truck"/>), rear axle
/// (<see cref="pivot"/>) and the point the line follows (<see cref="trailer"/>) moved ahead in the
/// ground plane with the steering held. A step moves the front axle a given distance: the cab goes
/// by the vehicle's own motion (<see cref="BicycleModel"/>) in sub-steps no longer than one physics
/// step at top speed, and the trailer's axle follows by the hitch's own towing rule, or, for a
/// trailer the cab carries while reversing, by the rule that turns it after the cab. One pull of the
/// rear axle after the front per step would leave the line up to about a metre off the axle's real
/// track at a slight steer. Wheels without a vehicle above them get that plain pull.
/// </summary>
public sealed class Simulation
{
    enum Follow
    {
        /// <summary>Pulled after the rear axle at its distance (no trailer: the rear axle itself).</summary>
        Pulled,
        /// <summary>Towed on a hitch.</summary>
        Towed,
        /// <summary>Carried by the cab and turned after its turn rate.</summary>
        Carried,
    }

    public Vector3 truck, pivot, trailer, previousPoint, previousLine;

    Follow follow;
    float steerAngle;
    int subSteps = 1;

    // the cab body, when a vehicle drives the wheels: its heading, and its origin, centre of mass and
    // front axle from the rear axle in its own frame; the speed it moves at and the physics step
    bool driven;
    float cabYaw, originX, originZ, comX, comZ, frontX, frontZ, wheelbase, topSpeed, physicsStep;

    // a towed trailer's body pose and rule
    TowingRule rule;
    float bodyX, bodyZ, bodyYaw;

    // a carried trailer: where it hangs on the cab and its turn against the cab (degrees)
    float hangX, hangZ, carriedYaw;

    /// <summary>Made from the wheel positions, in the ground plane (height 0).</summary>
    public void Begin(Vector3 front, Vector3 rear, Vector3 trailerPoint, float steer)
    {
        truck = Flat(front);
        pivot = Flat(rear);
        trailer = Flat(trailerPoint);
        previousPoint = trailer;
        previousLine = Vector3.Zero;
        steerAngle = steer;
        follow = Follow.Pulled;
        subSteps = 1;
        driven = false;
    }

    /// <summary>
    /// The cab whose body carries the wheels moves by the vehicle's motion at <paramref name="speed"/>
    /// (m/s, the top speed of the way it goes), in sub-steps no longer than <paramref name="step"/> seconds.
    /// </summary>
    public void Cab(Transform cab, Vector3 centreOfMass, float speed, float step)
    {
        driven = true;
        cabYaw = TowingRule.YawOf(cab.Rotation);
        ToCab(cabYaw, cab.Position, out originX, out originZ);
        ToCab(cabYaw, centreOfMass, out comX, out comZ);
        ToCab(cabYaw, truck, out frontX, out frontZ);
        wheelbase = MathF.Max(Horizontal(truck - pivot), 0.1f);
        topSpeed = MathF.Max(speed, 0.01f);
        physicsStep = MathF.Max(step, 1e-4f);
    }

    /// <summary>The trailer follows its hitch by <paramref name="towing"/>.</summary>
    public void Towed(TowingRule towing, Transform trailerBody)
    {
        follow = Follow.Towed;
        rule = towing;
        bodyX = trailerBody.Position.X;
        bodyZ = trailerBody.Position.Z;
        bodyYaw = TowingRule.YawOf(trailerBody.Rotation);
        trailer = Flat(AxleOfBody());
        previousPoint = trailer;
    }

    /// <summary>
    /// The trailer hangs on the cab and turns toward 45 × the cab's turn rate (rad/s as a number of
    /// degrees), at most 8° per metre the cab moves, the cab backing at the speed <see cref="Cab"/> was given.
    /// </summary>
    public void Carried(TowingRule towing, Transform cab, Transform trailerBody)
    {
        follow = Follow.Carried;
        rule = towing;
        var local = cab.InverseTransformPoint(trailerBody.Position);
        hangX = local.X;
        hangZ = local.Z;
        carriedYaw = TowingRule.Wrap(TowingRule.YawOf(trailerBody.Rotation) - TowingRule.YawOf(cab.Rotation)) * MathX.Rad2Deg;
        trailer = Flat(CarriedAxle(cabYaw));
        previousPoint = trailer;
    }

    public int SubStepCount => subSteps;

    /// <summary>
    /// One step of the reverse line: the front axle backs <paramref name="s"/> along the steered
    /// heading. Writes the trailer point plus 0.1 up into <paramref name="point"/>; false when the
    /// trailer turned back against its last direction (then the reference direction is kept).
    /// </summary>
    public bool StepReverse(float s, out Vector3 point)
    {
        var d = Normalised(pivot - truck);
        Move(s, backwards: true);
        point = trailer + new Vector3(0f, 0.1f, 0f);
        var u = Normalised(trailer - previousPoint);
        var reference = previousLine != Vector3.Zero ? Normalised(previousLine) : d;
        if (Vector3.Dot(u, reference) < 0f) return false;
        previousLine = trailer - previousPoint;
        previousPoint = trailer;
        return true;
    }

    /// <summary>One step of the forward guide: the front axle moves <paramref name="s"/> forward (backward when <paramref name="reverse"/>); the point is the front axle plus 0.2 up.</summary>
    public Vector3 StepForward(float s, bool reverse)
    {
        Move(s, backwards: reverse);
        previousLine = truck - previousPoint;
        previousPoint = truck;
        return truck + new Vector3(0f, 0.2f, 0f);
    }

    /// <summary>Moves the front axle about <paramref name="s"/> (exactly, without a vehicle) and the trailer after it.</summary>
    void Move(float s, bool backwards)
    {
        if (!driven)
        {
            subSteps = 1;
            var before = pivot;
            PullAxles(backwards ? s : -s);
            if (follow == Follow.Pulled) PullTrailer(before);
            return;
        }
        // the front axle runs faster than the rear by 1 / cos(steer)
        float cos = MathF.Max(MathF.Cos(steerAngle * MathX.Deg2Rad), 0.1f);
        float time = s * cos / topSpeed;
        subSteps = Math.Max(1, (int)MathF.Ceiling(time / physicsStep - 1e-3f));
        float dt = time / subSteps;
        float speed = backwards ? -topSpeed : topSpeed;
        for (int i = 0; i < subSteps; i++)
        {
            var before = pivot;
            DriveCab(speed, dt, out float omega);
            switch (follow)
            {
                case Follow.Towed:
                {
                    CabOrigin(cabYaw, out var ox, out var oz);
                    var hitch = rule.HitchAt(ox, oz, cabYaw);
                    rule.Tow(cabYaw, hitch.X, hitch.Y, ref bodyX, ref bodyZ, ref bodyYaw);
                    trailer = Flat(AxleOfBody());
                    break;
                }
                case Follow.Carried:
                {
                    // the cab's speed is that of its centre of mass
                    TowingRule.Rotate(cabYaw, comX, comZ, out var rx, out var rz);
                    TowingRule.Rotate(cabYaw, 0f, 1f, out var fx, out var fz);
                    BicycleModel.PointVelocity(fx, fz, speed, omega, rx, rz, out var vx, out var vz);
                    float maxStep = 8f * MathF.Sqrt(vx * vx + vz * vz) * dt;
                    carriedYaw = MathX.MoveTowardsAngle(carriedYaw, 45f * omega, maxStep);
                    trailer = Flat(CarriedAxle(cabYaw));
                    break;
                }
                default:
                    PullTrailer(before);
                    break;
            }
        }
    }

    /// <summary>One physics step of the cab: its centre of mass moves at its velocity, its heading at its turn rate.</summary>
    void DriveCab(float speed, float dt, out float omega)
    {
        omega = BicycleModel.TurnRate(speed, wheelbase, steerAngle);
        TowingRule.Rotate(cabYaw, comX, comZ, out var rx, out var rz);
        TowingRule.Rotate(cabYaw, 0f, 1f, out var fx, out var fz);
        BicycleModel.PointVelocity(fx, fz, speed, omega, rx, rz, out var vx, out var vz);
        float cx = pivot.X + rx + vx * dt, cz = pivot.Z + rz + vz * dt;
        cabYaw = TowingRule.Wrap(cabYaw + omega * dt);
        TowingRule.Rotate(cabYaw, comX, comZ, out rx, out rz);
        pivot = new Vector3(cx - rx, 0f, cz - rz);
        TowingRule.Rotate(cabYaw, frontX, frontZ, out var ax, out var az);
        truck = new Vector3(pivot.X + ax, 0f, pivot.Z + az);
    }

    /// <summary>The trailer point pulled after the rear axle at the distance it had from where the rear axle was.</summary>
    void PullTrailer(Vector3 pivotBefore)
    {
        float hitchLength = Horizontal(pivotBefore - trailer);
        trailer = pivot + Normalised(trailer - pivot) * hitchLength;
    }

    /// <summary>The front axle moves <paramref name="ds"/> along the steered backward heading (negative: forward); the rear axle is pulled after it at the wheelbase.</summary>
    void PullAxles(float ds)
    {
        var a = new Vector3(pivot.X - truck.X, 0f, pivot.Z - truck.Z);
        float wheelbase = a.Length();
        var d = Normalised(a);
        TowingRule.Rotate(steerAngle * MathX.Deg2Rad, d.X, d.Z, out var hx, out var hz);
        truck += Normalised(new Vector3(hx, 0f, hz)) * ds;
        pivot = truck + Normalised(pivot - truck) * wheelbase;
    }

    void CabOrigin(float yaw, out float x, out float z)
    {
        TowingRule.Rotate(yaw, originX, originZ, out var ox, out var oz);
        x = pivot.X + ox;
        z = pivot.Z + oz;
    }

    Vector3 AxleOfBody()
    {
        var axle = rule.AxleAt(bodyX, bodyZ, bodyYaw);
        return new Vector3(axle.X, 0f, axle.Y);
    }

    Vector3 CarriedAxle(float cabYaw)
    {
        CabOrigin(cabYaw, out var ox, out var oz);
        TowingRule.Rotate(cabYaw, hangX, hangZ, out var hx, out var hz);
        var axle = rule.AxleAt(ox + hx, oz + hz, cabYaw + carriedYaw * MathX.Deg2Rad);
        return new Vector3(axle.X, 0f, axle.Y);
    }

    /// <summary>A world point as an offset from the rear axle in the cab's frame.</summary>
    void ToCab(float yaw, Vector3 world, out float lx, out float lz)
    {
        float dx = world.X - pivot.X, dz = world.Z - pivot.Z;
        float s = MathF.Sin(yaw), c = MathF.Cos(yaw);
        lx = dx * c - dz * s;
        lz = dx * s + dz * c;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Divided by its length above 0.00001, else zero.</summary>
    public static Vector3 Normalised(Vector3 v)
    {
        float l = v.Length();
        return l > 0.00001f ? v / l : Vector3.Zero;
    }
}

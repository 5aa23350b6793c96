using System.Collections;
using System.Numerics;

namespace Engine.Vehicles;

/// <summary>
/// Drives a rigid body as a car: engine on/off, gears (-1 reverse, 1..n forward, a neutral flag),
/// throttle and brake, a top speed, and steering through the front wheels. The motion is a bicycle
/// model without lateral slip: the rear axle moves along the heading and the yaw rate is
/// speed / wheelbase * tan(steer angle). Collisions change the speed the next step starts from.
/// It acts only in the fixed step and only on its inputs, so a replay of the same inputs drives the same.
/// </summary>
public sealed class VehicleController : Behaviour
{
    public const float KmhPerMetrePerSecond = 3.6f;

    [NonSerializedField] Rigidbody? body;
    [NonSerializedField] readonly List<VehicleWheel> wheels = new();
    [NonSerializedField] Vector3 rearAxleLocal, frontAxleLocal;
    [NonSerializedField] float wheelbase;
    [NonSerializedField] bool geometryReady;
    [NonSerializedField] int pendingGear;
    [NonSerializedField] float shiftLeft;
    [NonSerializedField] float appliedSteering, appliedThrottle, appliedBrake, forwardSpeed;

    // ----- set-up -----

    /// <summary>Top speed in km/h; it limits both directions.</summary>
    public float MaxSpeed { get; set; } = 60f;

    /// <summary>Top speed in km/h while reversing (the lower of this and <see cref="MaxSpeed"/> holds).</summary>
    public float MaxReverseSpeed { get; set; } = 25f;

    /// <summary>Gain of speed per second at full throttle, in m/s².</summary>
    public float Acceleration { get; set; } = 4f;

    /// <summary>Loss of speed per second at full brake, in m/s².</summary>
    public float BrakeDeceleration { get; set; } = 9f;

    /// <summary>Loss of speed per second while rolling without throttle, in m/s².</summary>
    public float CoastDeceleration { get; set; } = 1f;

    /// <summary>Steer angle of the front wheels at full steering input, in degrees.</summary>
    public float MaxSteerAngle { get; set; } = 35f;

    public int GearCount { get; set; } = 5;

    /// <summary>Seconds a gear change takes, without drive meanwhile.</summary>
    public float ShiftTime { get; set; } = 0.2f;

    /// <summary>Forward gears follow the speed by themselves.</summary>
    public bool SemiAutomaticGear { get; set; } = true;

    /// <summary>
    /// In gear the engine pulls without a pedal (the touch controls are a steering wheel and a gear
    /// slider); neutral holds the vehicle with the brake.
    /// </summary>
    public bool AutoThrottle { get; set; }

    /// <summary>Distance between the axles when the wheels do not tell it (no steering or no fixed wheels).</summary>
    public float DefaultWheelbase { get; set; } = 3f;

    // ----- state -----

    public bool EngineRunning { get; set; } = true;

    /// <summary>When false the inputs are ignored (the vehicle rolls to a stop).</summary>
    public bool CanControl { get; set; } = true;

    /// <summary>-1 reverse, 1..<see cref="GearCount"/> forward.</summary>
    [field: NonSerializedField] public int Gear { get; private set; } = 1;

    /// <summary>The gearbox is in neutral (the selected gear is kept for later).</summary>
    public bool Neutral { get; set; }

    public bool IsShifting => shiftLeft > 0f;

    // ----- inputs -----

    /// <summary>What drives the vehicle; none leaves it without steering, throttle or brake.</summary>
    [field: NonSerializedField] public IVehicleInput? Input { get; set; }

    /// <summary>-1 full left .. 1 full right, as the input gives it.</summary>
    public float Steering => Input?.Steering ?? 0f;

    /// <summary>0..1, as the input gives it.</summary>
    public float Throttle => Input?.Throttle ?? 0f;

    /// <summary>0..1, as the input gives it.</summary>
    public float Brake => Input?.Brake ?? 0f;

    // ----- readings -----

    public Rigidbody? Body => body.OrNull();
    public IReadOnlyList<VehicleWheel> Wheels => wheels;

    /// <summary>Speed of the rear axle along the heading in m/s, negative when backing.</summary>
    public float ForwardSpeed => forwardSpeed;

    /// <summary>Speed in km/h, always positive.</summary>
    public float Speed => MathF.Abs(forwardSpeed) * KmhPerMetrePerSecond;

    /// <summary>1 when moving forward or standing, -1 when moving backwards.</summary>
    public int Direction => forwardSpeed < -0.01f ? -1 : 1;

    /// <summary>Mean steer angle of the steering wheels in degrees.</summary>
    public float SteerAngle { get; private set; }

    public float Wheelbase
    {
        get { EnsureGeometry(); return wheelbase; }
    }

    /// <summary>The rear axle's centre in the world (where a trailer hitches).</summary>
    public Vector3 RearAxle
    {
        get { EnsureGeometry(); return Transform.TransformPoint(rearAxleLocal); }
    }

    public Vector3 RearAxleLocal
    {
        get { EnsureGeometry(); return rearAxleLocal; }
    }

    public Vector3 FrontAxle
    {
        get { EnsureGeometry(); return Transform.TransformPoint(frontAxleLocal); }
    }

    /// <summary>Throttle that acted at the last step (the pedal or the automatic pull).</summary>
    public float AppliedThrottle => appliedThrottle;

    public float AppliedBrake => appliedBrake;

    /// <summary>0..1 within the current forward gear (engine sound and rev needle).</summary>
    public float Revs { get; private set; }

    // ----- operations -----

    public void StartEngine() => EngineRunning = true;
    public void StopEngine() => EngineRunning = false;
    public void ToggleEngine() => EngineRunning = !EngineRunning;

    /// <summary>Starts a gear change: -1 reverse, 1..n forward, 0 neutral. It completes after <see cref="ShiftTime"/>.</summary>
    public void ShiftGear(int gear)
    {
        if (gear == 0)
        {
            Neutral = true;
            return;
        }
        gear = gear < 0 ? -1 : Math.Min(gear, Math.Max(1, GearCount));
        if (IsShifting ? pendingGear == gear : Gear == gear) return;
        if (ShiftTime <= 0f)
        {
            Gear = gear;
            shiftLeft = 0f;
            return;
        }
        pendingGear = gear;
        shiftLeft = ShiftTime;
    }

    /// <summary>
    /// The gear lever of the dashboard: <see cref="GearControl.Drive"/> selects first gear,
    /// <see cref="GearControl.Reverse"/> reverse and <see cref="GearControl.NeutralDirection"/>
    /// neutral, in semi-automatic gearing. A vehicle switched off is switched on.
    /// </summary>
    public void SelectGear(int direction)
    {
        SemiAutomaticGear = true;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        switch (direction)
        {
            case GearControl.Drive:
                if (Gear != 1) ShiftGear(1);
                Neutral = false;
                break;
            case GearControl.NeutralDirection:
                Neutral = true;
                break;
            default:
                if (Gear != -1) ShiftGear(-1);
                Neutral = false;
                break;
        }
    }

    /// <summary>A gear change as a routine for <see cref="Behaviour.StartRoutine"/>: it ends when the gear is in.</summary>
    public IEnumerator ChangeGear(int gear)
    {
        ShiftGear(gear);
        while (IsShifting && this.IsAlive()) yield return null;
    }

    /// <summary>Finds the wheels again (after wheels were added or moved).</summary>
    public void RefreshWheels()
    {
        geometryReady = false;
        EnsureGeometry();
    }

    public override void Awake()
    {
        body = GetComponent<Rigidbody>();
        if (body is null) EngineLog.Error($"{Name}: a vehicle needs a Rigidbody on its own object; it will not move.", this);
        else body.wheeled = true;
    }

    void EnsureGeometry()
    {
        if (geometryReady) return;
        geometryReady = true;
        wheels.Clear();
        GameObject.CollectInChildren(wheels, includeInactive: true);
        // wheels under another body (a trailer hanging below the cab) belong to that body
        wheels.RemoveAll(w => OwnBodyBetween(w.Transform));
        Vector3 front = Vector3.Zero, rear = Vector3.Zero;
        int nf = 0, nr = 0;
        foreach (var w in wheels)
        {
            var local = Transform.InverseTransformPoint(w.Transform.Position);
            if (w.Steers) { front += local; nf++; }
            else { rear += local; nr++; }
        }
        rearAxleLocal = nr > 0 ? rear / nr : Vector3.Zero;
        frontAxleLocal = nf > 0 ? front / nf : rearAxleLocal + new Vector3(0f, 0f, DefaultWheelbase);
        if (nr == 0 && nf > 0) rearAxleLocal = frontAxleLocal - new Vector3(0f, 0f, DefaultWheelbase);
        var scale = Transform.LossyScale;
        float dz = (frontAxleLocal.Z - rearAxleLocal.Z) * scale.Z, dx = (frontAxleLocal.X - rearAxleLocal.X) * scale.X;
        wheelbase = MathF.Sqrt(dx * dx + dz * dz);
        if (wheelbase < 0.1f) wheelbase = DefaultWheelbase;
    }

    bool OwnBodyBetween(Transform wheel)
    {
        for (var t = wheel; t is not null && t != Transform; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody>() is not null) return true;
        return false;
    }

    public override void FixedUpdate()
    {
        EnsureGeometry();
        float dt = Time.FixedDeltaTime;

        if (shiftLeft > 0f)
        {
            shiftLeft -= dt;
            if (shiftLeft <= 1e-6f) { shiftLeft = 0f; Gear = pendingGear; }
        }

        if (CanControl) appliedSteering = Math.Clamp(Steering, -1f, 1f);
        float steerSum = 0f;
        int steering = 0;
        foreach (var w in wheels)
        {
            if (!w.Steers) continue;
            float a = appliedSteering * MaxSteerAngle * w.SteeringMultiplier;
            w.SteerAngle = a;
            steerSum += a;
            steering++;
        }
        SteerAngle = steering > 0 ? steerSum / steering : 0f;

        var b = body.OrNull();
        if (b is null || !b.GameObject.activeInHierarchy)
        {
            PoseWheels(0f, dt);
            return;
        }

        var fwd = Transform.Forward;
        float fl = MathF.Sqrt(fwd.X * fwd.X + fwd.Z * fwd.Z);
        float fx = fl > 1e-6f ? fwd.X / fl : 0f, fz = fl > 1e-6f ? fwd.Z / fl : 1f;
        var rearWorld = Transform.TransformPoint(rearAxleLocal);
        var vRear = b.GetPointVelocity(rearWorld);
        float v = vRear.X * fx + vRear.Z * fz;

        if (b.IsKinematic || !b.IsGrounded)
        {
            // frozen, or in the air: the wheels have nothing to push against
            forwardSpeed = b.IsKinematic ? 0f : v;
            appliedThrottle = appliedBrake = 0f;
            PoseWheels(forwardSpeed, dt);
            return;
        }

        float throttle = CanControl ? Math.Clamp(Throttle, 0f, 1f) : 0f;
        float brake = CanControl ? Math.Clamp(Brake, 0f, 1f) : 0f;
        bool inGear = EngineRunning && !Neutral && !IsShifting;
        if (AutoThrottle && CanControl && inGear && brake <= 0f) throttle = 1f;
        if (AutoThrottle && CanControl && EngineRunning && Neutral) brake = MathF.Max(brake, 1f);
        appliedThrottle = inGear ? throttle : 0f;
        appliedBrake = brake;

        int dir = Gear < 0 ? -1 : 1;
        float limit = (dir > 0 ? MaxSpeed : MathF.Min(MaxSpeed, MaxReverseSpeed)) / KmhPerMetrePerSecond;
        if (limit < 0f) limit = 0f;

        float next = v;
        bool pulling = inGear && throttle > 0f;
        if (pulling)
        {
            if (v * dir < -0.01f)
                next = MoveTowards(v, 0f, BrakeDeceleration * throttle * dt); // rolling against the gear: brake first
            else if (MathF.Abs(v) < limit)
                next = dir * MathF.Min(MathF.Abs(v) + Acceleration * throttle * dt, limit);
        }
        float decel = brake * BrakeDeceleration + (pulling ? 0f : CoastDeceleration);
        if (decel > 0f) next = MoveTowards(next, 0f, decel * dt);
        if (MathF.Abs(next) > limit && !(dir < 0 && next > 0f) && !(dir > 0 && next < 0f))
            next = MathF.CopySign(MathF.Max(limit, MathF.Abs(next) - BrakeDeceleration * dt), next); // over a lowered limit
        forwardSpeed = next;

        // bicycle model: rear axle along the heading, yaw rate from the steer angle
        float omega = BicycleModel.TurnRate(next, wheelbase, SteerAngle);
        var com = b.WorldCenterOfMass;
        float rx = com.X - rearWorld.X, rz = com.Z - rearWorld.Z;
        BicycleModel.PointVelocity(fx, fz, next, omega, rx, rz, out var vx, out var vz);
        b.Velocity = new Vector3(vx, b.Velocity.Y, vz);
        b.AngularVelocity = new Vector3(0f, omega, 0f);

        if (SemiAutomaticGear && Gear > 0 && !IsShifting)
        {
            float top = MathF.Max(MaxSpeed / KmhPerMetrePerSecond, 0.1f);
            float share = MathF.Min(MathF.Abs(next) / top, 0.999f) * GearCount;
            Gear = Math.Clamp(1 + (int)share, 1, Math.Max(1, GearCount));
            Revs = share - MathF.Floor(share);
        }
        else Revs = limit > 0f ? MathF.Min(MathF.Abs(next) / limit, 1f) : 0f;

        PoseWheels(next, dt);
    }

    void PoseWheels(float speed, float dt)
    {
        foreach (var w in wheels)
        {
            if (!w.IsAlive()) continue;
            float roll = w.RollAngle + speed / MathF.Max(w.Radius, 0.01f) * dt * MathX.Rad2Deg;
            roll -= MathF.Floor(roll / 360f) * 360f;
            w.MotorTorque = appliedThrottle * (Gear < 0 ? -1f : 1f);
            w.Pose(w.Steers ? w.SteerAngle : 0f, roll);
        }
    }

    static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}

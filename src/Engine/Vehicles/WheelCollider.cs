using System.Numerics;

namespace Engine.Vehicles;

/// <summary>
/// A wheel on the body it belongs to (the rigid body above it), on an object placed at the wheel's
/// centre. Each fixed step, after the components' FixedUpdate and before the physics, it finds the
/// ground under its lowest point and pushes the body there: motor torque drives, brake torque slows
/// the wheel (locking it when the torque is more than stops it), and the tyre holds sideways; the sum
/// is limited by grip, so a wheel spins or slides past it. Over no ground it does nothing and its
/// contact normal is zero. Everything runs in a fixed order on the fixed step, so the same inputs
/// give the same motion.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    float brakeTorque;
    float motorTorque;

    [NonSerializedField] internal WheelColliderSystem? system;
    [NonSerializedField] float spin;          // rad/s
    [NonSerializedField] float rollAngle;     // degrees, for the pose
    [NonSerializedField] WheelHit hit;
    [NonSerializedField] bool grounded;

    public float Radius { get; set; } = 0.4f;

    /// <summary>The wheel's own mass in kg, for how fast torque spins it up.</summary>
    public float Mass { get; set; } = 20f;

    /// <summary>How far below its rest the wheel still finds ground, in metres.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Grip along the tyre and across it (friction coefficients against the load).</summary>
    public float ForwardGrip { get; set; } = 1f;
    public float SidewaysGrip { get; set; } = 1.2f;

    /// <summary>Drive torque in N·m; negative drives backwards.</summary>
    public float MotorTorque
    {
        get => motorTorque;
        set => motorTorque = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Brake torque in N·m, never negative; any amount up to the largest float (a handbrake's) is fine.</summary>
    public float BrakeTorque
    {
        get => brakeTorque;
        set => brakeTorque = float.IsNaN(value) || value <= 0f ? 0f : MathF.Min(value, float.MaxValue);
    }

    /// <summary>Steer angle in degrees about the body's up axis, positive to the right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Wheel speed in revolutions per minute.</summary>
    public float Rpm => spin * 60f / (2f * MathF.PI);

    public bool IsGrounded => grounded;

    /// <summary>The body this wheel pushes: the nearest rigid body on this object or above it.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>The wheel's centre and its turn (steer, then roll) in world space.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        var parent = Transform.Parent;
        var baseRotation = parent is null ? Quaternion.Identity : parent.Rotation;
        rotation = baseRotation * MathX.Euler(0f, SteerAngle, 0f) * MathX.Euler(rollAngle, 0f, 0f);
    }

    /// <summary>The contact of the last fixed step; false (and a zero normal) over no ground.</summary>
    public bool GetGroundHit(out WheelHit wheelHit)
    {
        wheelHit = hit;
        return grounded;
    }

    internal override void OnAttached()
    {
        system = GameObject.world.GetSystem<WheelColliderSystem>();
        system.Register(this);
    }

    internal override void OnRemoved() => system?.Unregister(this);

    /// <summary>One fixed step of this wheel, carrying <paramref name="share"/> of the body's weight.</summary>
    internal void Step(Rigidbody body, PhysicsWorld physics, float share, float dt)
    {
        var up = Vector3.UnitY;
        var centre = Transform.Position;
        var bottom = centre - up * Radius;
        grounded = physics.TryGetGroundTop(bottom, SuspensionDistance, out float top);
        var bodyRotation = body.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, bodyRotation * MathX.Euler(0f, SteerAngle, 0f));
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float inertia = MathF.Max(1e-3f, 0.5f * Mass * Radius * Radius);
        float r = MathF.Max(1e-3f, Radius);

        if (!grounded || body.IsKinematic)
        {
            // a free wheel: the motor spins it, the brake stops it
            spin += motorTorque / inertia * dt;
            float brakeStep = MathF.Min(brakeTorque / inertia * dt, MathF.Abs(spin));
            spin -= MathF.CopySign(brakeStep, spin);
            hit = new WheelHit { Point = bottom, ForwardDir = forward, SidewaysDir = right };
            Roll(dt);
            return;
        }

        var contact = new Vector3(bottom.X, top, bottom.Z);
        var v = body.GetPointVelocity(contact);
        float vLong = Vector3.Dot(v, forward);
        float vLat = Vector3.Dot(v, right);
        float g = MathF.Abs(physics.Gravity.Y);
        float load = body.Mass * share * g;
        float massShare = body.Mass * share;

        // the force that would bring the contact to rest along and across the tyre within this step
        float stopLong = massShare * vLong / dt;
        float stopLat = massShare * vLat / dt;

        float drive = motorTorque / r;
        // braking opposes where the drive would take the contact this step, and at most stops it: past that
        // the wheel locks (compared as torques, so even the largest float does not overflow)
        float vAfter = vLong + drive * dt / MathF.Max(massShare, 1e-3f);
        float needTorque = MathF.Abs(massShare * vAfter / dt) * r;
        bool locked = brakeTorque > 0f && brakeTorque >= needTorque;
        float fLong = locked ? -stopLong : drive - MathF.CopySign(brakeTorque / r, vAfter);
        // several wheels share one body, so each takes back only part of the sideways motion per step
        float fLat = -stopLat * LateralRelaxation;
        float gripLong = ForwardGrip * load, gripLat = SidewaysGrip * load;
        // the friction ellipse: past it the tyre slides and passes on only what grip allows
        float usage = MathF.Sqrt(Sq(fLong / MathF.Max(gripLong, 1e-3f)) + Sq(fLat / MathF.Max(gripLat, 1e-3f)));
        float scale = usage > 1f ? 1f / usage : 1f;
        float appliedLong = fLong * scale, appliedLat = fLat * scale;

        body.AddForceAtPosition(forward * appliedLong + right * appliedLat, contact);

        // the tyre: rolling with the ground, locked under the brake, or spun up by the torque grip could not pass on
        if (locked) spin = 0f;
        else
        {
            float rolling = vLong / r;
            float excess = (fLong - appliedLong) * r;
            spin = scale < 1f && MathF.Abs(drive) > 0f ? spin + excess / inertia * dt : rolling;
            if (scale < 1f && MathF.Sign(spin - rolling) != MathF.Sign(drive) && drive != 0f) spin = rolling;
        }
        float surface = spin * r;
        hit = new WheelHit
        {
            Point = contact,
            Normal = up,
            ForwardDir = forward,
            SidewaysDir = right,
            Force = load,
            ForwardSlip = (surface - vLong) / MathF.Max(1f, MathF.Abs(vLong)),
            SidewaysSlip = vLat,
        };
        Roll(dt);
    }

    void Roll(float dt)
    {
        rollAngle = (rollAngle + spin * dt * MathX.Rad2Deg) % 360f;
    }

    const float LateralRelaxation = 0.5f;

    static float Sq(float x) => x * x;
}

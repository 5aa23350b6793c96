/*
 * Drives a car's wheel colliders and rigidbody from one steering, throttle and brake input, with
 * NewCarUserControl calling Move every physics step. Move shows the wheel poses, clamps the
 * inputs, then steers, applies torque or brakes, caps the speed and works out revs, gear,
 * downforce and traction. State carries over between calls: the traction step changes
 * m_CurrentTorque, which the next Move's drive step reads, and the revs and shift points depend on
 * m_GearNum. Start has to run first, as it finds the rigidbody and sets the starting torque.
 */
using System.Numerics;

namespace Game.Play.Demo;

public enum CarSteerType { FrontSteerWheels = 0, RearSteerWheels = 1, FourSteerWheels = 2 }
public enum CarDriveType { FrontWheelDrive = 0, RearWheelDrive = 1, FourWheelDrive = 2 }
public enum SpeedType { MPH = 0, KPH = 1 }

/// <summary>
/// A car on four wheel colliders (0, 1 front; 2, 3 rear): torque to the driven wheels, brakes, a
/// reverse drive, a top speed, downforce, traction control, a steering helper, and gears and revs
/// simulated for display. The first <see cref="colWheels"/> wheels show their colliders' poses and take
/// four-wheel torque and the brakes.
/// </summary>
public sealed class NewCarController : Behaviour
{
    const float MphPerMetrePerSecond = 2.23693629f;
    const float KphPerMetrePerSecond = 3.6f;

    /// <summary>
    /// At 0 no wheel mesh follows its collider, and ApplyDrive gives no four-wheel torque, foot
    /// brake or reverse drive; values above 4 count as 4.
    /// </summary>
    public int colWheels;
    public CarSteerType m_CarSteerType = CarSteerType.FrontSteerWheels;
    public CarDriveType m_CarDriveType = CarDriveType.FourWheelDrive;
    public WheelCollider?[] m_WheelColliders = new WheelCollider?[4];
    public GameObject?[] m_WheelMeshes = new GameObject?[4];
    public Vector3 m_CentreOfMassOffset;
    public float m_MaximumSteerAngle;
    public float m_SteerHelper;
    /// <summary>
    /// Sets both the torque held back at the start and the size of each later correction; 0 leaves
    /// the full torque untouched.
    /// </summary>
    public float m_TractionControl;
    public float m_FullTorqueOverAllWheels;
    public float m_ReverseTorque;
    public float m_MaxHandbrakeTorque = float.MaxValue;
    public float m_Downforce = 100f;
    public SpeedType m_SpeedType = SpeedType.MPH;
    public float m_Topspeed = 200f;
    public const int DefaultGears = 5;
    /// <summary>
    /// Shared by all cars, and used as a divisor, so it must be at least 1.
    /// </summary>
    public static int NoOfGears = DefaultGears;
    public float m_RevRangeBoundary = 1f;
    public float m_SlipLimit;
    public float m_BrakeTorque;

    [NonSerializedField] public float m_SteerAngle;
    [NonSerializedField] public int m_GearNum;
    [NonSerializedField] public float m_GearFactor;
    [NonSerializedField] public float m_OldRotation;
    /// <summary>
    /// Torque for the whole car, which ApplyDrive splits between the driven wheels.
    /// </summary>
    [NonSerializedField] public float m_CurrentTorque;
    [NonSerializedField] public Rigidbody? m_Rigidbody;

    public float CurrentSteerAngle => m_SteerAngle;
    /// <summary>
    /// In miles per hour whatever m_SpeedType is, and 0 without a rigidbody.
    /// </summary>
    public float CurrentSpeed => (m_Rigidbody?.Velocity.Length() ?? 0f) * MphPerMetrePerSecond;
    public float MaxSpeed => m_Topspeed;
    [field: NonSerializedField] public float Revs { get; private set; }
    [field: NonSerializedField] public float AccelInput { get; private set; }
    [field: NonSerializedField] public float BrakeInput { get; private set; }

    public override void Start()
    {
        if (m_WheelColliders[0]?.AttachedRigidbody is { } body) body.CenterOfMass = m_CentreOfMassOffset;
        m_MaxHandbrakeTorque = float.MaxValue;
        m_Rigidbody = GetComponent<Rigidbody>();
        // With a full torque of 2000 and traction control at 0.25 the car starts with 1500, and
        // AdjustTorque raises it from there.
        m_CurrentTorque = m_FullTorqueOverAllWheels * (1f - m_TractionControl);
    }

    /// <summary>
    /// Accel and footbrake may be the same signed value, as only its positive part drives and only
    /// its negative part brakes: 0.6 gives accel 0.6 and brake 0, -0.6 gives accel 0 and brake 0.6.
    /// Gear shifts and traction corrections advance per call, so the call rate changes how fast
    /// they act.
    /// </summary>
    public void Move(float steering, float accel, float footbrake, float handbrake)
    {
        for (int i = 0; i < colWheels && i < 4; i++)
        {
            if (m_WheelColliders[i] is not { } w || m_WheelMeshes[i] is not { } mesh) continue;
            w.GetWorldPose(out var position, out var rotation);
            mesh.Transform.Position = position;
            mesh.Transform.Rotation = rotation;
        }

        steering = Math.Clamp(steering, -1f, 1f);
        AccelInput = accel = Math.Clamp(accel, 0f, 1f);
        BrakeInput = footbrake = -1f * Math.Clamp(footbrake, -1f, 0f);
        handbrake = Math.Clamp(handbrake, 0f, 1f);

        m_SteerAngle = steering * m_MaximumSteerAngle;
        switch (m_CarSteerType)
        {
            case CarSteerType.FrontSteerWheels: Steer(0, 1); break;
            case CarSteerType.RearSteerWheels: Steer(2, 3); break;
            default: Steer(0, 1, 2, 3); break;
        }

        SteerHelper();
        ApplyDrive(accel, footbrake);
        CapSpeed();

        // Must follow ApplyDrive, which can write brake torque to the same rear wheels and would
        // replace the handbrake's.
        if (handbrake > 0f)
        {
            // the largest float times a fraction stays finite; the wheel takes any brake torque
            float hbTorque = handbrake * m_MaxHandbrakeTorque;
            if (m_WheelColliders[2] is { } w2) w2.BrakeTorque = hbTorque;
            if (m_WheelColliders[3] is { } w3) w3.BrakeTorque = hbTorque;
        }

        // Runs before GearChanging, so the revs belong to the gear held before this call's shift.
        CalculateRevs();
        GearChanging();
        AddDownForce();
        TractionControl();
    }

    /// <summary>Takes the drive off every wheel (the input was switched off), so a car left alone does not drive on.</summary>
    public void ReleaseDrive()
    {
        // Covers the whole array rather than the first colWheels, because SetMotor can drive
        // wheels beyond that count. Brake torque and steering angle stay as they were.
        foreach (var w in m_WheelColliders)
            if (w is not null) w.MotorTorque = 0f;
    }

    void Steer(params int[] wheels)
    {
        foreach (var i in wheels)
            if (m_WheelColliders[i] is { } w) w.SteerAngle = m_SteerAngle;
    }

    /// <summary>
    /// Turns the velocity along with the body, so the car slides less: yaw going from 30 to 32
    /// degrees with a helper of 0.5 turns the velocity by 1 degree. A change of 10 degrees or more,
    /// such as a wrap from 359 to 1, is only recorded.
    /// </summary>
    void SteerHelper()
    {
        var body = m_Rigidbody;
        if (body is null) return;
        for (int i = 0; i < 4; i++)
        {
            // a wheel off the ground: the helper must not turn the car in the air
            if (m_WheelColliders[i] is not { } w) return;
            w.GetGroundHit(out var hit);
            if (hit.Normal.LengthSquared() < 1e-10f) return;
        }
        float yaw = Transform.EulerAngles.Y;
        if (MathF.Abs(m_OldRotation - yaw) < 10f)
        {
            float turn = (yaw - m_OldRotation) * m_SteerHelper;
            body.Velocity = Vector3.Transform(body.Velocity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathX.Deg2Rad));
        }
        m_OldRotation = yaw;
    }

    void ApplyDrive(float accel, float footbrake)
    {
        switch (m_CarDriveType)
        {
            case CarDriveType.FourWheelDrive:
                float quarter = accel * (m_CurrentTorque / 4f);
                for (int i = 0; i < colWheels && i < 4; i++)
                    if (m_WheelColliders[i] is { } w) w.MotorTorque = quarter;
                break;
            case CarDriveType.FrontWheelDrive:
                SetMotor(accel * (m_CurrentTorque / 2f), 0, 1);
                break;
            default:
                SetMotor(accel * (m_CurrentTorque / 2f), 2, 3);
                break;
        }

        var body = m_Rigidbody;
        for (int i = 0; i < colWheels && i < 4; i++)
        {
            if (m_WheelColliders[i] is not { } w) continue;
            // Above 5 mph and within 50 degrees of straight ahead, the footbrake brakes. Otherwise
            // it replaces the drive torque set above with reverse torque, so holding it slows the
            // car first and then backs it up.
            bool rollingForward = body is not null && CurrentSpeed > 5f && MathX.Angle(Transform.Forward, body.Velocity) < 50f;
            if (rollingForward) w.BrakeTorque = m_BrakeTorque * footbrake;
            else if (footbrake > 0f)
            {
                // Brake torque left from rolling forward would hold the wheel against the reverse
                // torque.
                w.BrakeTorque = 0f;
                w.MotorTorque = -m_ReverseTorque * footbrake;
            }
        }
    }

    void SetMotor(float torque, int a, int b)
    {
        if (m_WheelColliders[a] is { } wa) wa.MotorTorque = torque;
        if (m_WheelColliders[b] is { } wb) wb.MotorTorque = torque;
    }

    /// <summary>
    /// Compares in the unit m_SpeedType names and converts back: a top speed of 200 in KPH caps the
    /// velocity at about 55.6 m/s, keeping its direction.
    /// </summary>
    void CapSpeed()
    {
        var body = m_Rigidbody;
        if (body is null) return;
        float factor = m_SpeedType == SpeedType.MPH ? MphPerMetrePerSecond : KphPerMetrePerSecond;
        var v = body.Velocity;
        float speed = v.Length() * factor;
        if (speed > m_Topspeed) body.Velocity = Vector3.Normalize(v) * (m_Topspeed / factor);
    }

    /// <summary>
    /// With five gears, gear 1 covers 0.2 to 0.4 of top speed, so 0.3 gives a target of 0.5.
    /// m_GearFactor closes a tenth of the gap in a 0.02 s step. Once it reaches 0.5, with a rev
    /// boundary of 1, revs run from 0.36 to 1 and show 0.68.
    /// </summary>
    void CalculateRevs()
    {
        float f = 1f / NoOfGears;
        float s = MaxSpeed == 0f ? 0f : MathF.Abs(CurrentSpeed / MaxSpeed);
        float target = MathX.InverseLerp(f * m_GearNum, f * (m_GearNum + 1), s);
        m_GearFactor += (target - m_GearFactor) * MathX.Clamp01(Time.DeltaTime * 5f);
        float g = m_GearNum / (float)NoOfGears;
        float low = m_RevRangeBoundary * (1f - (1f - g) * (1f - g));
        float high = (1f - g) * m_RevRangeBoundary + g;
        Revs = (1f - m_GearFactor) * low + m_GearFactor * high;
    }

    /// <summary>
    /// Shifts at most one gear per call: at half of top speed, gear 0 of five needs two calls to
    /// reach gear 2. A speed exactly on a boundary keeps the gear.
    /// </summary>
    void GearChanging()
    {
        float f = 1f / NoOfGears;
        float s = MaxSpeed == 0f ? 0f : MathF.Abs(CurrentSpeed / MaxSpeed);
        float up = f * (m_GearNum + 1);
        float down = f * m_GearNum;
        if (m_GearNum > 0 && s < down) m_GearNum--;
        if (s > up && m_GearNum < NoOfGears - 1) m_GearNum++;
    }

    /// <summary>
    /// Grows with speed and pushes along the car's own down axis: 100 at 20 m/s gives 2000.
    /// </summary>
    void AddDownForce()
    {
        if (m_WheelColliders[0]?.AttachedRigidbody is not { } body) return;
        body.AddForce(-Transform.Up * m_Downforce * body.Velocity.Length());
    }

    void TractionControl()
    {
        switch (m_CarDriveType)
        {
            case CarDriveType.FourWheelDrive:
                // Each wheel corrects the same m_CurrentTorque, so one call can move it by up to
                // four steps.
                for (int i = 0; i < 4; i++) AdjustTorque(i);
                break;
            case CarDriveType.RearWheelDrive:
                AdjustTorque(2);
                AdjustTorque(3);
                break;
            default:
                AdjustTorque(0);
                AdjustTorque(1);
                break;
        }
    }

    void AdjustTorque(int wheel)
    {
        if (m_WheelColliders[wheel] is not { } w) return;
        w.GetGroundHit(out var hit);
        // The zero test comes before the subtraction, so torque can dip just below zero; the next
        // correction then adds a step even if the wheel still slips.
        if (hit.ForwardSlip >= m_SlipLimit && m_CurrentTorque >= 0f) m_CurrentTorque -= 10f * m_TractionControl;
        else
        {
            m_CurrentTorque += 10f * m_TractionControl;
            if (m_CurrentTorque > m_FullTorqueOverAllWheels) m_CurrentTorque = m_FullTorqueOverAllWheels;
        }
    }
}

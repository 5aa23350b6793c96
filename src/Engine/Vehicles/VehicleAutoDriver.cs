using System.Numerics;

namespace Engine.Vehicles;

/// <summary>
/// A computer driver: full throttle along the lane from where it was switched on toward a target,
/// steering back onto the lane, and braking once past the target. It becomes its vehicle's input when
/// switched on, and drives only while the vehicle can be controlled, so a race start can hold it back.
/// </summary>
public sealed class VehicleAutoDriver : Behaviour, IVehicleInput
{
    [NonSerializedField] Vector3 laneStart;
    [NonSerializedField] bool laneSet;

    /// <summary>The vehicle driven; the one on this object when none is given.</summary>
    public VehicleController? Vehicle { get; set; }

    public Transform? Target { get; set; }

    /// <summary>How far ahead on the lane the driver aims, in metres.</summary>
    public float LookAhead { get; set; } = 8f;

    public bool BrakeAtTarget { get; set; } = true;

    /// <summary>True once the vehicle has passed the target.</summary>
    [field: NonSerializedField] public bool Arrived { get; private set; }

    [field: NonSerializedField] public float Steering { get; private set; }
    [field: NonSerializedField] public float Throttle { get; private set; }
    [field: NonSerializedField] public float Brake { get; private set; }

    public override void OnEnable()
    {
        Vehicle ??= GetComponent<VehicleController>();
        if (Vehicle is { } v) v.Input = this;
        laneSet = false;
        Arrived = false;
    }

    public override void FixedUpdate()
    {
        var v = Vehicle.OrNull();
        var target = Target.OrNull();
        if (v is null || target is null || !v.CanControl) return;
        var pos = v.Transform.Position;
        if (!laneSet)
        {
            laneStart = pos;
            laneSet = true;
        }
        var lane = target.Position - laneStart;
        lane.Y = 0f;
        float length = lane.Length();
        if (length < 1e-3f) return;
        var dir = lane / length;
        var along = Vector3.Dot(pos - laneStart, dir);
        if (along >= length)
        {
            Arrived = true;
            Throttle = 0f;
            Brake = BrakeAtTarget ? 1f : 0f;
            Steering = 0f;
            return;
        }
        if (v.Gear < 0 && !v.IsShifting) v.ShiftGear(1);
        v.Neutral = false;
        Throttle = 1f;
        Brake = 0f;
        var aim = laneStart + dir * MathF.Min(along + LookAhead, length);
        var local = v.Transform.InverseTransformDirection(aim - pos);
        float ld = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        if (ld < 1e-3f) { Steering = 0f; return; }
        // pure pursuit: the steer angle whose arc passes through the aim point
        float alpha = MathF.Atan2(local.X, local.Z);
        float steer = MathF.Atan(2f * v.Wheelbase * MathF.Sin(alpha) / ld) * MathX.Rad2Deg;
        Steering = v.MaxSteerAngle > 0f ? Math.Clamp(steer / v.MaxSteerAngle, -1f, 1f) : 0f;
    }
}

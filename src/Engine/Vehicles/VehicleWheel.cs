using System.Numerics;

namespace Engine.Vehicles;

/// <summary>
/// One wheel of a vehicle, on an object placed at the wheel's centre. Steering wheels turn by the
/// vehicle's steer angle times <see cref="SteeringMultiplier"/>; every wheel rolls with the speed.
/// The vehicle turns <see cref="Model"/> (or this object) about its parent's axes.
/// </summary>
public sealed class VehicleWheel : Behaviour
{
    [NonSerializedField] Quaternion restRotation;
    [NonSerializedField] bool restTaken;

    /// <summary>A front wheel that steers.</summary>
    public bool Steers { get; set; }

    /// <summary>Scales this wheel's share of the steering; -1 turns it the other way.</summary>
    public float SteeringMultiplier { get; set; } = 1f;

    public float Radius { get; set; } = 0.4f;

    /// <summary>The visual that turns and rolls; this object when none is given.</summary>
    public Transform? Model { get; set; }

    /// <summary>Current steer angle in degrees (positive to the right).</summary>
    [field: NonSerializedField] public float SteerAngle { get; internal set; }

    /// <summary>Accumulated roll in degrees.</summary>
    [field: NonSerializedField] public float RollAngle { get; internal set; }

    /// <summary>Drive torque share; the vehicle writes it every step from the throttle (it only informs).</summary>
    public float MotorTorque { get; set; }

    public Vector3 WorldPosition => Transform.Position;

    internal void Pose(float steerDegrees, float rollDegrees)
    {
        SteerAngle = steerDegrees;
        RollAngle = rollDegrees;
        var target = Model.OrNull() ?? Transform;
        if (!restTaken)
        {
            restRotation = target.LocalRotation;
            restTaken = true;
        }
        target.LocalRotation = MathX.Euler(rollDegrees, steerDegrees, 0f) * restRotation;
    }
}

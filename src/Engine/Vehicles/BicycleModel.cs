namespace Engine.Vehicles;

/// <summary>
/// The vehicle's motion without lateral slip: the rear axle moves along the heading and the yaw rate
/// is speed / wheelbase × tan(steer angle). The controller drives its body by it every physics step,
/// and the drawn paths step it ahead the same way.
/// </summary>
public static class BicycleModel
{
    /// <summary>Yaw rate in rad/s for a rear-axle speed (m/s, negative backing) and a steer angle in degrees.</summary>
    public static float TurnRate(float speed, float wheelbase, float steerDegrees) =>
        speed / wheelbase * MathF.Tan(steerDegrees * MathX.Deg2Rad);

    /// <summary>
    /// The velocity of a point (<paramref name="rx"/>, <paramref name="rz"/>) from the rear axle (the
    /// centre of mass) when the rear axle moves at <paramref name="speed"/> along the heading
    /// (<paramref name="fx"/>, <paramref name="fz"/>) and the body turns at <paramref name="omega"/>.
    /// </summary>
    public static void PointVelocity(float fx, float fz, float speed, float omega, float rx, float rz, out float vx, out float vz)
    {
        vx = fx * speed + omega * rz;
        vz = fz * speed - omega * rx;
    }
}

using System.Numerics;

namespace Engine.Vehicles;

/// <summary>Where a wheel touches the ground at the last fixed step, and how it slips there.</summary>
public struct WheelHit
{
    public Vector3 Point;
    /// <summary>The ground's up direction at the contact; zero when the wheel is over no ground.</summary>
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    /// <summary>Load on the wheel in newtons.</summary>
    public float Force;
    /// <summary>Tyre surface speed less ground speed along the wheel, over the ground speed (at least 1 m/s): positive spinning, negative locked.</summary>
    public float ForwardSlip;
    /// <summary>Sideways ground speed at the contact in m/s.</summary>
    public float SidewaysSlip;
}

using System.Numerics;

namespace Game.Play.Guide;

/// <summary>
/// The reverse line: while the truck is in reverse, a line on the ground shows where the trailer's
/// axle will go if the steering is held where it is (on a truck without a trailer, where its rear
/// axle will go). It is rebuilt every frame; it ends where the trailer would turn back against its
/// own motion (with <see cref="cutAtPivot"/>), once it is longer than <see cref="maxLineLength"/>, or
/// after <see cref="maxSteps"/> points.
/// </summary>
public class Predictor : Behaviour
{
    public float maxLineLength = 50f;
    public int maxSteps = 250;
    public float simDistance = 0.5f;
    public bool cutAtPivot = true;
    public VehicleWheel? frontLeftWheel, frontRightWheel;
    public Transform? rearLeftWheel, rearRightWheel;
    public Transform? trailerLeftWheel, trailerRightWheel;
    public LineRenderer? line;
    public DashboardGearControl? car;

    [NonSerializedField] protected readonly Simulation simulation = new();
    [NonSerializedField] protected Vector3[] points = [];

    public override void Start()
    {
        // room for the whole line now: the first shift into reverse comes in play
        if (points.Length < maxSteps) points = new Vector3[Math.Max(0, maxSteps)];
        if (line.OrNull() is { } l)
        {
            l.PositionCount = points.Length;
            l.PositionCount = 0;
        }
        // a rig switched on by the shift into reverse draws from that frame on
        if (!car.IsAlive()) car = GameObject.FindObjectOfType<DashboardGearControl>();
    }

    public override void Update()
    {
        if (!car.IsAlive())
        {
            car = GameObject.FindObjectOfType<DashboardGearControl>();
            return;
        }
        if (car!.gearDirection == GearControl.Reverse) DoSimulation();
        else if (line.OrNull() is { } l) l.PositionCount = 0;
    }

    /// <summary>Rebuilds the line from where the truck stands now.</summary>
    public void DoSimulation()
    {
        var l = line.OrNull();
        if (l is null || !Begin(reverse: true)) return;
        int kept = maxSteps;
        float length = 0f;
        for (int step = 0; step < maxSteps; step++)
        {
            bool keptDirection = simulation.StepReverse(simDistance, out points[step]);
            if (!keptDirection && cutAtPivot) { kept = step; break; }
            if (step > 0) length += Vector3.Distance(points[step - 1], points[step]);
            if (simDistance * step > maxLineLength && length > maxLineLength) { kept = step; break; }
        }
        l.SetPositions(points.AsSpan(0, kept));
    }

    /// <summary>Makes the rebuild's simulation from the wheels; false (and no line) when a wheel is missing.</summary>
    protected bool Begin(bool reverse)
    {
        var fl = frontLeftWheel.OrNull();
        var fr = frontRightWheel.OrNull();
        var rl = rearLeftWheel.OrNull();
        var rr = rearRightWheel.OrNull();
        if (fl is null || fr is null || rl is null || rr is null)
        {
            line.OrNull()?.SetPositions(ReadOnlySpan<Vector3>.Empty);
            return false;
        }
        if (points.Length < maxSteps) points = new Vector3[Math.Max(0, maxSteps)];
        var rear = (rl.Position + rr.Position) / 2f;
        var tl = trailerLeftWheel.OrNull();
        var tr = trailerRightWheel.OrNull();
        var trailerPoint = tl is not null && tr is not null ? (tl.Position + tr.Position) / 2f : rear;
        simulation.Begin((fl.Transform.Position + fr.Transform.Position) / 2f, rear, trailerPoint, fl.SteerAngle);

        var vehicle = fl.GetComponentInParent<VehicleController>();
        if (vehicle is null) return true;
        var cab = vehicle.Body;
        float top = (reverse ? MathF.Min(vehicle.MaxSpeed, vehicle.MaxReverseSpeed) : vehicle.MaxSpeed) / VehicleController.KmhPerMetrePerSecond;
        simulation.Cab(vehicle.Transform, cab is not null ? cab.WorldCenterOfMass : vehicle.Transform.Position, top, Time.FixedDeltaTime);
        if (!reverse) return true;

        var hitch = vehicle.GetComponent<TrailerHitch>();
        var trailer = hitch?.Trailer.OrNull();
        if (hitch is null || trailer is null || !trailer.GameObject.ActiveInHierarchy) return true;
        if (hitch.Rule is not { } rule) return true;
        if (trailer.GetComponent<FakeTrailer>() is { active: true }) simulation.Carried(rule, vehicle.Transform, trailer.Transform);
        else simulation.Towed(rule, trailer.Transform);
        return true;
    }
}

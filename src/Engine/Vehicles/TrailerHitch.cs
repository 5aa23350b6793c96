using System.Numerics;

namespace Engine.Vehicles;

/// <summary>
/// Tows a trailer behind the vehicle on this object. The hitch sits at the rear axle unless
/// <see cref="HitchPoint"/> says otherwise; the trailer's axle keeps its distance from the hitch and
/// the trailer faces the hitch at every step (the <see cref="TowingRule"/>, which the drawn reverse path steps ahead too). Backing with
/// the wheel turned folds the trailer round until it stops at <see cref="MaxAngle"/>. A towed trailer
/// does not collide with the vehicle, and its contacts are reported to the vehicle's object too.
/// </summary>
public sealed class TrailerHitch : Behaviour
{
    [NonSerializedField] HitchJoint? joint;
    [NonSerializedField] Rigidbody? measuredFor;

    /// <summary>The towed body.</summary>
    public Rigidbody? Trailer { get; set; }

    /// <summary>The hitch in this object's local space; the rear axle of the vehicle when none is given.</summary>
    public Vector3? HitchPoint { get; set; }

    /// <summary>The trailer's axle in the trailer's local space; the middle of its wheels when none is given.</summary>
    public Vector3? TrailerAxle { get; set; }

    /// <summary>Largest angle in degrees between trailer and vehicle (where the trailer would touch the cab).</summary>
    public float MaxAngle { get; set; } = 85f;

    public bool ConnectOnStart { get; set; } = true;

    public bool IsConnected => joint is not null && Trailer.IsAlive();

    /// <summary>Distance from the trailer's axle to the hitch, measured when first connected.</summary>
    public float Length => joint?.Rule.Length ?? 0f;

    /// <summary>Signed angle of the trailer's heading against the vehicle's, in degrees (positive: trailer turned right).</summary>
    public float Angle
    {
        get
        {
            var t = Trailer.OrNull();
            if (t is null) return 0f;
            float a = Rigidbody.YawOf(t.Transform.Rotation) - Rigidbody.YawOf(Transform.Rotation);
            return HitchJoint.Wrap(a) * MathX.Rad2Deg;
        }
    }

    /// <summary>The hitch in the world.</summary>
    public Vector3 HitchWorld => Transform.TransformPoint(HitchLocal());

    public override void Start()
    {
        if (ConnectOnStart && Trailer.IsAlive()) Connect();
    }

    /// <summary>
    /// Hitches <see cref="Trailer"/>. The geometry (hitch length and kingpin) is measured from where the
    /// trailer stands the first time; later connections reuse it and pull the trailer into place.
    /// </summary>
    public void Connect()
    {
        var cab = GetComponent<Rigidbody>();
        var trailer = Trailer.OrNull();
        if (cab is null || trailer is null)
        {
            EngineLog.Warning($"{Name}: a hitch needs a Rigidbody on its own object and a trailer body to connect.", this);
            return;
        }
        if (trailer == cab) throw new InvalidOperationException("A vehicle cannot tow itself.");
        var world = cab.world!;
        if (joint is null || measuredFor != trailer) Measure(cab, trailer);
        joint!.Rule = joint.Rule with { MaxAngle = FoldLimit };
        world.Register(joint);
        trailer.reportTo = cab;
        trailer.wheeled = true;
    }

    /// <summary>Lets the trailer go: it becomes a free body that slides to a stop.</summary>
    public void Release()
    {
        if (joint is null) return;
        joint.Cab?.world?.Unregister(joint);
        if (joint.Trailer.IsAlive())
        {
            joint.Trailer.reportTo = null;
            joint.Trailer.wheeled = false;
        }
        var kept = joint;
        joint = null;
        // keep the measured geometry for a later Connect
        parked = kept;
    }

    [NonSerializedField] HitchJoint? parked;

    void Measure(Rigidbody cab, Rigidbody trailer)
    {
        if (parked is not null && parked.Trailer == trailer && parked.Cab == cab)
        {
            joint = parked;
            parked = null;
            measuredFor = trailer;
            return;
        }
        cab.SyncFromTransform();
        trailer.SyncFromTransform();
        joint = new HitchJoint { Cab = cab, Trailer = trailer, Rule = MeasureRule(cab, trailer) };
        measuredFor = trailer;
    }

    TowingRule MeasureRule(Rigidbody cab, Rigidbody trailer)
    {
        var hitch = Transform.TransformPoint(HitchLocal());
        var axle = TrailerAxle is { } a ? trailer.Transform.TransformPoint(a) : WheelCentre(trailer);
        ToBody(cab, hitch, out var hitchX, out var hitchZ);
        ToBody(trailer, axle, out var axleX, out var axleZ);
        ToBody(trailer, hitch, out var pinX, out var pinZ);
        float dx = hitch.X - axle.X, dz = hitch.Z - axle.Z;
        return new TowingRule
        {
            HitchX = hitchX, HitchZ = hitchZ, AxleX = axleX, AxleZ = axleZ,
            Length = MathF.Sqrt(dx * dx + dz * dz),
            PinAngle = MathF.Atan2(pinX - axleX, pinZ - axleZ),
            MaxAngle = FoldLimit,
        };
    }

    float FoldLimit => Math.Clamp(MaxAngle, 0f, 179f) * MathX.Deg2Rad;

    /// <summary>
    /// The rule the trailer is towed by: the connected one, the one kept while it is let go, or, before
    /// the first connection, one measured from where the trailer stands now. None without a trailer or a body.
    /// </summary>
    public TowingRule? Rule
    {
        get
        {
            if ((joint ?? parked) is { } j) return j.Rule with { MaxAngle = FoldLimit };
            var cab = GetComponent<Rigidbody>();
            var trailer = Trailer.OrNull();
            if (cab is null || trailer is null || trailer == cab) return null;
            cab.SyncFromTransform();
            trailer.SyncFromTransform();
            return MeasureRule(cab, trailer);
        }
    }

    Vector3 HitchLocal()
    {
        if (HitchPoint is { } p) return p;
        var v = GetComponent<VehicleController>();
        return v is not null ? v.RearAxleLocal : Vector3.Zero;
    }

    static Vector3 WheelCentre(Rigidbody trailer)
    {
        var wheels = trailer.GameObject.GetComponentsInChildren<VehicleWheel>(includeInactive: true);
        if (wheels.Length == 0) return trailer.Transform.Position;
        var sum = Vector3.Zero;
        foreach (var w in wheels) sum += w.Transform.Position;
        return sum / wheels.Length;
    }

    static void ToBody(Rigidbody b, Vector3 world, out float lx, out float lz)
    {
        float dx = world.X - b.px, dz = world.Z - b.pz;
        float s = MathF.Sin(b.yaw), c = MathF.Cos(b.yaw);
        lx = dx * c - dz * s;
        lz = dx * s + dz * c;
    }

    public override void OnDestroy() => Release();
}

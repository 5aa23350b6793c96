using System.Numerics;

namespace Game.Play.Cameras;

/// <summary>
/// The level camera: follows a target (the truck's cab, or the transport during the intro) from an
/// offset and looks at it. In the dynamic mode it also knows the parking spot: the nearer the truck,
/// the more it swings to a high point set by the spot's direction and looks down between the two.
/// Following the player's rig, it then moves as little as needed to keep the whole rig and the spot in
/// the play area above the driving controls (<see cref="CameraFraming"/>).
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public const string TractorId = "TRACTOR";

    static SceneRef<CameraFollow> instanceRef;

    public Transform? target;
    public Transform? targetDestination;
    public Vector3 offset = new(0f, 13.5f, 22.4f);
    public Vector3 lookOffset;
    public bool usePhysicsStep;
    public float speed = 5f;
    public float altLookOffset = 0.1f;
    public float tractorZoomAmount = 0.1f;
    public float carDestinationLookBias;
    public bool LerpStop;
    [NonSerializedField] public Transform? startTarget;
    [NonSerializedField] public Vector3 startOffset, startLookOffset;
    [NonSerializedField] public Vector3 velocity;
    /// <summary>The framing move added after the follow, taken off again before the next one, so the follow's own path stays smooth.</summary>
    [NonSerializedField] Vector3 framed;
    [NonSerializedField] readonly List<Vector3> framedPoints = new(64);
    [NonSerializedField] readonly List<BoxCollider> framedBoxes = new(16);

    public static CameraFollow? instance => instanceRef.Value;

    public override void Awake() => instanceRef.Set(this);

    /// <summary>Follows <paramref name="t"/>, or the player's vehicle when none is given.</summary>
    public void setTarget(Transform? t)
    {
        EngineLog.Debug("Setting Target!");
        t ??= PlayerVehicle.Current?.Transform ?? GameObject.FindObjectOfType<VehicleController>()?.Transform;
        if (t is not null) target = t;
        var spot = GameObject.FindObjectOfType<WinTrigger>();
        if (spot is not null) targetDestination = spot.Transform;
    }

    public override void LateUpdate()
    {
        if (!usePhysicsStep) Follow(Time.DeltaTime);
    }

    public override void FixedUpdate()
    {
        if (usePhysicsStep) Follow(Time.FixedDeltaTime);
    }

    void Follow(float dt)
    {
        var t = target.OrNull();
        if (t is not null && PlayerReferences.instance is not null) Refresh(t.Position, dt);
    }

    public void RefreshInstant(Vector3 p)
    {
        Transform.Position = p + offset;
        Transform.LookAt(p + lookOffset);
    }

    public void SetOverrideTarget(Transform newTarget, Vector3? newOffset = null, Vector3? newLookOffset = null)
    {
        startTarget = target;
        startOffset = offset;
        startLookOffset = lookOffset;
        target = newTarget;
        if (newOffset is { } o) offset = o;
        if (newLookOffset is { } l) lookOffset = l;
    }

    public void CancelOverride()
    {
        target = startTarget;
        offset = startOffset;
        lookOffset = startLookOffset;
    }

    void Refresh(Vector3 p, float dt)
    {
        var destination = targetDestination.OrNull();
        if (destination is null) return;
        Transform.Position -= framed;
        framed = Vector3.Zero;
        var d = destination.Position;
        var f = destination.Forward;
        float e = MathF.Min(Vector3.Distance(p, d) / 40f, 1f);
        float zoom = Math.Clamp(1.5f * e, 0.75f, 1.5f);
        bool dynamic = ABTestManager.useDynamicCamera;
        var o = dynamic
            ? Vector3.Lerp(zoom * offset, new Vector3(20f * f.X, 20f, 20f * f.Z), Clamp01(1f - e + altLookOffset))
            : offset;
        // the tractor is small: the camera comes a little closer
        if (dynamic && PlayerReferences.instance?.truckType == TractorId) o += Transform.Forward * tractorZoomAmount;
        var wanted = p + o;
        Transform.Position = LerpStop
            ? MathX.SmoothDamp(Transform.Position, wanted, ref velocity, dt * speed, dt)
            : Vector3.Lerp(Transform.Position, wanted, Clamp01(dt * speed));
        var look = dynamic ? Vector3.Lerp(p, d, Clamp01(carDestinationLookBias)) + new Vector3(0f, -13.5f * e, 0f) : p;
        Transform.LookAt(look);
        Frame(destination);
    }

    void Frame(Transform spot)
    {
        var vehicle = PlayerVehicle.Current;
        var camera = ownCamera.OrNull() ?? (ownCamera = GetComponent<Camera>());
        var t = target.OrNull();
        if (vehicle is null || camera is null || t is null || t.Root != vehicle.Transform.Root) return;
        var points = CameraFraming.Points(vehicle, spot, framedPoints, framedBoxes);
        var tr = Transform;
        framed = CameraFraming.Correction(tr.Position, tr.Right, tr.Up, tr.Forward, camera.FieldOfView, CameraFraming.PlayArea(), points);
        tr.Position += framed;
    }

    [NonSerializedField] Camera? ownCamera;

    static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}

using System.Collections;
using System.Numerics;

namespace Game.Play.Traffic;

/// <summary>
/// Traffic on a road: a vehicle starts along <see cref="path"/> every <see cref="spawnInterval"/>
/// seconds and drives it at <see cref="speed"/>, moved on each physics step and removed at the end.
/// A light over the road turns red as a vehicle starts, green after <see cref="RedLightTime"/> with
/// a countdown to the next one, amber for the last 30 %. The road's centre and side lines are drawn
/// along the path. When a vehicle hits the player the traffic backs off for three seconds and then
/// stands for the rest of the level. The vehicles are copied while the level loads and parked out
/// of the scene between trips, so the road makes nothing while the player drives.
/// </summary>
public sealed class MovingObstacleSpawner : Behaviour
{
    const float CrashSeconds = 3f;
    const float LineLift = 0.01f;
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Amber = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>A vehicle on the road.</summary>
    public sealed class MovingObstacle
    {
        public float currentDistance;
        public Transform? transform;
        public Rigidbody? rb;
    }

    /// <summary>The traffic vehicle; each copy carries a rigid body and a <see cref="CollisionEvent"/>.</summary>
    public Template? objectToSpawn;
    public SimpleVectorPath? path;
    public LineRenderer? centerLine;
    public LineRenderer? leftLine;
    public LineRenderer? rightLine;
    public Outline? outline;
    public bool reverseOnCrash = true;
    public float spawnInterval = 3f;
    public float RedLightTime = 3f;
    public float speed = 3f;
    public float roadLineOffset;
    public float lineResolution = 20f;
    public Text? NextVehicleIndicator;
    /// <summary>Where the countdown stands over the road when the level brings no label of its own.</summary>
    public Transform? indicatorAnchor;
    public GameObject? green;
    public GameObject? amber;
    public GameObject? red;
    public bool isActive = true;
    public bool crashed;
    public bool stopAll;
    [NonSerializedField] public List<MovingObstacle> currentObjects = new();
    [NonSerializedField] public List<MovingObstacle> currentObjectsCompleteQueue = new();
    public bool spawnLoopStarted;

    [NonSerializedField] SimpleAnimation.Animation? countdown;
    [NonSerializedField] readonly Stack<MovingObstacle> parked = new();
    [NonSerializedField] GameObject? parking;
    // made with the road, so a trip's light and countdown allocate nothing while the player drives
    [NonSerializedField] Action? showNext;
    [NonSerializedField] Action<float>? countdownFrame;
    [NonSerializedField] WaitForSeconds? interval;
    [NonSerializedField] string[] counts = [];

    public override void Start()
    {
        DrawRoadLines();
        if (NextVehicleIndicator is null && indicatorAnchor is not null) NextVehicleIndicator = WorldLabel.Create(indicatorAnchor);
        int vehicles = VehiclesOnTheRoad();
        for (int i = vehicles; i > 0; i--) parked.Push(MakeVehicle());
        currentObjects.EnsureCapacity(vehicles);
        currentObjectsCompleteQueue.EnsureCapacity(vehicles);
        showNext = TimeNextVehicleUI;
        countdownFrame = CountdownFrame;
        int most = (int)Math.Round(Math.Clamp(spawnInterval - RedLightTime, 0f, 60f), MidpointRounding.ToEven);
        counts = new string[most + 1];
        for (int i = 0; i <= most; i++) counts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The most vehicles driving at once: one starts every interval and each drives the whole path.</summary>
    int VehiclesOnTheRoad()
    {
        if (objectToSpawn is null) return 0;
        if (path is null || speed <= 0f || spawnInterval <= 0f) return 1;
        // one more for a vehicle that starts in the frame before another leaves
        return Math.Clamp((int)MathF.Ceiling(path.totalLength / speed / spawnInterval) + 1, 1, 16);
    }

    /// <summary>A parked copy of the vehicle: asleep under an inactive object until its first trip.</summary>
    MovingObstacle MakeVehicle()
    {
        if (!parking.IsAlive())
        {
            parking = new GameObject(Name + " (parked traffic)");
            parking.SetActive(false);
        }
        var copy = objectToSpawn!.Instantiate(parking.Transform);
        // off on its own too, so taking it out of the parking never wakes it before it is placed
        copy.SetActive(false);
        var events = copy.GetComponent<CollisionEvent>() ?? copy.AddComponent<CollisionEvent>();
        events.onCollision.AddListener(OnCrash);
        return new MovingObstacle { transform = copy.Transform, rb = copy.GetComponent<Rigidbody>() };
    }

    public override void FixedUpdate()
    {
        if (!spawnLoopStarted) StartRoutine(SpawnLoop());
        if (stopAll || path is null) return;
        float length = path.totalLength;
        float step = speed * Time.FixedDeltaTime;
        foreach (var o in currentObjects)
        {
            o.currentDistance += step;
            var (position, direction) = path.GetPositionAndDirection(o.currentDistance);
            if (o.rb.IsAlive())
            {
                o.rb.MovePosition(position);
                if (direction != Vector3.Zero) o.rb.MoveRotation(MathX.LookRotation(direction));
            }
            if (o.currentDistance >= length) currentObjectsCompleteQueue.Add(o);
        }
        foreach (var done in currentObjectsCompleteQueue)
        {
            currentObjects.Remove(done);
            Park(done);
        }
        currentObjectsCompleteQueue.Clear();
    }

    IEnumerator SpawnLoop()
    {
        while (isActive)
        {
            if (!spawnLoopStarted)
            {
                spawnLoopStarted = true;
                yield return WaitForEndOfFrame.Instance;
            }
            Spawn();
            // a countdown still running would light amber beside the new red; it is not heard from again
            if (countdown is { } running)
            {
                running.Stop();
                running.onFrame = null;
            }
            SetLight(red: true, amber: false, green: false, Red);
            // the countdown's last "0" would read as "go"; it comes back with the green
            var label = NextVehicleIndicator.OrNull();
            if (label is not null) label.Value = "";
            CInvoker.InvokeDelayed(showNext ??= TimeNextVehicleUI, RedLightTime);
            if (interval is null || interval.Seconds != spawnInterval) interval = new WaitForSeconds(spawnInterval);
            yield return interval;
        }
    }

    void Spawn()
    {
        if (objectToSpawn is null) return;
        // placed at the road's start, so it never shows for a frame where the template stands
        var (position, direction) = path is not null ? path.GetPositionAndDirection(0f) : (Transform.Position, Vector3.UnitZ);
        var rotation = direction == Vector3.Zero ? Quaternion.Identity : MathX.LookRotation(direction);
        MovingObstacle vehicle;
        do vehicle = parked.Count > 0 ? parked.Pop() : MakeVehicle();
        while (!vehicle.transform.IsAlive());
        var t = vehicle.transform;
        t.SetParent(null, false);
        t.SetPositionAndRotation(position, rotation);
        // a parked body may still hold the move of its last trip's final step
        if (vehicle.rb.IsAlive())
        {
            vehicle.rb.MovePosition(position);
            vehicle.rb.MoveRotation(rotation);
        }
        vehicle.currentDistance = 0f;
        t.GameObject.SetActive(true);
        currentObjects.Add(vehicle);
    }

    /// <summary>A vehicle at the road's end leaves the scene at once and waits for its next trip.</summary>
    void Park(MovingObstacle vehicle)
    {
        var t = vehicle.transform;
        if (!t.IsAlive()) return;
        t.GameObject.SetActive(false);
        if (parking.IsAlive()) t.SetParent(parking.Transform, false);
        parked.Push(vehicle);
    }

    /// <summary>Green, then a countdown to the next vehicle; amber for its last 30 %.</summary>
    public void TimeNextVehicleUI()
    {
        if (!this.IsAlive()) return;
        SetLight(red: false, amber: false, green: true, Green);
        countdown = SimpleAnimation.AnimateLinear(spawnInterval - RedLightTime, countdownFrame ??= CountdownFrame, null);
    }

    void CountdownFrame(float t)
    {
        if (!this.IsAlive()) return;
        if (t > 0.7f)
        {
            green.OrNull()?.SetActive(false);
            amber.OrNull()?.SetActive(true);
            if (outline.IsAlive()) outline.Color = Amber;
        }
        var label = NextVehicleIndicator.OrNull();
        if (label is null) return;
        int left = (int)Math.Round((1f - t) * (spawnInterval - RedLightTime), MidpointRounding.ToEven);
        label.Value = left >= 0 && left < counts.Length ? counts[left] : left.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A vehicle hit the player: no more traffic; what is on the road backs off (or stops) and then stands for good.</summary>
    public void OnCrash()
    {
        if (crashed) return;
        isActive = false;
        crashed = true;
        SimpleAnimation.AnimateLinear(CrashSeconds, _ =>
        {
            if (this.IsAlive()) speed = reverseOnCrash ? -1f : 0f;
        }, () =>
        {
            if (!this.IsAlive()) return;
            stopAll = true;
            speed = 0f;
        });
    }

    void SetLight(bool red, bool amber, bool green, Color color)
    {
        this.red.OrNull()?.SetActive(red);
        this.amber.OrNull()?.SetActive(amber);
        this.green.OrNull()?.SetActive(green);
        if (outline.IsAlive()) outline.Color = color;
    }

    void DrawRoadLines()
    {
        if (path is null || lineResolution <= 0f) return;
        float length = path.totalLength;
        float step = length / lineResolution;
        var space = centerLine.OrNull()?.Transform;
        var centre = new List<Vector3>();
        var left = new List<Vector3>();
        var right = new List<Vector3>();
        var lift = new Vector3(0f, LineLift, 0f);
        var turnLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        var turnRight = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        for (int i = 0; i < lineResolution; i++)
        {
            var (p, v) = path.GetPositionAndDirection(i * step);
            var o = v * roadLineOffset;
            centre.Add(Local(space, p + lift));
            left.Add(Local(space, p + Vector3.Transform(o, turnLeft) + lift));
            right.Add(Local(space, p + Vector3.Transform(o, turnRight) + lift));
        }
        Fill(centerLine, centre);
        Fill(leftLine, left);
        Fill(rightLine, right);
    }

    static Vector3 Local(Transform? space, Vector3 world) => space is null ? world : space.InverseTransformPoint(world);

    static void Fill(LineRenderer? line, List<Vector3> points)
    {
        if (!line.IsAlive()) return;
        line.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points));
    }
}

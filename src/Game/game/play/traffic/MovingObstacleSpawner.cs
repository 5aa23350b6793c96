using System.Collections;
using System.Numerics;

namespace Game.Play.Traffic;

/// <summary>
/// Traffic on a road: a vehicle starts along <see cref="path"/> every <see cref="spawnInterval"/>
/// seconds and drives it at <see cref="speed"/>, moved on each physics step and removed at the end.
/// A light over the road turns red as a vehicle starts, green after <see cref="RedLightTime"/> with
/// a countdown to the next one, amber for the last 30 %. The road's centre and side lines are drawn
/// along the path. When a vehicle hits the player the traffic backs off for three seconds and then
/// stands for the rest of the level.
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

    public override void Start()
    {
        DrawRoadLines();
        if (NextVehicleIndicator is null && indicatorAnchor is not null) NextVehicleIndicator = WorldLabel.Create(indicatorAnchor);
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
            if (done.transform.IsAlive()) Destroy(done.transform.GameObject);
            currentObjects.Remove(done);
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
            // a countdown still running would light amber beside the new red
            countdown?.Stop();
            SetLight(red: true, amber: false, green: false, Red);
            // the countdown's last "0" would read as "go"; it comes back with the green
            var label = NextVehicleIndicator.OrNull();
            if (label is not null) label.Value = "";
            CInvoker.InvokeDelayed(TimeNextVehicleUI, RedLightTime);
            yield return new WaitForSeconds(spawnInterval);
        }
    }

    void Spawn()
    {
        if (objectToSpawn is null) return;
        // placed at the road's start, so it never shows for a frame where the template stands
        var (position, direction) = path is not null ? path.GetPositionAndDirection(0f) : (Transform.Position, Vector3.UnitZ);
        var copy = objectToSpawn.Instantiate(null, position, direction == Vector3.Zero ? Quaternion.Identity : MathX.LookRotation(direction));
        var events = copy.GetComponent<CollisionEvent>() ?? copy.AddComponent<CollisionEvent>();
        events.onCollision.AddListener(OnCrash);
        currentObjects.Add(new MovingObstacle { transform = copy.Transform, rb = copy.GetComponent<Rigidbody>(), currentDistance = 0f });
    }

    /// <summary>Green, then a countdown to the next vehicle; amber for its last 30 %.</summary>
    public void TimeNextVehicleUI()
    {
        if (!this.IsAlive()) return;
        SetLight(red: false, amber: false, green: true, Green);
        float wait = spawnInterval - RedLightTime;
        SimpleAnimation.Animation? mine = null;
        mine = countdown = SimpleAnimation.AnimateLinear(wait, t =>
        {
            if (!this.IsAlive() || mine is { isStopped: true }) return;
            if (t > 0.7f)
            {
                green.OrNull()?.SetActive(false);
                amber.OrNull()?.SetActive(true);
                if (outline.IsAlive()) outline.Color = Amber;
            }
            var label = NextVehicleIndicator.OrNull();
            if (label is not null) label.Value = ((int)Math.Round((1f - t) * wait, MidpointRounding.ToEven)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }, null);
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

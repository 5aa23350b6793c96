using System.Collections;

namespace Game.Play.Minigames;

/// <summary>
/// The drag race: after the start lights the player holds the accelerator against a computer-driven
/// truck. The needle shows the speed; over 60 the view shakes and the warning shows, and 1.5 s over
/// the limit freezes the truck for a second. Other racing minigames (<see cref="isNotDragLevel"/>)
/// keep the lights and the finish but have no limit, needle or raised top speed.
/// </summary>
public sealed class DragRaceLevelManager : Singleton1<DragRaceLevelManager>
{
    public const float SpeedLimit = 60f, SmokeSpeed = 20f, DragTopSpeed = 80f;
    public const float OverSpeedSeconds = 1.5f, FrozenSeconds = 1f, SetupSeconds = 0.5f, LightSeconds = 1f;
    public const string PlayerTag = "Player", ExhaustTag = "Exhaust", WarningTag = "Warning";

    public static readonly Color Red = new(1f, 0f, 0f, 1f), Yellow = new(1f, 0.92156863f, 0.015686275f, 1f), Green = new(0f, 1f, 0f, 1f);

    [NonSerializedField] public VehicleController? playerCarController;
    public VehicleAutoDriver? enemyCarController;
    public GameObject? needle;
    public MeshRenderer? signalMat;
    public bool isNotDragLevel;
    public GameObject? cam;
    public GameObject? playerControls;
    [NonSerializedField] public GameObject?[] exhaustParticles = [];
    public Color fire = new(1f, 0.45f, 0.08f, 1f);
    public Color smoke = new(0.6f, 0.6f, 0.62f, 1f);
    public Image? controllerBtn;
    public Sprite? notPressedBtn, pressedBtn;
    public GameObject? bomb;
    [NonSerializedField] public GameObject? warning;
    public bool isDestroying, hasExploded, isLevelFailed;

    [NonSerializedField] Routine? overSpeed, reset;
    [NonSerializedField] PedalButton? pedal;

    /// <summary>The race has been decided at the finish; nothing drives any more.</summary>
    [field: NonSerializedField] public bool Finished { get; private set; }

    GameObject? WarningSign => warning.OrNull() is { } w && w.Transform.ChildCount > 0 ? w.Transform.GetChild(0).GameObject : null;
    GameObject? Gauge => needle.OrNull()?.Transform.Parent?.GameObject;
    float Speed => playerCarController.OrNull()?.Speed ?? 0f;

    public override void Start()
    {
        // the interface is the scene's; the level data brings only the 3D part
        if (RaceLevelGamePlayUi.Instance is { } ui)
        {
            needle ??= ui.needle;
            bomb ??= ui.bomb;
            playerControls ??= ui.playerControls;
            controllerBtn ??= ui.acceleratorImage;
            notPressedBtn ??= ui.acceleratorUp;
            pressedBtn ??= ui.acceleratorDown;
            pedal = ui.accelerator;
        }
        isLevelFailed = false;
        GameObject.FindWithTag(Camera.MainCameraTag)?.SetActive(false);
        if (enemyCarController.OrNull() is { } enemy)
        {
            enemy.Enabled = false;
            if ((enemy.Vehicle ?? enemy.GetComponent<VehicleController>()) is { } v) v.CanControl = false;
        }
        if (signalMat.OrNull() is { } light) light.Color = Red;
        StartRoutine(Setup());
    }

    IEnumerator Setup()
    {
        yield return new WaitForSecondsRealtime(SetupSeconds);
        var player = GameObject.FindWithTag(PlayerTag)?.GetComponent<VehicleController>();
        if (player is not null)
        {
            playerCarController = player;
            PlayerVehicle.Register(player, canControl: false);
            if (!isNotDragLevel) player.MaxSpeed = DragTopSpeed;
        }
        exhaustParticles = GameObject.FindGameObjectsWithTag(ExhaustTag);
        // the sign's holder sits in the race panel, which is off until the video has been watched
        warning = GameObject.FindWithTag(WarningTag) ?? RaceLevelGamePlayUi.Instance?.warning;
    }

    /// <summary>After the video: the start lights, and the accelerator.</summary>
    public void StartGame()
    {
        StartRoutine(StartLights());
        playerControls.OrNull()?.SetActive(true);
    }

    IEnumerator StartLights()
    {
        RaceLevelGamePlayUi.Instance?.ShowCounter();
        yield return new WaitForSeconds(LightSeconds);
        if (signalMat.OrNull() is { } light) light.Color = Yellow;
        yield return new WaitForSeconds(LightSeconds);
        if (signalMat.OrNull() is { } green) green.Color = Green;
        if (Finished) yield break;
        if (playerCarController.OrNull() is { } p) p.CanControl = true;
        if (enemyCarController.OrNull() is { } enemy)
        {
            enemy.Enabled = true;
            if ((enemy.Vehicle ?? enemy.GetComponent<VehicleController>()) is { } v) v.CanControl = true;
        }
    }

    // ----- every frame -----

    public override void Update()
    {
        var p = playerCarController.OrNull();
        if (p is null) return;
        float v = p.Speed;
        ApplyExhaust(ExhaustFor(v));
        if (UILevelComplete.instance is { isVisible: true }) playerControls.OrNull()?.SetActive(false);
        if (!isNotDragLevel && !Finished)
        {
            if (needle.OrNull() is { } n) n.Transform.LocalEulerAngles = n.Transform.LocalEulerAngles with { Z = NeedleAngle(v, p.MaxSpeed) };
            if (!isDestroying && v > SpeedLimit)
            {
                overSpeed = StartRoutine(OverSpeed());
                SetExhaust(150f, fire);
            }
            if (isDestroying && v < SpeedLimit)
            {
                StopRoutine(overSpeed);
                overSpeed = null;
                WarningSign?.SetActive(false);
                NotSoFastPrompt.instance?.Hide();
                isDestroying = false;
                if (v > 0f) SetExhaust(80f, smoke);
            }
        }
        if (controllerBtn.OrNull() is { } button)
        {
            var picture = pedal.OrNull() is { IsPressed: true } ? pressedBtn : notPressedBtn;
            if (picture is not null) button.Sprite = picture;
        }
    }

    /// <summary>The needle's angle at a speed: +80 at rest, -80 at the top speed.</summary>
    public static float NeedleAngle(float speed, float topSpeed) => topSpeed > 0f ? speed / topSpeed * -160f + 80f : 80f;

    /// <summary>What the exhaust does at a speed: smoke and fire on (true), off (false) or left as they are (none).</summary>
    public static (bool? Smoke, bool? Fire) ExhaustFor(float speed) =>
        speed < SmokeSpeed ? (false, false)
        : speed > SmokeSpeed && speed < SpeedLimit ? (true, false)
        : speed > SpeedLimit ? (false, true)
        : (null, null);

    static void ApplyExhaust((bool? Smoke, bool? Fire) what)
    {
        var smokes = SmokeManager.Instance;
        if (smokes is null) return;
        if (what.Smoke is { } s) Switch(smokes.smokeParticles, s);
        if (what.Fire is { } f) Switch(smokes.fireParicles, f);
    }

    static void Switch(ParticleEmitter?[] systems, bool on)
    {
        foreach (var e in systems)
        {
            if (e.OrNull() is not { } p) continue;
            if (on && !p.IsPlaying) p.Play();
            else if (!on && p.IsPlaying) p.Stop();
        }
    }

    void SetExhaust(float rate, Color color)
    {
        foreach (var go in exhaustParticles)
            if (go.OrNull()?.GetComponent<ParticleEmitter>() is { } e)
            {
                e.RateOverTime = rate;
                e.StartColor = color;
            }
    }

    void SetExhaust(float rate)
    {
        foreach (var go in exhaustParticles)
            if (go.OrNull()?.GetComponent<ParticleEmitter>() is { } e) e.RateOverTime = rate;
    }

    // ----- over-speed -----

    IEnumerator OverSpeed()
    {
        ShakeCamera();
        isDestroying = true;
        yield return new WaitForSeconds(OverSpeedSeconds);
        overSpeed = null;
        if (hasExploded) yield break;
        hasExploded = true;
        EngineLog.Info("Destroy");
        if (playerCarController.OrNull() is { } p)
        {
            if (p.Body is { } body)
            {
                body.Velocity = System.Numerics.Vector3.Zero;
                body.IsKinematic = true;
            }
            p.CanControl = false;
        }
        StopPlayerTruck();
        SetExhaust(0f);
    }

    /// <summary>Shakes the view, the gauge and the bomb while the truck stays at the limit or over it.</summary>
    public void ShakeCamera()
    {
        if (hasExploded || Speed < SpeedLimit || Finished) return;
        if (cam.OrNull() is { } c) Tweens.ShakePosition(c.Transform, 0.1f, 0.3f, 10, 90f, true).OnComplete(ShakeCamera).SetLink(this);
        if (Gauge is { } gauge) Tweens.ShakePosition(gauge.Transform, 1f, 10f).SetLink(this);
        if (bomb.OrNull() is { } b) Tweens.ShakePosition(b.Transform, 0.1f, 10f).SetLink(this);
        WarningSign?.SetActive(true);
        NotSoFastPrompt.instance?.Show();
    }

    /// <summary>Ends an over-speed run; the truck is drivable again a second later.</summary>
    public void StopPlayerTruck()
    {
        StopRoutine(overSpeed);
        overSpeed = null;
        StopRoutine(reset);
        reset = StartRoutine(ResetLater());
        WarningSign?.SetActive(false);
        NotSoFastPrompt.instance?.Hide();
    }

    IEnumerator ResetLater()
    {
        yield return new WaitForSecondsRealtime(FrozenSeconds);
        reset = null;
        ResetBomb();
    }

    public void ResetBomb()
    {
        if (Finished) return;
        if (playerCarController.OrNull() is { } p)
        {
            p.CanControl = true;
            if (p.Body is { } body) body.IsKinematic = false;
        }
        playerControls.OrNull()?.SetActive(true);
        Gauge?.SetActive(true);
        foreach (var t in new[] { cam, needle, bomb })
            if (t.OrNull() is { } go) Tweens.Resume(go.Transform);
        isDestroying = false;
        hasExploded = false;
    }

    /// <summary>
    /// The finish: one result per race, so both trucks and the accelerator stop for good, with no
    /// reset to follow (a truck drivable again under the end screen could reach the finish again).
    /// </summary>
    public void StopAtFinish()
    {
        Finished = true;
        StopRoutine(overSpeed);
        overSpeed = null;
        StopRoutine(reset);
        reset = null;
        isDestroying = false;
        WarningSign?.SetActive(false);
        NotSoFastPrompt.instance?.Hide();
        foreach (var t in new[] { cam, Gauge, bomb })
            if (t.OrNull() is { } go) Tweens.Kill(go.Transform);
        playerControls.OrNull()?.SetActive(false);
        Stop(playerCarController.OrNull());
        if (enemyCarController.OrNull() is { } enemy)
        {
            var v = enemy.Vehicle ?? enemy.GetComponent<VehicleController>();
            enemy.Enabled = false;
            Stop(v);
        }
    }

    static void Stop(VehicleController? v)
    {
        if (v is null) return;
        v.CanControl = false;
        if (v.Body is { } body)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.IsKinematic = true;
        }
    }
}

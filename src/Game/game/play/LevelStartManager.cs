using System.Collections;
using System.Numerics;

namespace Game.Play;

/// <summary>
/// One per level: runs the intro. The level's transport travels to its stop point while the follow
/// camera watches it (or the camera waits at a fixed pose), then the camera turns to the player's
/// vehicle and, a few seconds later, the gameplay interface appears and the vehicle can be driven.
/// It also tells the game whether this is a reverse-parking level and whether it is a bonus level.
/// </summary>
public sealed class LevelStartManager : Behaviour
{
    public Transform? ship;
    public Transform? shipStopPosition;
    public Transform? cameraStartPosition;
    public float ShipSpeed = 20f;
    public float allowedDistance = 10f;
    public float currentDistance;
    public float waitTime = 4f;
    public float cameraFieldOfView = 60f;
    public bool hasReached;
    public bool isBonusLevel;
    public bool isReverseLevel;
    [NonSerializedField] public CameraFollow? cam;
    public float xOffset;
    public float yOffset = 13.5f;
    public float zOffset = 22.4f;
    public float carDestinationLookBias = 0.5f;

    /// <summary>The placed level is to be parked in reverse; the star rule reads it.</summary>
    public static bool isCurrentLevelReverse;

    static SceneRef<LevelStartManager> currentRef;

    /// <summary>The intro of the placed level.</summary>
    public static LevelStartManager? Current => currentRef.Value;

    /// <summary>The intro has handed control to the player.</summary>
    [field: NonSerializedField] public bool ControlGiven { get; private set; }

    public override void Awake()
    {
        currentRef.Set(this);
        isCurrentLevelReverse = isReverseLevel;
    }

    public override void Start()
    {
        PlayWarmUp.Prepare();
        cam = GameObject.FindObjectOfType<CameraFollow>();
        if (cameraStartPosition is not null)
        {
            if (cam is not null)
            {
                cam.Transform.Position = cameraStartPosition.Position;
                cam.Transform.Rotation = cameraStartPosition.Rotation;
            }
        }
        else cam?.setTarget(ship);
        CInvoker.InvokeDelayed(ClearTimerOnBonusLevel, 0f);
    }

    void ClearTimerOnBonusLevel()
    {
        if (isBonusLevel && PlayerReferences.instance is { } player) player.GameTimer = -1f;
    }

    public override void Update()
    {
        var s = ship.OrNull();
        var stop = shipStopPosition.OrNull();
        if (!hasReached && s is not null && stop is not null)
            s.Position = MoveTowards(s.Position, stop.Position, ShipSpeed * Time.DeltaTime);
        if (s is not null && stop is not null) currentDistance = Vector3.Distance(s.Position, stop.Position);
        if (!hasReached && (currentDistance <= allowedDistance || cameraStartPosition is not null))
        {
            hasReached = true;
            StartRoutine(Intro());
        }
    }

    IEnumerator Intro()
    {
        yield return new WaitForSeconds(0.3f);
        SetTarget();
        PlayWarmUp.PrepareSound();
        yield return new WaitForSeconds(waitTime);
        if (cam.OrNull() is { } c) c.speed = 2f;
        ActivateUI();
        // the bonus offer is modal: the truck waits until a video is watched
        if (UIBonusLevel.instance is not { isVisible: true }) SetControl(true);
    }

    public void SetTarget()
    {
        SetOffset();
        cameraStartPosition = null;
        cam.OrNull()?.setTarget(null);
    }

    public void SetOffset()
    {
        var c = cam.OrNull();
        if (c is null) return;
        c.offset = new Vector3(xOffset, yOffset, zOffset);
        c.lookOffset = Vector3.Zero;
        c.carDestinationLookBias = carDestinationLookBias;
        var camera = c.GetComponent<Camera>();
        if (camera is null) return;
        float step = 0.3f;
        float fov = camera.FieldOfView;
        while (fov > cameraFieldOfView)
        {
            fov -= step;
            step -= 0.001f;
            if (step < 0f) break;
        }
        camera.FieldOfView = fov;
    }

    public void ActivateUI()
    {
        UIManager.instance.OrNull()?.uiRefs.OrNull()?.gamePlayPanel.OrNull()?.SetActive(true);
        UIFirstTimeUserExperience.instance?.ShowTutorial();
        UIManager.RaiseGameStarted();
        if (isBonusLevel && ABTestManager.useBonusLevelRV) UIBonusLevel.instance?.Show();
    }

    public void SetControl(bool value)
    {
        var vehicle = PlayerVehicle.Current ?? GameObject.FindObjectOfType<VehicleController>();
        if (vehicle is not null) vehicle.CanControl = value;
        ControlGiven = value;
        if (value && World.IsRunning) World.Current.MarkPlayStarted();
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float d = delta.Length();
        return d <= maxStep || d < 1e-6f ? to : from + delta / d * maxStep;
    }
}

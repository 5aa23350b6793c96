namespace Game.Play;

/// <summary>
/// The player's state during one level, on the player's vehicle: lives, the level timer (which waits
/// for the first steering-wheel press), the time spent driving, and the steering-wheel picture. Every
/// frame it checks two ways to lose: the timer running out and the vehicle falling off the map.
/// </summary>
public sealed class PlayerReferences : Behaviour
{
    /// <summary>Height at or below which the vehicle has fallen off the map.</summary>
    public const float FallHeight = -15f;

    /// <summary>The vehicle type of the truck itself, when no unlocked vehicle is worn.</summary>
    public const string TruckId = "TRUCK";

    static SceneRef<PlayerReferences> instanceRef;

    public float GameTimer = 120f;
    public float timeOnLevel;
    public int playerHealth = 3;
    public Sprite? steeringWheel;
    public bool timeOut;
    public bool countDown;
    public bool failed;
    /// <summary>Which vehicle the player drives: the one worn, else the truck.</summary>
    public VehicleUnlockManager.VehicleReference truckType = new(TruckId);

    public static PlayerReferences? instance => instanceRef.Value;

    public bool IsDead => playerHealth <= 0;

    public void TakeHit() => playerHealth -= 1;

    public void StartTimer()
    {
        countDown = true;
        waitingForWheel = false;
    }

    // listened to for the whole level and acted on once: leaving the event at the first steer would allocate in play
    [NonSerializedField] bool waitingForWheel;

    void OnWheelPressed()
    {
        if (waitingForWheel) StartTimer();
    }

    public void TogglePause(bool pauseEnabled) => countDown = pauseEnabled;

    // the trucks of this build share the game's own wheel picture; a vehicle may bring its own
    public override void Awake() => steeringWheel ??= GamePictures.SteeringWheel;

    public override void Start()
    {
        instanceRef.Set(this);
        var image = UIManager.instance.OrNull()?.uiRefs.OrNull()?.steeringWheelImage.OrNull()
                    ?? GameObject.FindObjectOfType<UIRefs>()?.steeringWheelImage.OrNull();
        if (steeringWheel is not null)
        {
            if (image is not null) image.Sprite = steeringWheel;
        }
        else EngineLog.Error("The steering-wheel picture is missing on the player vehicle's PlayerReferences.", this);
        if (!LevelProgress.StoredIsTimed) GameTimer = -1f;
        waitingForWheel = true;
        UIManager.onWheelPressed += OnWheelPressed;
    }

    public override void OnDestroy() => UIManager.onWheelPressed -= OnWheelPressed;

    public override void Update()
    {
        var vehicle = PlayerVehicle.Current;
        if (vehicle is not null && vehicle.Transform.Position.Y <= FallHeight && !failed)
        {
            GameObject.Find(GameplayScene.HudName)?.SetActive(false);
            GameObject.FindObjectOfType<TruckEvents>()?.ShowLevelFail(UIFailScreen.LevelFailState.FellOffMap);
            failed = true;
        }
        if (!TruckEvents.InPlay || !countDown) return;
        if (GameTimer > -1f)
        {
            GameTimer -= Time.DeltaTime;
            timeOnLevel += Time.DeltaTime;
        }
        if (!timeOut && GameTimer < 0f && GameTimer != -1f)
        {
            timeOut = true;
            GameObject.FindObjectOfType<TruckEvents>()?.ShowLevelFail(UIFailScreen.LevelFailState.NoTime);
        }
    }
}

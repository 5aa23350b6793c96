using System.Numerics;

namespace Game.Play;

/// <summary>
/// Turns what happens to the player's vehicle into level outcomes: hard hits on the environment cost
/// lives with a short grace period, and every win or failure goes through here, which stops the
/// vehicle and hands over to the level-end routing. The vehicle's parent holds all of its bodies.
/// </summary>
public sealed class TruckEvents : Behaviour
{
    public string tagToDetectForLoss = "EnvironmentHitable";
    public string tagToDetectForWin = "Finish";
    public int playerStartHealth;
    public float minimumSpeedForCollision = 1f;
    public float waitTimeForNextHit = 1f;
    public bool gameFinish;
    public Transform? destination;
    public Transform? truckSecondPart;

    /// <summary>A level is being played; the timer and the HUD run only while it is set.</summary>
    public static bool InPlay;

    /// <summary>The grace period after a counted hit is running.</summary>
    public static bool notCollidable;

    Transform Rig => Transform.Parent ?? Transform;

    public override void OnEnable() => notCollidable = false;

    public override void Start()
    {
        SetInitialPower();
        Invoke(FindDestination, 1f);
    }

    void FindDestination() => destination = GameObject.FindWithTag(tagToDetectForWin)?.Transform;

    public void SetInitialPower()
    {
        var player = GameObject.FindObjectOfType<PlayerReferences>();
        if (player is not null) playerStartHealth = player.playerHealth;
    }

    /// <summary>
    /// Freezes (false) or frees (true) the vehicle. The engine is set to match, never toggled, so a
    /// revive after any sequence of stops leaves it running.
    /// </summary>
    public void DisablePlayer(bool valueToSet, float rigidBodyDrag)
    {
        gameFinish = !valueToSet;
        var controller = Rig.GameObject.GetComponentInChildren<VehicleController>();
        if (controller is not null) controller.EngineRunning = valueToSet;
        foreach (var body in Rig.GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            body.Drag = rigidBodyDrag;
            body.IsKinematic = !valueToSet;
        }
    }

    public void ShowLevelFail(UIFailScreen.LevelFailState state)
    {
        ShowLevelFailSpecial(state);
        RotateCamera();
    }

    public void ShowLevelFailSpecial(UIFailScreen.LevelFailState state)
    {
        InPlay = false;
        DisablePlayer(false, 10f);
        EnableAllCollisions();
        SFXManager.Find()?.PlayLevelFailAudio();
        var ui = UIManager.instance;
        ui.OrNull()?.StartGame(false);
        DisableUILevel();
        ui.OrNull()?.LevelFail(state);
    }

    public void LevelComplete(GameObject hitObject)
    {
        InPlay = false;
        DisableTransparent();
        var box = hitObject.GetComponentInChildren<BoxCollider>();
        if (box is not null) box.Enabled = false;
        FXManager.instance.OrNull()?.PlayConfettiOnLevelEnd();
        ShowLevelWin();
    }

    void ShowLevelWin()
    {
        DisablePlayer(false, 10f);
        EnableAllCollisions();
        SFXManager.Find()?.PlayLevelWinAudio();
        var ui = UIManager.instance;
        ui.OrNull()?.StartGame(false);
        DisableUILevel();
        ui.OrNull()?.LevelComplete();
        RotateCamera();
    }

    public void LevelCompleteSpecial()
    {
        InPlay = false;
        FXManager.instance.OrNull()?.PlayConfettiOnLevelEnd();
        SFXManager.Find()?.PlayLevelWinAudio();
        var ui = UIManager.instance;
        ui.OrNull()?.StartGame(false);
        DisableUILevel();
        ui.OrNull()?.LevelComplete();
    }

    public void DisableUILevel() =>
        UIManager.instance.OrNull()?.uiRefs.OrNull()?.levelText.OrNull()?.GameObject.SetActive(false);

    /// <summary>Hands the camera to the orbit around the parking spot.</summary>
    public void RotateCamera()
    {
        var follow = GameObject.FindObjectOfType<CameraFollow>();
        if (follow is not null) follow.Enabled = false;
        var pivot = GameObject.FindWithTag("CamPos");
        var cam = follow?.GameObject ?? Camera.Main?.GameObject;
        if (pivot is null || cam is null) return;
        cam.Transform.SetParent(pivot.Transform, true);
        var rotator = pivot.GetComponent<CameraRotator>();
        if (rotator is not null) rotator.Enabled = true;
    }

    /// <summary>Paints the spot's markings (their particles, and the painted lines) in the win colour.</summary>
    public void DisableTransparent()
    {
        var markings = GameObject.FindWithTag("Transparent");
        var thresholds = GameObject.FindObjectOfType<VehicleParkingThresholdManager>();
        if (markings is null || thresholds is null) return;
        var color = thresholds.parkingParticlesWinColor;
        foreach (var p in markings.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) p.StartColor = color;
        foreach (var r in markings.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Color = color;
    }

    /// <summary>Flashes the hit overlay.</summary>
    public void ShowHitEffect()
    {
        var fade = GameObject.FindWithTag("HitEffect")?.GetComponent<Fade>();
        if (fade is not null) fade.StartRoutine(fade.FadeImage(true));
    }

    public void LoseHealth()
    {
        var player = GameObject.FindObjectOfType<PlayerReferences>();
        if (player is null) return;
        player.playerHealth -= 1;
        UIManager.instance.OrNull()?.LoseHealth();
        if (player.playerHealth <= 0) ShowLevelFail(UIFailScreen.LevelFailState.NoLives);
    }

    public void EffectPlayer(Vector3 hitPoint)
    {
        _ = hitPoint;
        ShowHitEffect();
        LoseHealth();
    }

    /// <summary>Frees every loose cargo box on the vehicle, which then flies off (a level's end, won or lost).</summary>
    public void EnableAllCollisions()
    {
        foreach (var box in Rig.GameObject.GetComponentsInChildren<CollisionEffect>()) box.EnableIt();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (notCollidable) return;
        float s = collision.RelativeVelocity.Length();
        if (s > minimumSpeedForCollision)
        {
            var sfx = SFXManager.Find();
            sfx?.PlayAudio(sfx.hitAudio);
            C_HapticTouch.FailVibration();
            FXManager.instance.OrNull()?.PlayPlayerHitParticles(collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position);
        }
        if (!collision.GameObject.CompareTag(tagToDetectForLoss) || gameFinish) return;
        if (s <= minimumSpeedForCollision) return;
        ShowHitEffect();
        LoseHealth();
        notCollidable = true;
        Invoke(EndGracePeriod, waitTimeForNextHit);
    }

    void EndGracePeriod() => notCollidable = false;

    public override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag(tagToDetectForWin)) UIReverseParkingOnlyWarining.instance?.HideWrning();
    }
}

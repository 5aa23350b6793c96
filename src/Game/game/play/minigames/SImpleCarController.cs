/*
 * Moves the rig from Update, where timer picks one of two branches: above zero the rig eases
 * forward and the needle falls, otherwise the rig eases back and the needle rises. A tap only
 * refills timer, so it starts to move the rig on the next frame. The needle's angle decides when a
 * warning routine starts. That routine shares isDestroying, isDestroyed and warningRun with
 * Update, which cancels it if the needle recovers and lets no tap refill timer during a stall.
 * Nothing moves until isGameStarted is set.
 */
using System.Collections;
using System.Numerics;

namespace Game.Play.Minigames;

/// <summary>
/// The tug of war: the rig holding both trucks moves toward the player while the player taps and
/// back while the opponent pulls between taps. Tapping drops the gauge's needle; past -50 a warning
/// starts, and still past it 1.5 s later the player's truck stalls for 2 s and is dragged back.
/// Steps are per frame, as the game runs at 60 frames a second.
/// </summary>
public sealed class SImpleCarController : Behaviour
{
    /// <summary>
    /// The needle steps are degrees per frame: from 0 it takes 72 pulling frames to reach -50.4,
    /// just past the warning angle, and one frame of rising undoes about two of falling.
    /// </summary>
    public const float PullSeconds = 0.3f, WarningAngle = -50f, TapStep = 0.7f, PullBackStep = 1.5f;
    public const float NeedleLow = -80f, NeedleHigh = 80f, WarningSeconds = 1.5f, StallSeconds = 2f;

    public float speed = 2f;
    [NonSerializedField] public float timer;
    public bool isGameStarted;
    public GameObject?[] wheelsPlayerTruck = [];
    public GameObject?[] wheelsEnemyTruck = [];
    public GameObject? playerTruck, enemyTruck;
    public bool moveEnemy;
    public GameObject? needle;
    public GameObject? bomb;
    [NonSerializedField] public GameObject? warning;
    [NonSerializedField] public float angle;
    public bool isDestroying, isDestroyed;
    public GameObject? cam;
    [NonSerializedField] public Vector3 dir;

    [NonSerializedField] Routine? warningRun;

    /// <summary>A tap given in the player's place this frame (a recorded run); read once and cleared.</summary>
    [NonSerializedField] public bool scriptedTap;

    /// <summary>Stalls so far (a stall ignores taps for 2 s).</summary>
    [field: NonSerializedField] public int Stalls { get; private set; }

    GameObject? Gauge => needle.OrNull()?.Transform.Parent?.GameObject;

    public override void Start()
    {
        if (RaceLevelGamePlayUi.Instance is { } ui)
        {
            needle ??= ui.needle;
            bomb ??= ui.bomb;
        }
        moveEnemy = true;
        GameObject.FindWithTag(Camera.MainCameraTag)?.SetActive(false);
        dir = new Vector3(0f, 0f, -1f);
        if (needle.OrNull() is { } n) n.Transform.LocalEulerAngles = Vector3.Zero;
        StartRoutine(FindWarning());
    }

    IEnumerator FindWarning()
    {
        // Until this wait is over warning is null, and the code that shows or hides the sign skips
        // it.
        yield return new WaitForSecondsRealtime(0.5f);
        // the sign's holder sits in the race panel, which is off until the video has been watched
        var holder = GameObject.FindWithTag(DragRaceLevelManager.WarningTag) ?? RaceLevelGamePlayUi.Instance?.warning;
        warning = holder is not null && holder.Transform.ChildCount > 0 ? holder.Transform.GetChild(0).GameObject : null;
    }

    /// <summary>The needle's reading in [-180, 180).</summary>
    public float MeasureAngle()
    {
        float z = needle.OrNull()?.Transform.LocalEulerAngles.Z ?? 0f;
        // Euler angles may come back as 0 to 360, so 310 must read as -50: 310 + 180 = 490, the
        // remainder is 130, and 130 - 180 = -50. The remainder of a negative number is negative in
        // C#, hence the correction below.
        float w = (z + 180f) % 360f;
        if (w < 0f) w += 360f;
        angle = w - 180f;
        return angle;
    }

    /// <summary>
    /// Adds to the stored angle, not to the needle's current rotation, so MeasureAngle must run
    /// first in the same frame.
    /// </summary>
    void TurnNeedle(float by)
    {
        if (needle.OrNull() is not { } n) return;
        n.Transform.LocalEulerAngles = n.Transform.LocalEulerAngles with { Z = angle + by };
    }

    public override void Update()
    {
        bool tap = Input.GetMouseButtonDown(0) || scriptedTap;
        // Cleared before the start check, so a tap given before the game runs is dropped, not kept
        // for later.
        scriptedTap = false;
        if (!isGameStarted) return;
        float dt = Time.DeltaTime;
        float share = MathF.Min(1f, MathF.Max(0f, 2f * dt));
        if (timer > 0f)
        {
            timer -= dt;
            // From full backward motion at 60 frames a second, dir.Z turns positive only on the
            // 21st pulling frame, while one tap lasts about 18; a single tap then slows the rig
            // but does not turn it.
            dir = Vector3.Lerp(dir, new Vector3(0f, 0f, 1f), share);
            Transform.Translate(dir * speed * dt);
            Spin(speed * 10f * dt);
            float a = MeasureAngle();
            if (a > NeedleLow) TurnNeedle(-TapStep);
            if (a < WarningAngle) BeginWarning();
        }
        else
        {
            // ForceOnVehicle starts a routine that sets this flag again after PullSeconds, so the
            // opponent's tug repeats while the player is not pulling.
            if (moveEnemy)
            {
                if (enemyTruck.OrNull() is { } e) ForceOnVehicle(e);
                if (playerTruck.OrNull() is { } p) ForceOnVehicleReverse(p);
                moveEnemy = false;
            }
            float a = MeasureAngle();
            if (a < NeedleHigh) TurnNeedle(PullBackStep);
            // Clearing isDestroying lets a later warning begin. During a stall this only tidies
            // up: isDestroyed stays set until the stall's own wait ends.
            if (a > WarningAngle)
            {
                StopRoutine(warningRun);
                warningRun = null;
                if (cam.OrNull() is { } c) Tweens.Kill(c.Transform);
                if (bomb.OrNull() is { } b) Tweens.Kill(b.Transform);
                isDestroying = false;
                warning.OrNull()?.SetActive(false);
            }
            dir = Vector3.Lerp(dir, new Vector3(0f, 0f, -1f), share);
            Transform.Translate(dir * speed * dt);
            timer = 0f;
            Spin(-speed * 10f * dt);
        }
        if (tap && !isDestroyed)
        {
            // Taps refill the pull time and do not add up.
            timer = PullSeconds;
            if (playerTruck.OrNull() is { } p) ForceOnVehicle(p);
            if (enemyTruck.OrNull() is { } e) ForceOnVehicleReverse(e);
        }
        if (tap) TugOfWarTutorial.instance?.HideTutorial();
    }

    void Spin(float degrees)
    {
        foreach (var w in wheelsPlayerTruck) w.OrNull()?.Transform.Rotate(new Vector3(degrees, 0f, 0f));
        foreach (var w in wheelsEnemyTruck) w.OrNull()?.Transform.Rotate(new Vector3(degrees, 0f, 0f));
    }

    // ----- the warning and the stall -----

    void BeginWarning()
    {
        if (isDestroying) return;
        warningRun = StartRoutine(WarningRun());
    }

    IEnumerator WarningRun()
    {
        ShakeCamera();
        isDestroying = true;
        yield return new WaitForSeconds(WarningSeconds);
        // From here the routine can no longer be cancelled through warningRun. Otherwise the
        // needle, rising during the stall, would stop it before isDestroyed is cleared, and taps
        // would stay ignored.
        warningRun = null;
        if (!isGameStarted || isDestroyed) yield break;
        isDestroyed = true;
        Stalls++;
        dir = new Vector3(0f, 0f, -1f);
        yield return new WaitForSecondsRealtime(StallSeconds);
        isDestroyed = false;
    }

    public void ShakeCamera()
    {
        if (isDestroyed) return;
        // Each finished camera shake calls this method again, so the shaking repeats until the
        // tween is killed or a stall sets isDestroyed.
        if (cam.OrNull() is { } c) Tweens.ShakePosition(c.Transform, 0.1f, 0.3f, 10, 90f, true).OnComplete(ShakeCamera).SetLink(this);
        if (Gauge is { } gauge) Tweens.ShakePosition(gauge.Transform, 1f, 10f, 10, 90f).SetLink(this);
        warning.OrNull()?.SetActive(true);
        if (bomb.OrNull() is { } b) Tweens.ShakePosition(b.Transform, 0.1f, 10f, 10, 90f).SetLink(this);
    }

    /// <summary>The finish: the shaking stops and the warning and gauge go.</summary>
    public void StopDestructionEffect()
    {
        StopRoutine(warningRun);
        warningRun = null;
        foreach (var t in new[] { cam, Gauge, bomb })
            if (t.OrNull() is { } go) Tweens.Kill(go.Transform);
        warning.OrNull()?.SetActive(false);
        Gauge?.SetActive(false);
    }

    // ----- the pull nudges -----

    public void ForceOnVehicle(GameObject vehicle)
    {
        Nudge(vehicle.Transform, -1f);
        StartRoutine(RearmEnemy());
    }

    public void ForceOnVehicleReverse(GameObject vehicle) => Nudge(vehicle.Transform, 1f);

    void Nudge(Transform t, float pitch)
    {
        Tweens.LocalRotate(t, new Vector3(pitch, 0f, 0f), 0.05f).SetLink(this).OnComplete(() =>
        {
            // The truck may be destroyed while a tween runs, so each callback checks before
            // touching it.
            if (t.IsDestroyed) return;
            Tweens.LocalRotate(t, Vector3.Zero, 0.1f).SetLink(this).OnComplete(() =>
            {
                if (!t.IsDestroyed) t.LocalPosition = t.LocalPosition with { Z = 0f };
            });
        });
    }

    IEnumerator RearmEnemy()
    {
        yield return new WaitForSecondsRealtime(PullSeconds);
        moveEnemy = true;
    }
}

using System.Numerics;

namespace Engine.Vehicles;

/// <summary>
/// The on-screen steering wheel. A held pointer turns it by the angle it sweeps around the wheel's
/// centre (not within <see cref="DeadZone"/> pixels of it), clamped to ±<see cref="MaxAngle"/>; let go,
/// it springs back to the middle. It only shows and reports the turn (<see cref="Input"/> is angle /
/// maximum); <see cref="PlayerControls"/> steers a vehicle with it.
/// </summary>
public sealed class SteeringWheel : UIBehaviour, IPointerDownHandler
{
    [NonSerializedField] Vector2 center;
    [NonSerializedField] float previousAngle;
    [NonSerializedField] bool turnedByHand;
    [NonSerializedField] float? shownInput;

    /// <summary>Largest turn either way, in degrees.</summary>
    public float MaxAngle { get; set; } = 360f;

    /// <summary>Degrees per second of the return to the middle.</summary>
    public float ReleaseSpeed { get; set; } = 300f;

    /// <summary>Radius in window pixels round the centre where the pointer does not turn the wheel.</summary>
    public float DeadZone { get; set; } = 20f;

    /// <summary>Current turn in degrees, positive clockwise (to the right).</summary>
    [field: NonSerializedField] public float Angle { get; private set; }

    [field: NonSerializedField] public bool IsHeld { get; private set; }

    /// <summary>The wheel shows another driver's steering (a replay's hand is on it).</summary>
    public bool ShowsDriver => shownInput is not null;

    /// <summary>-1 full left .. 1 full right.</summary>
    public float Input => shownInput ?? (MaxAngle > 0f ? Angle / MaxAngle : 0f);

    /// <summary>Raised on every press, once the wheel is held and the start angle is taken.</summary>
    public event Action? Pressed;

    public void OnPointerDown(PointerEventData e)
    {
        if (e.PointerId != 0) return;
        IsHeld = true;
        shownInput = null;
        center = RectTransform.ScreenCenter;
        previousAngle = PointerAngle(e.Position);
        try { Pressed?.Invoke(); }
        catch (Exception ex) { EngineLog.Error($"A steering-wheel press listener failed on {Name}: {ex}", this); }
    }

    /// <summary>Turns the wheel as a hand would this frame (keys, scripted input); it springs back when no longer turned.</summary>
    public void Turn(float degrees)
    {
        shownInput = null;
        Angle = Math.Clamp(Angle + degrees, -MaxAngle, MaxAngle);
        turnedByHand = true;
    }

    /// <summary>Puts the wheel at an angle at once.</summary>
    public void SetAngle(float degrees)
    {
        shownInput = null;
        Angle = Math.Clamp(degrees, -MaxAngle, MaxAngle);
        turnedByHand = true;
    }

    /// <summary>
    /// Shows the steering another driver gives in the player's place (a replay): the wheel stands turned
    /// to it, and reads it back exactly, until it is shown another or a hand takes the wheel.
    /// </summary>
    public void Show(float input)
    {
        input = Math.Clamp(input, -1f, 1f);
        Angle = input * MaxAngle;
        shownInput = input;
    }

    /// <summary>Stops showing another driver's steering: the wheel springs back unless a hand holds it.</summary>
    public void LetGo() => shownInput = null;

    public override void Update()
    {
        var input = World.Current.Input;
        if (IsHeld)
        {
            Follow(input.PointerPosition);
            if (!input.GetButton(0)) IsHeld = false; // the release point has just been followed
        }
        else if (!turnedByHand && shownInput is null && Angle != 0f)
        {
            float step = ReleaseSpeed * Time.DeltaTime;
            Angle = MathF.Abs(Angle) <= step ? 0f : Angle - MathF.CopySign(step, Angle);
        }
        turnedByHand = false;

        RectTransform.LocalRotation = MathX.Euler(0f, 0f, -Angle);
    }

    void Follow(Vector2 pointer)
    {
        float a = PointerAngle(pointer);
        if (Vector2.DistanceSquared(pointer, center) >= DeadZone * DeadZone)
            Angle = Math.Clamp(Angle + MathX.DeltaAngle(previousAngle, a), -MaxAngle, MaxAngle);
        previousAngle = a;
    }

    /// <summary>Clockwise angle of a window point round the centre, 0 straight up.</summary>
    float PointerAngle(Vector2 p)
    {
        var d = p - center;
        return d.LengthSquared() < 1e-12f ? previousAngle : MathF.Atan2(d.X, -d.Y) * MathX.Rad2Deg;
    }

    public override void OnDisable()
    {
        IsHeld = false;
        Angle = 0f;
        shownInput = null;
    }
}

using System.Numerics;

namespace Engine.Vehicles;

/// <summary>
/// The on-screen steering wheel. A held pointer turns it by the angle it sweeps around the wheel's
/// centre (not within <see cref="DeadZone"/> pixels of it), clamped to ±<see cref="MaxAngle"/>; let go,
/// it springs back to the middle. Its steering input is angle / maximum, written to the player's
/// vehicle (or <see cref="Vehicle"/>) every frame.
/// </summary>
public sealed class SteeringWheel : UIBehaviour, IPointerDownHandler
{
    [NonSerializedField] Vector2 center;
    [NonSerializedField] float previousAngle;
    [NonSerializedField] bool turnedByHand;

    /// <summary>Largest turn either way, in degrees.</summary>
    public float MaxAngle { get; set; } = 360f;

    /// <summary>Degrees per second of the return to the middle.</summary>
    public float ReleaseSpeed { get; set; } = 300f;

    /// <summary>Radius in window pixels round the centre where the pointer does not turn the wheel.</summary>
    public float DeadZone { get; set; } = 20f;

    /// <summary>The vehicle steered; the player's vehicle when none is given.</summary>
    public VehicleController? Vehicle { get; set; }

    /// <summary>Write the input to the vehicle every frame (off when someone else reads <see cref="Input"/>).</summary>
    public bool DrivesVehicle { get; set; } = true;

    /// <summary>Current turn in degrees, positive clockwise (to the right).</summary>
    [field: NonSerializedField] public float Angle { get; private set; }

    [field: NonSerializedField] public bool IsHeld { get; private set; }

    /// <summary>-1 full left .. 1 full right.</summary>
    public float Input => MaxAngle > 0f ? Angle / MaxAngle : 0f;

    /// <summary>Raised on every press, once the wheel is held and the start angle is taken.</summary>
    public event Action? Pressed;

    public void OnPointerDown(PointerEventData e)
    {
        if (e.PointerId != 0) return;
        IsHeld = true;
        center = RectTransform.ScreenCenter;
        previousAngle = PointerAngle(e.Position);
        try { Pressed?.Invoke(); }
        catch (Exception ex) { EngineLog.Error($"A steering-wheel press listener failed on {Name}: {ex}", this); }
    }

    /// <summary>Turns the wheel as a hand would this frame (keys, scripted input); it springs back when no longer turned.</summary>
    public void Turn(float degrees)
    {
        Angle = Math.Clamp(Angle + degrees, -MaxAngle, MaxAngle);
        turnedByHand = true;
    }

    /// <summary>Puts the wheel at an angle at once.</summary>
    public void SetAngle(float degrees)
    {
        Angle = Math.Clamp(degrees, -MaxAngle, MaxAngle);
        turnedByHand = true;
    }

    public override void Update()
    {
        var input = World.Current.Input;
        if (IsHeld)
        {
            Follow(input.PointerPosition);
            if (!input.GetButton(0)) IsHeld = false; // the release point has just been followed
        }
        else if (!turnedByHand && Angle != 0f)
        {
            float step = ReleaseSpeed * Time.DeltaTime;
            Angle = MathF.Abs(Angle) <= step ? 0f : Angle - MathF.CopySign(step, Angle);
        }
        turnedByHand = false;

        RectTransform.LocalRotation = MathX.Euler(0f, 0f, -Angle);
        if (!DrivesVehicle) return;
        var v = Vehicle.OrNull() ?? PlayerVehicle.Current;
        if (v is not null) v.Steering = Input;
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
    }
}

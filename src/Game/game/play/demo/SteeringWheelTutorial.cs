using System.Collections;
using System.Numerics;

namespace Game.Play.Demo;

/// <summary>
/// An on-screen steering wheel for the wheel-collider car: dragging round its centre turns it (not
/// within 20 pixels of the centre, where only the reference angle follows the finger), up to
/// ±<see cref="maxAngle"/>; let go, it turns back to the middle. A new press stops that return, so the
/// wheel never turns away under a finger. Its input goes to the car while it has something to say, so
/// the Left and Right buttons work while the wheel rests.
/// </summary>
public sealed class SteeringWheelTutorial : UIBehaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    const float DeadZoneSquared = 400f;

    public float maxAngle = 450f;
    public float releaseSpeed = 350f;
    public NewCarUserControl? truck;
    public static float steeringInput;
    [NonSerializedField] public RectTransform? wheel;
    [NonSerializedField] public float wheelAngle;
    [NonSerializedField] public float wheelPrevAngle;
    [NonSerializedField] public Vector2 centerPoint;

    [NonSerializedField] Routine? returning;
    [NonSerializedField] float lastWritten;

    public override void Start()
    {
        truck = GameObject.FindObjectOfType<NewCarUserControl>();
        wheel = RectTransform;
        steeringInput = 0f;
    }

    public void OnPointerDown(PointerEventData e)
    {
        StopRoutine(returning);
        returning = null;
        centerPoint = (wheel ?? RectTransform).ScreenCenter;
        wheelPrevAngle = AngleOf(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e) => DragTo(e.Position);

    public void OnPointerUp(PointerEventData e)
    {
        DragTo(e.Position);
        returning = StartRoutine(ReturnToCentre());
    }

    void DragTo(Vector2 point)
    {
        float a = AngleOf(point);
        if (Vector2.DistanceSquared(point, centerPoint) >= DeadZoneSquared)
        {
            if (point.X > centerPoint.X) wheelAngle += a - wheelPrevAngle;
            else wheelAngle -= a - wheelPrevAngle;
        }
        wheelAngle = Math.Clamp(wheelAngle, -maxAngle, maxAngle);
        wheelPrevAngle = a;
        Apply();
    }

    IEnumerator ReturnToCentre()
    {
        while (wheelAngle != 0f)
        {
            float step = releaseSpeed * Time.DeltaTime;
            wheelAngle = MathF.Abs(wheelAngle) <= step ? 0f : wheelAngle - MathF.CopySign(step, wheelAngle);
            Apply();
            yield return null;
        }
        returning = null;
    }

    void Apply()
    {
        (wheel ?? RectTransform).LocalRotation = MathX.Euler(0f, 0f, -wheelAngle);
        steeringInput = maxAngle == 0f ? 0f : wheelAngle / maxAngle;
    }

    /// <summary>Unsigned angle in degrees between straight up on the screen and the point seen from the centre.</summary>
    float AngleOf(Vector2 point)
    {
        var d = point - centerPoint;
        var up = new Vector2(0f, -1f); // window pixels grow downwards
        float len = d.Length();
        if (len < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(up, d) / len, -1f, 1f)) * MathX.Rad2Deg;
    }

    public override void Update()
    {
        if (steeringInput == 0f && lastWritten == 0f) return;
        var car = NewCarUserControl.Driven(truck);
        if (car is not null) car.h = steeringInput;
        lastWritten = steeringInput;
    }
}

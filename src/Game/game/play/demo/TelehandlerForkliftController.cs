using System.Numerics;

namespace Game.Play.Demo;

/// <summary>
/// A telehandler's boom on the keyboard: Page Up and Page Down raise and lower the boom between its
/// angles, Home and End tilt the tool carrier, L and K run the boom's extension out and in. The carrier
/// follows the boom up without a limit and back down only to level.
/// </summary>
public sealed class TelehandlerForkliftController : Behaviour
{
    public Transform? Arrow1;
    public Transform? Arrow2;
    public Transform? detail1;
    public float maxAngleArr;
    public float minAngleArr;
    public float maxAngleDet;
    public float minAngleDet;
    [NonSerializedField] public Vector3 startRotDet;
    public float ArrowSpeed;
    public float Arrow2SpeedForward;
    public Vector3 forwardPos;
    public Vector3 rearPos;

    public override void Awake()
    {
        if (detail1.IsAlive()) startRotDet = detail1!.LocalEulerAngles;
    }

    public override void FixedUpdate()
    {
        float turn = ArrowSpeed * Time.DeltaTime;
        if (Input.GetKey(Key.PageUp))
        {
            TurnBoomTowards(maxAngleArr, turn);
            startRotDet.X += turn;
        }
        if (Input.GetKey(Key.PageDown))
        {
            TurnBoomTowards(minAngleArr, turn);
            if (startRotDet.X > 0f) startRotDet.X -= turn;
        }
        if (Input.GetKey(Key.Home) && startRotDet.X > minAngleDet) startRotDet.X -= turn;
        if (Input.GetKey(Key.End) && startRotDet.X < maxAngleDet) startRotDet.X += turn;

        if (Arrow2.IsAlive())
        {
            float reach = Arrow2SpeedForward * Time.DeltaTime;
            if (Input.GetKey(Key.L)) Arrow2!.LocalPosition = MathX.MoveTowards(Arrow2.LocalPosition, forwardPos, reach);
            if (Input.GetKey(Key.K)) Arrow2!.LocalPosition = MathX.MoveTowards(Arrow2.LocalPosition, rearPos, reach);
        }
        if (detail1.IsAlive()) detail1!.LocalEulerAngles = startRotDet;
    }

    void TurnBoomTowards(float degrees, float maxStep)
    {
        if (!Arrow1.IsAlive()) return;
        Arrow1!.LocalRotation = MathX.RotateTowards(Arrow1.LocalRotation, MathX.Euler(degrees, 0f, 0f), maxStep);
    }
}

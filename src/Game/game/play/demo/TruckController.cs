using System.Numerics;

namespace Game.Play.Demo;

/// <summary>
/// A truck moved by setting its transform: full forward input moves it <see cref="speed"/> units per
/// frame, the steering turns it and its trailer, and the wheels turn with the input.
/// </summary>
public sealed class TruckController : Behaviour
{
    public float speed = 0.5f;
    public float verticalInput;
    public float horizontalInput;
    public float steerFactor;
    public float gear = 1f;
    public float startSpeed;
    public Transform? trailer;
    public GameObject?[] allWheels = [];

    public override void Start() => startSpeed = speed;

    public override void Update()
    {
        if (verticalInput == 1f) Transform.Translate(Vector3.UnitZ * speed);
        var turn = new Vector3(0f, horizontalInput * steerFactor, 0f);
        Transform.Rotate(turn);
        if (trailer.IsAlive()) trailer!.Rotate(turn);
        foreach (var w in allWheels)
            if (w.IsAlive()) w!.Transform.Rotate(new Vector3(verticalInput * 15f, 0f, 0f));
    }

    public void FrontGear()
    {
        gear = 1f;
        speed = startSpeed;
    }

    public void RearGear()
    {
        gear = -1f;
        speed = -startSpeed;
    }
}

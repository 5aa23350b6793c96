namespace Game.Play.Decor;

/// <summary>Turns its object to look the way the main camera looks (not at the camera), after everything else has moved.</summary>
public sealed class Billboard : Behaviour
{
    public Transform? cam;

    public override void Awake() => FindCam();

    public void FindCam() => cam = Camera.Main?.Transform;

    public override void LateUpdate()
    {
        if (!cam.IsAlive()) FindCam();
        if (cam is null) return;
        var forward = cam.Forward;
        if (forward.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(forward, cam.Up);
    }
}

using System.Collections;

namespace Game.Play.Cameras;

/// <summary>Turns the level-end orbit point slowly after a wait, so the camera hung below it circles the spot.</summary>
public sealed class CameraRotator : Behaviour
{
    public float speed = 2f;
    public float waitTime;
    public bool shouldRotate;
    public bool rotateY;

    public override void Start() => StartRoutine(WaitThenRotate());

    IEnumerator WaitThenRotate()
    {
        yield return new WaitForSeconds(waitTime);
        shouldRotate = true;
    }

    public override void Update()
    {
        if (!shouldRotate) return;
        float angle = speed * Time.DeltaTime;
        Transform.Rotate(rotateY ? new System.Numerics.Vector3(0f, angle, 0f) : new System.Numerics.Vector3(angle, 0f, 0f));
    }
}

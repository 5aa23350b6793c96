using System.Numerics;

namespace Game.Play.Cameras;

/// <summary>
/// On an obstacle: a hit by the player's truck faster than 2 units jolts the main camera for
/// <see cref="shaketime"/> seconds (a random walk of small moves), then puts it back where it was.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public const string PlayerTag = "Player";
    public const float ShakeSpeed = 2f;
    public const float ShakeInterval = 0.005f;

    static SceneRef<CameraShake> instanceRef;

    [NonSerializedField] public Vector3 cameraInitialPosition;
    public float shakeMagnitude = 0.2f;
    public float shaketime = 0.1f;
    public bool playParticles;
    public bool doNotShakeCamera;

    [NonSerializedField] Transform? shaken;

    public static CameraShake? instance => instanceRef.Value;

    public override void Awake() => instanceRef.Set(this);

    public override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag(PlayerTag) || collision.RelativeVelocity.Length() <= ShakeSpeed) return;
        if (playParticles && collision.ContactCount > 0) FXManager.instance?.PlayPlayerHitParticles(collision.GetContact(0).Point);
        if (!doNotShakeCamera) ShakeIt();
    }

    public void ShakeIt()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        // a second hit while shaking keeps the first rest position
        if (shaken is null) cameraInitialPosition = camera.Transform.Position;
        shaken = camera.Transform;
        CancelInvoke();
        StartCameraShaking();
        InvokeRepeating(nameof(StartCameraShaking), ShakeInterval, ShakeInterval);
        Invoke(nameof(StopCameraShaking), shaketime);
    }

    public void StartCameraShaking()
    {
        var t = shaken.OrNull();
        if (t is null) return;
        float m = shakeMagnitude;
        float x = Random.Shared.NextSingle() * m * 2f - m;
        float y = Random.Shared.NextSingle() * m * 2f - m;
        t.Position += new Vector3(x, y, 0f);
    }

    public void StopCameraShaking()
    {
        CancelInvoke(nameof(StartCameraShaking));
        if (shaken.OrNull() is { } t) t.Position = cameraInitialPosition;
        shaken = null;
    }
}

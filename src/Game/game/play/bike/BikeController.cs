using System.Numerics;

namespace Game.Play.Bike;

/// <summary>
/// The gift bike: rides to the world's left at a steady speed, swerves along <see cref="avoidanceDir"/>
/// while the player's truck is in the band ahead of it, and opens the gift box when the player taps it
/// (not over the level-complete screen). It stands still while the gift box is open.
/// </summary>
public sealed class BikeController : Behaviour
{
    static readonly Vector3 Left = new(-1f, 0f, 0f);
    const string PlayerTag = "Player";

    public float forwardSpeed = 5f;
    public float maxAvoidDistance = 20f;
    public float avoidSpeed = 7f;
    public Vector3 avoidanceDir;

    [NonSerializedField] readonly RaycastHit[] hits = new RaycastHit[128];

    public void Init(Vector3 avoidanceDir) => this.avoidanceDir = avoidanceDir;

    public void StopEngine() => GameObject.SetActive(false);

    public void StartEngine() => GameObject.SetActive(true);

    public override void Update()
    {
        if (UISATGiftBox.instance is { isVisible: true }) return;
        float dt = Time.DeltaTime;
        if (PlayerAhead())
        {
            Transform.Position += (Left * forwardSpeed + avoidanceDir * avoidSpeed) * dt;
            return;
        }
        Transform.Position += Left * forwardSpeed * dt;
        if (Input.GetMouseButtonDown(0) && UILevelComplete.instance is not { isVisible: true } && Tapped(Input.MousePosition)) OpenGiftBox();
    }

    bool PlayerAhead()
    {
        int n = Physics.SphereCastNonAlloc(Transform.Position, maxAvoidDistance, Transform.Forward, hits);
        bool found = false;
        for (int i = 0; i < n && !found; i++)
        {
            var c = hits[i].Collider;
            found = c.GameObject.CompareTag(PlayerTag) || (c.AttachedRigidbody?.GameObject.CompareTag(PlayerTag) ?? false);
        }
        Array.Clear(hits, 0, n);
        return found;
    }

    static bool Tapped(Vector2 pointer)
    {
        if (Camera.Main is not { } camera) return false;
        return Physics.Raycast(camera.ScreenPointToRay(pointer), out _, float.PositiveInfinity, 1 << VehicleLayers.Bike);
    }

    /// <summary>Hands the tap to the gift box; what the box then offers is the box's own business.</summary>
    static void OpenGiftBox() => UISATGiftBox.instance.OrNull()?.Show();
}

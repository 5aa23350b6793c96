using System.Numerics;

namespace Game.Play.Minigames;

/// <summary>
/// Blows a racing truck apart for the level data to call (an animation event, say): its parts fly off
/// on bodies of their own, pushed forward and a little sideways, and the minigame is lost.
/// </summary>
public sealed class DestroyVehicle : Behaviour
{
    public const float MinForwardForce = 500f, MaxForwardForce = 800f, MaxSideForce = 200f;

    public GameObject?[] truckPart = [];
    public ParticleEmitter? explosion;

    /// <summary>The forces the last call gave each part, forward and sideways.</summary>
    [field: NonSerializedField] public List<(float Forward, float Side)> LastForces { get; } = new();

    public void DestroyTruck()
    {
        explosion.OrNull()?.Play();
        LastForces.Clear();
        foreach (var part in truckPart)
        {
            if (part.OrNull() is not { } p) continue;
            var t = p.Transform;
            t.SetParent(null, true);
            var body = p.GetComponent<Rigidbody>() ?? p.AddComponent<Rigidbody>();
            float forward = MinForwardForce + SharedRandom.Value * (MaxForwardForce - MinForwardForce);
            float side = (SharedRandom.Value * 2f - 1f) * MaxSideForce;
            body.AddForce(t.Forward * forward + t.Right * side);
            // the engine's colliders are boxes: a part keeps the shape of its own bounds
            if (p.GetComponent<Collider>() is null) p.AddComponent<BoxCollider>().Size = Vector3.One;
            LastForces.Add((forward, side));
        }
        GetComponent<TruckEvents>()?.ShowLevelFailSpecial(UIFailScreen.LevelFailState.lose);
    }
}

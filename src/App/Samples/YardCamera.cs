using System.Numerics;

namespace App.Samples;

/// <summary>Follows the picked vehicle from behind, above and to one side; the look-at camera beside it does the turning.</summary>
sealed class YardCamera : Behaviour
{
    public SelectVehicle? Switcher;
    Vector3 velocity;
    GameObject? measured;
    float measuredSize;

    float Size(GameObject vehicle)
    {
        if (measured == vehicle) return measuredSize;
        measured = vehicle;
        var b = GameUtil.CombinedBounds(vehicle);
        float trailer = vehicle.GetComponent<TrailerHitch>()?.Trailer is { } t ? 12f : 0f;
        measuredSize = (b?.Size.Length() ?? 6f) + trailer;
        return measuredSize;
    }

    public override void Update()
    {
        var target = Switcher.IsAlive() ? Switcher!.currentVehicle.OrNull() : null;
        if (target is null) return;
        var t = target.Transform;
        var flat = t.Forward with { Y = 0f };
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // behind and a little to the left, so raised forks and booms show from the side
        var left = new Vector3(-flat.Z, 0f, flat.X);
        // far enough back to see the whole rig, trailer included
        float size = Size(target);
        var wanted = t.Position - flat * (6f + size * 0.9f) + left * (3f + size * 0.4f) + new Vector3(0f, 4f + size * 0.55f, 0f);
        Transform.Position = MathX.SmoothDamp(Transform.Position, wanted, ref velocity, 0.4f, Time.DeltaTime);
    }
}

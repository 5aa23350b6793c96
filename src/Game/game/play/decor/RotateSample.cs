using System.Numerics;

namespace Game.Play.Decor;

/// <summary>Turns its object about its own axes by <see cref="dir"/> degrees a second of game time.</summary>
public sealed class RotateSample : Behaviour
{
    public Vector3 dir;

    public override void Update() => Transform.Rotation *= MathX.Euler(dir * Time.DeltaTime);
}

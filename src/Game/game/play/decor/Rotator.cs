namespace Game.Play.Decor;

/// <summary>Turns its object about its own axes by fixed degrees every frame.</summary>
public sealed class Rotator : Behaviour
{
    public float xSpeed = 2f;
    public float ySpeed = 2f;
    public float zSpeed = 2f;

    public override void Update() => Transform.Rotation *= MathX.Euler(xSpeed, ySpeed, zSpeed);
}

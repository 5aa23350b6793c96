namespace Game.Play.Decor;

/// <summary>Spins its object about the world's z axis by <see cref="rotationsPerSecond"/> degrees a second of real time, so it turns on while the game stands.</summary>
public sealed class Rotate : Behaviour
{
    public float rotationsPerSecond = 1f;
    public float z;

    public override void Update()
    {
        z -= rotationsPerSecond * Time.UnscaledDeltaTime;
        Transform.Rotation = MathX.Euler(0f, 0f, z);
    }
}

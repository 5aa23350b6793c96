using System.Numerics;

namespace App.Samples;

/// <summary>Turns its object about its own up axis and bobs it up and down.</summary>
sealed class Spinner : Behaviour
{
    public float DegreesPerSecond { get; set; } = 90f;
    public float BobHeight { get; set; } = 0.25f;
    public float Phase { get; set; }
    Vector3 origin;

    public override void Start() => origin = Transform.LocalPosition;

    public override void Update()
    {
        Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
        Transform.LocalPosition = origin + new Vector3(0f, BobHeight * MathF.Sin(Time.TimeSinceStart * 2f + Phase), 0f);
    }
}

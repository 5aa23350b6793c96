/*
 * Moves an object between two points at a steady speed: Start puts it at From facing To, then each
 * Update steps it towards the current end and turns it round on arrival.
 */
using System.Numerics;

namespace App.Samples;

/// <summary>Drives its object back and forth along a line, turning round at each end.</summary>
sealed class Shuttle : Behaviour
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; } = new(0, 0, 5);
    public float Speed { get; set; } = 3f;
    bool outward = true;

    public override void Start()
    {
        Transform.Position = From;
        Transform.LookAt(To);
    }

    public override void Update()
    {
        var target = outward ? To : From;
        Transform.Position = MathX.MoveTowards(Transform.Position, target, Speed * Time.DeltaTime);
        // Squared distance: 1e-6 means within 0.001 units.
        if (Vector3.DistanceSquared(Transform.Position, target) < 1e-6f)
        {
            outward = !outward;
            Transform.LookAt(outward ? To : From);
        }
    }
}

using System.Numerics;
using static App.Samples.SceneKit;

namespace App.Samples;

/// <summary>
/// 300 primitives of every shape on a grid, each turning and bobbing in its own Update: the scene
/// behind the desktop frame-time figures (run with --stats).
/// </summary>
sealed class PerfSample : Sample
{
    public const int Columns = 15, Rows = 20;

    public override void Build()
    {
        AddCamera(new Vector3(0f, 20f, -10f), new Vector3(0f, 0f, 10f), 60f);
        var shapes = new[] { PrimitiveMesh.Box, PrimitiveMesh.Sphere, PrimitiveMesh.Cylinder, PrimitiveMesh.Cone, PrimitiveMesh.Plane };
        int n = 0;
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < Columns; col++, n++)
            {
                var mesh = shapes[n % shapes.Length];
                var color = new Color(0.3f + 0.7f * col / Columns, 0.3f + 0.6f * row / Rows, 0.9f - 0.6f * (n % 7) / 7f);
                var pos = new Vector3((col - (Columns - 1) * 0.5f) * 0.9f, 0.6f, row * 1.0f);
                var go = AddPrimitive($"Item {n}", mesh, pos, new Vector3(0.7f, 0.7f, 0.7f), color);
                var spin = go.AddComponent<Spinner>();
                spin.DegreesPerSecond = 30f + 7f * (n % 11);
                spin.Phase = n * 0.37f;
            }
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace WindowProbe;

/// <summary>
/// The least raylib program that draws what a level's frame draws: a number of cube meshes through
/// the default material, a number of flat rectangles and a number of letters, in a window of the
/// game's size, paced to 60 frames a second the way the game paces itself. Its figures are printed
/// in the game's own words so the two read side by side.
/// </summary>
static class Probe
{
    public static int Run(string[] args)
    {
        int meshes = 0, rectangles = 0, letters = 0, frames = 600, width = 540, height = 960;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            int v() => int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--meshes": meshes = v(); break;
                case "--rectangles": rectangles = v(); break;
                case "--letters": letters = v(); break;
                case "--frames": frames = v(); break;
                case "--size":
                    var p = args[i + 1].Split('x');
                    width = int.Parse(p[0], CultureInfo.InvariantCulture);
                    height = int.Parse(p[1], CultureInfo.InvariantCulture);
                    break;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "raylib probe");
        Raylib.SetTargetFPS(0);
        var cube = Raylib.GenMeshCube(1f, 1f, 1f);
        var material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(0f, 18f, -22f), new Vector3(0f, 0f, 4f), Vector3.UnitY, 50f, CameraProjection.Perspective);

        // the cubes stand in a square grid in front of the camera, the rectangles tile the bottom of
        // the window, and the letters run in lines of 40 across the top
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(meshes)));
        var places = new Matrix4x4[meshes];
        var colours = new Color[meshes];
        for (int m = 0; m < meshes; m++)
        {
            float x = (m % side - side / 2f) * 1.6f, z = (m / side) * 1.6f - side * 0.3f;
            places[m] = Matrix4x4.Transpose(Matrix4x4.CreateScale(1f, 0.5f + (m % 3) * 0.4f, 1f) * Matrix4x4.CreateTranslation(x, 0f, z));
            colours[m] = new Color((byte)(60 + m * 37 % 190), (byte)(80 + m * 53 % 170), (byte)(70 + m * 71 % 180), (byte)255);
        }
        const int LineLength = 40;
        var line = new string('A', LineLength);
        var last = letters % LineLength == 0 ? line : line[..(letters % LineLength)];
        int fullLines = letters / LineLength;

        var work = new List<double>(frames);
        double firstFrame = double.NaN;
        long deadline = 0;
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(120, 170, 220, 255));
            Raylib.BeginMode3D(camera);
            for (int m = 0; m < meshes; m++)
            {
                unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = colours[m]; }
                Raylib.DrawMesh(cube, material, places[m]);
            }
            Raylib.EndMode3D();
            for (int r = 0; r < rectangles; r++)
                Raylib.DrawRectangle(10 + r % 12 * 42, height - 60 - r / 12 % 10 * 42, 36, 36, new Color(240, 240, 240, 200));
            for (int l = 0; l < fullLines; l++) Raylib.DrawText(line, 10, 10 + l % 30 * 22, 20, Color.White);
            if (letters % LineLength != 0) Raylib.DrawText(last, 10, 10 + fullLines % 30 * 22, 20, Color.White);
            Raylib.EndDrawing();
            long end = Stopwatch.GetTimestamp();
            if (f == 0) firstFrame = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds;
            else work.Add((end - start) * 1000.0 / Stopwatch.Frequency);
            deadline = Pace(deadline);
        }
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        Raylib.UnloadMaterial(material);
        Raylib.UnloadMesh(cube);
        Raylib.CloseWindow();

        work.Sort();
        double at(double p) => work.Count == 0 ? double.NaN : work[(int)Math.Clamp(Math.Round(p * (work.Count - 1)), 0, work.Count - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"probe: frames {work.Count + 1}, first frame {firstFrame:0.000} s after process start, frame time median {at(0.5):0.00} ms, 95th percentile {at(0.95):0.00} ms, 99th percentile {at(0.99):0.00} ms, max {at(1):0.00} ms, peak memory {peak / 1048576.0:0.0} MiB"));
        return 0;
    }

    // the game's own pacing: sleep coarsely to the next sixtieth, yield for the last stretch
    static long Pace(long deadline)
    {
        long now = Stopwatch.GetTimestamp(), period = Stopwatch.Frequency / 60;
        deadline = deadline == 0 ? now + period : deadline + period;
        if (deadline <= now) return now;
        while (true)
        {
            long remaining = deadline - Stopwatch.GetTimestamp();
            if (remaining <= 0) return deadline;
            double ms = remaining * 1000.0 / Stopwatch.Frequency;
            if (ms > 2.0) Thread.Sleep((int)(ms - 1.5));
            else Thread.Yield();
        }
    }
}

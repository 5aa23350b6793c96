using System.Globalization;

namespace Engine.Desktop;

/// <summary>What the window drew: meshes, flat rectangles and letters, this frame and on average over the run.</summary>
public sealed class DrawCounts
{
    long meshTotal, rectangleTotal, letterTotal;

    public int Frames { get; private set; }
    public int Meshes { get; internal set; }
    public int Rectangles { get; internal set; }
    public int Letters { get; internal set; }

    /// <summary>Adds this frame's counts to the run's and starts the next frame at zero.</summary>
    internal void EndFrame()
    {
        Frames++;
        meshTotal += Meshes;
        rectangleTotal += Rectangles;
        letterTotal += Letters;
        Meshes = Rectangles = Letters = 0;
    }

    static long Average(long total, int frames) => frames == 0 ? 0 : (long)Math.Round((double)total / frames);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Average(meshTotal, Frames)} meshes, {Average(rectangleTotal, Frames)} rectangles, {Average(letterTotal, Frames)} letters a frame on average over {Frames} frames");
}

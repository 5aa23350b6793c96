using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>What a drawer needs to know about the frame being drawn. One instance, refreshed every frame.</summary>
public sealed class DesktopFrame
{
    internal DesktopFrame(DesktopAssets assets, Lighting lighting)
    {
        Assets = assets;
        Lighting = lighting;
    }

    public World World { get; internal set; } = null!;

    /// <summary>The camera the 3D pass draws from, or null when the scene has none.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>
    /// The raylib camera of the 3D pass. It lives in raylib's mirrored space (x negated); game code
    /// should rarely need it: use <see cref="CameraPosition"/>, <see cref="CameraRight"/> and
    /// <see cref="CameraUp"/> for camera-facing quads.
    /// </summary>
    public Camera3D View { get; internal set; }

    /// <summary>Camera pose in game coordinates.</summary>
    public Vector3 CameraPosition { get; internal set; }
    public Vector3 CameraForward { get; internal set; }
    public Vector3 CameraRight { get; internal set; }
    public Vector3 CameraUp { get; internal set; }

    /// <summary>Window size in pixels.</summary>
    public int Width { get; internal set; }
    public int Height { get; internal set; }

    /// <summary>Real seconds since the previous frame.</summary>
    public float DeltaTime { get; internal set; }

    public DesktopAssets Assets { get; }

    /// <summary>What this frame drew so far; each drawer adds its own.</summary>
    public DrawCounts Counts { get; } = new();

    /// <summary>The sun of the primitive shading; a lighting drawer may change it before the meshes draw.</summary>
    public Lighting Lighting { get; }

    /// <summary>Window pixel (top-left origin) of a game-space point; Z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world) =>
        Camera is { } cam ? cam.WorldToScreenPoint(world) : new Vector3(float.NaN, float.NaN, -1f);

    /// <summary>A game-space point in raylib's mirrored space (for raylib calls made outside the 3D pass).</summary>
    public static Vector3 Mirror(Vector3 p) => new(-p.X, p.Y, p.Z);

    public static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}

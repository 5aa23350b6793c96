/*
 * Builds the cameras and coloured primitives that the sample scenes are made of, each call
 * returning the new component or object for further setup.
 */
using System.Numerics;

namespace App.Samples;

/// <summary>Shorthands for building sample scenes out of primitives.</summary>
static class SceneKit
{
    public static Camera AddCamera(Vector3 position, Vector3 lookAt, float fieldOfView = 60f)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        // LookAt comes after the position, because the direction depends on where the camera
        // stands.
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        return cam;
    }

    public static GameObject AddPrimitive(string name, PrimitiveMesh mesh, Vector3 localPosition, Vector3 scale, Color color,
        Transform? parent = null, bool emissive = false)
    {
        var go = new GameObject(name, parent);
        // Relative to the parent; without one this is the world position.
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Color = color;
        mr.Emissive = emissive;
        return go;
    }

    /// <summary>
    /// Text that can't be parsed gives white instead of an exception.
    /// </summary>
    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}

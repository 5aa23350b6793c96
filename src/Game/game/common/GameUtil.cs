using System.Numerics;

namespace Game.Common;

/// <summary>
/// Placement and sizing of scene objects by what they draw, and a test whether the pointer is on the
/// interface. Sizes come from the combined bounds of the object's active renderers.
/// </summary>
public static class GameUtil
{
    /// <summary>True when the pointer, or a touch that has just begun, is over an interface element.</summary>
    public static bool IsPointerOverInterface()
    {
        var events = EventSystem.Current;
        if (events is null) return false;
        if (events.IsPointerOverGameObject()) return true;
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began) return events.IsPointerOverGameObject(touch.FingerId);
        }
        return false;
    }

    /// <summary>
    /// World box around every active renderer on the object and below it, starting from the first one;
    /// none when nothing is drawn.
    /// </summary>
    public static Bounds? CombinedBounds(GameObject obj)
    {
        Bounds? bounds = null;
        foreach (var r in obj.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled) continue;
            bounds = bounds is { } b ? b.Encapsulate(r.Bounds) : r.Bounds;
        }
        return bounds;
    }

    /// <summary>Stands the object on a floor point: its bounds' centre above it and their bottom at its height.</summary>
    public static void PositionObjectOnFloor(GameObject obj, Vector3 floorPos)
    {
        var t = obj.Transform;
        t.Position = floorPos;
        if (Measure(obj, nameof(PositionObjectOnFloor)) is not { } b) return;
        t.Position = floorPos - (b.Center - t.Position) + Vector3.UnitY * (b.Size.Y * 0.5f);
    }

    /// <summary>Scales the object uniformly so its largest side measures <paramref name="maxWorldSize"/>; a tie measures the later axis.</summary>
    public static void SizeObjectToFixedWorldSize(GameObject obj, float maxWorldSize) =>
        Scale(obj, maxWorldSize, s => LargestAxis(s) switch { 0 => s.X, 1 => s.Y, _ => s.Z });

    /// <summary>As the single-size form, with the target taken from the component of the measured axis.</summary>
    public static void SizeObjectToFixedWorldSize(GameObject obj, Vector3 maxWorldSize)
    {
        if (Measure(obj, nameof(SizeObjectToFixedWorldSize)) is not { } b) return;
        var s = b.Size;
        int axis = LargestAxis(s);
        float measured = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        float target = axis == 0 ? maxWorldSize.X : axis == 1 ? maxWorldSize.Y : maxWorldSize.Z;
        ApplyFactor(obj, target, measured);
    }

    public static void SizeObjectToFixedWorldSizeXZ(GameObject obj, float maxWorldSize) => Scale(obj, maxWorldSize, s => s.X > s.Z ? s.X : s.Z);
    public static void SizeObjectToFixedWorldSizeX(GameObject obj, float maxWorldSize) => Scale(obj, maxWorldSize, s => s.X);
    public static void SizeObjectToFixedWorldSizeY(GameObject obj, float maxWorldSize) => Scale(obj, maxWorldSize, s => s.Y);
    public static void SizeObjectToFixedWorldSizeZ(GameObject obj, float maxWorldSize) => Scale(obj, maxWorldSize, s => s.Z);

    // Editor-state queries: there is no editor in the running game.
    public static bool IsEditorPlaying() => false;
    public static bool IsEditorPaused() => false;
    public static bool IsEditorCompiling() => false;

    /// <summary>A debug label drawn by authoring views; nothing is drawn in the game.</summary>
    public static void DrawDebugLabel(string text, Vector3 worldPosition, int fontSize = 12, Color? color = null) { }

    /// <summary>0 for x, 1 for y, 2 for z: a strictly largest x or y wins, every tie falls to z.</summary>
    static int LargestAxis(Vector3 s) => s.X > s.Y && s.X > s.Z ? 0 : s.Y > s.X && s.Y > s.Z ? 1 : 2;

    static void Scale(GameObject obj, float target, Func<Vector3, float> measure)
    {
        if (Measure(obj, "SizeObjectToFixedWorldSize") is not { } b) return;
        ApplyFactor(obj, target, measure(b.Size));
    }

    static void ApplyFactor(GameObject obj, float target, float measured)
    {
        // a flat or empty measure would blow the scale up to infinity
        if (!(measured > 1e-6f))
        {
            EngineLog.Warning($"{obj.Name} measures {measured} along the axis being sized; its scale is left as it is.", obj);
            return;
        }
        obj.Transform.LocalScale *= target / measured;
    }

    static Bounds? Measure(GameObject obj, string operation)
    {
        var b = CombinedBounds(obj);
        if (b is null) EngineLog.Warning($"{operation}: {obj.Name} draws nothing, so it has no size to go by; left as it is.", obj);
        return b;
    }
}

using System.Numerics;

namespace Game.Play.Cameras;

/// <summary>
/// Keeps what the player steers by in sight: every corner of the player's rig (cab and trailer) and
/// the parking spot's centre inside the play area, the part of the screen above the driving controls.
/// The camera keeps the direction it looks in; when something would fall outside, it moves sideways,
/// up or down, and back as little as fits them all. For a fixed direction each point's place on
/// screen is a linear condition on the camera's position, so the least move is found exactly.
/// </summary>
public static class CameraFraming
{
    /// <summary>Air kept between the framed points and the play area's edges, as a share of the screen.</summary>
    public const float SideMargin = 0.06f, TopMargin = 0.1f, ControlsMargin = 0.02f;

    /// <summary>
    /// The play area in window pixels (top-left origin): the screen less its margins, down to the top of
    /// the steering wheel and the gear control.
    /// </summary>
    public static Rect PlayArea()
    {
        float w = Screen.Width, h = Screen.Height;
        float bottom = h;
        // the controls: the steering wheel and the gear control, while they show
        if (UIManager.instance?.uiRefs.OrNull()?.steeringWheelImage.OrNull() is { } wheel && wheel.GameObject.ActiveInHierarchy)
            bottom = MathF.Min(bottom, TopOf(wheel.RectTransform));
        if (DashboardGearControl.gearButton is { } gear && gear.GameObject.ActiveInHierarchy)
            bottom = MathF.Min(bottom, TopOf(gear.RectTransform));
        return Rect.MinMax(SideMargin * w, TopMargin * h, (1f - SideMargin) * w, bottom - ControlsMargin * h);
    }

    static float TopOf(RectTransform rect)
    {
        var r = rect.Rect;
        return MathF.Min(MathF.Min(rect.LocalToScreen(r.Min).Y, rect.LocalToScreen(r.Max).Y),
            MathF.Min(rect.LocalToScreen(new Vector2(r.XMin, r.YMax)).Y, rect.LocalToScreen(new Vector2(r.XMax, r.YMin)).Y));
    }

    /// <summary>The points to keep in sight, into <paramref name="points"/>: the corners of every solid box of the player's rig, and the spot's centre.</summary>
    /// <param name="boxes">A list the caller keeps for the rig's boxes, so that a call every frame allocates nothing.</param>
    public static List<Vector3> Points(VehicleController vehicle, Transform? spot, List<Vector3>? points = null, List<BoxCollider>? boxes = null)
    {
        points ??= new List<Vector3>(64);
        points.Clear();
        boxes ??= new List<BoxCollider>(16);
        vehicle.Transform.Root.GameObject.GetComponentsInChildren(boxes);
        foreach (var box in boxes)
        {
            if (box.IsTrigger || !box.IsActiveAndEnabled) continue;
            var half = box.Size * 0.5f;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                points.Add(box.Transform.TransformPoint(box.Center + corner));
            }
        }
        boxes.Clear();
        if (spot is not null) points.Add(spot.Position);
        return points;
    }

    /// <summary>
    /// The move of a camera at <paramref name="position"/> with the given axes that brings every point
    /// inside <paramref name="area"/> (window pixels); zero when they are all inside already.
    /// </summary>
    public static Vector3 Correction(Vector3 position, Vector3 right, Vector3 up, Vector3 forward, float fieldOfView, Rect area, IReadOnlyList<Vector3> world)
    {
        if (world.Count == 0 || Screen.Width <= 0 || Screen.Height <= 0) return Vector3.Zero;
        float ty = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        float tx = ty * Camera.Aspect;
        // the area as the screen's -1..1 with y up
        float x0 = area.XMin / Screen.Width * 2f - 1f, x1 = area.XMax / Screen.Width * 2f - 1f;
        float y0 = 1f - area.YMax / Screen.Height * 2f, y1 = 1f - area.YMin / Screen.Height * 2f;
        if (x1 <= x0 || y1 <= y0) return Vector3.Zero;

        // moved by (dx, dy, dz) along its own axes, a point at (qx, qy, qz) in the camera's frame is inside when
        // x0·tx·(qz - dz) <= qx - dx <= x1·tx·(qz - dz), and the same for y
        float loX = float.MinValue, hiX = float.MaxValue, loY = float.MinValue, hiY = float.MaxValue;
        for (int i = 0; i < world.Count; i++)
        {
            var d = world[i] - position;
            float qx = Vector3.Dot(d, right), qy = Vector3.Dot(d, up), qz = Vector3.Dot(d, forward);
            loX = MathF.Max(loX, qx - x1 * tx * qz);
            hiX = MathF.Min(hiX, qx - x0 * tx * qz);
            loY = MathF.Max(loY, qy - y1 * ty * qz);
            hiY = MathF.Min(hiY, qy - y0 * ty * qz);
        }
        // back off (dz < 0) only as far as needed for some sideways and upward move to fit both ways
        float dz = MathF.Min(0f, MathF.Min((hiX - loX) / ((x1 - x0) * tx), (hiY - loY) / ((y1 - y0) * ty)));
        float dx = Nearest(loX + x1 * tx * dz, hiX + x0 * tx * dz);
        float dy = Nearest(loY + y1 * ty * dz, hiY + y0 * ty * dz);
        return right * dx + up * dy + forward * dz;
    }

    /// <summary>The value of lo..hi nearest to zero; the middle when rounding has crossed them.</summary>
    static float Nearest(float lo, float hi) => lo > hi ? (lo + hi) * 0.5f : MathF.Min(MathF.Max(0f, lo), hi);
}

using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree. Its rectangle is the reference resolution (1080 x 1920, portrait) in
/// canvas units, scaled to fit the window and centred with bars on the sides that do not fit.
/// Canvases draw in their sort order (higher on top); sibling order is draw order within one.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    int sortOrder;
    Vector2 referenceResolution = DefaultReferenceResolution;
    [NonSerializedField] internal bool dirty = true, layoutDirty = true, rebuilding;
    [NonSerializedField] internal int registrationOrder;
    [NonSerializedField] float scale = 1f;
    [NonSerializedField] Vector2 offset;
    [NonSerializedField] Vector2 screenSize;

    internal readonly UIDrawList drawList = new();
    internal readonly List<UIHit> hits = new(64);

    public int SortOrder
    {
        get => sortOrder;
        set { if (sortOrder == value) return; sortOrder = value; UISystem.Find()?.SortCanvases(); }
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set { if (referenceResolution == value) return; referenceResolution = value; SetDirty(); SetLayoutDirty(); FitRoot(); }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor { get { Refit(); return scale; } }

    /// <summary>The canvas area in window pixels (the part inside the bars).</summary>
    public Rect ScreenRect { get { Refit(); return new Rect(offset, referenceResolution * scale); } }

    /// <summary>The drawing steps of the last rebuild.</summary>
    public UIDrawList DrawList => drawList;

    /// <summary>A canvas with no canvas above it draws; one nested inside another is part of its parent.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public void SetDirty() { if (!rebuilding) dirty = true; }
    public void SetLayoutDirty() { if (!rebuilding) { layoutDirty = true; dirty = true; } }

    public override void Awake() => FitRoot();

    public override void OnEnable()
    {
        FitRoot();
        dirty = layoutDirty = true;
        UISystem.Get().Register(this);
    }

    public override void OnDisable() => UISystem.Find()?.Unregister(this);

    void FitRoot()
    {
        if (!IsRootCanvas) return;
        RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, referenceResolution);
    }

    void Refit()
    {
        var size = World.Current.ScreenSize;
        if (size == screenSize) return;
        screenSize = size;
        float w = Math.Max(1f, referenceResolution.X), h = Math.Max(1f, referenceResolution.Y);
        scale = Math.Min(size.X / w, size.Y / h);
        if (scale <= 0f || float.IsNaN(scale)) scale = 1f;
        offset = new Vector2((size.X - w * scale) * 0.5f, (size.Y - h * scale) * 0.5f);
        dirty = true;
    }

    /// <summary>Canvas point (origin at the centre, y up) to window pixels (origin top left, y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        Refit();
        return new Vector2(offset.X + (canvasPoint.X + referenceResolution.X * 0.5f) * scale,
                           offset.Y + (referenceResolution.Y * 0.5f - canvasPoint.Y) * scale);
    }

    /// <summary>Window pixels to a canvas point (origin at the centre, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        Refit();
        return new Vector2((screen.X - offset.X) / scale - referenceResolution.X * 0.5f,
                           referenceResolution.Y * 0.5f - (screen.Y - offset.Y) / scale);
    }

    /// <summary>
    /// Where a point of the 3D world appears on this canvas (coins flying to a counter); false when it
    /// is behind the camera.
    /// </summary>
    public bool WorldToCanvas(Camera camera, Vector3 world, out Vector2 canvasPoint)
    {
        var s = camera.WorldToScreenPoint(world);
        canvasPoint = ScreenToCanvas(new Vector2(s.X, s.Y));
        return s.Z > 0f;
    }

    /// <summary>The canvas-to-window matrix used for drawing (row vectors).</summary>
    internal Matrix3x2 CanvasMatrix
    {
        get
        {
            Refit();
            return new Matrix3x2(scale, 0, 0, -scale,
                offset.X + referenceResolution.X * 0.5f * scale, offset.Y + referenceResolution.Y * 0.5f * scale);
        }
    }

    internal void CheckScreen() => Refit();
}

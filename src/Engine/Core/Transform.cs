/*
 * Holds each scene object's pose relative to its parent and the links that form the scene tree.
 * Only local position, rotation and scale are stored; world values are worked out on each read by
 * recursing through the parents, and world setters convert back through the parent into the local
 * setters, which raise Changed. Reparenting goes through SetParent, which checks for cycles,
 * relinks both sides of the parent and children pair, then refreshes activity. World walks the
 * same child lists when it destroys a tree, so both sides of a link must change together.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>Position, rotation and scale of a scene object relative to its parent, and its place in the tree.</summary>
public class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    internal List<Transform> children = new(0);

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Changed(); } }
    /// <summary>
    /// Normalised on every write, so repeated turns do not let the quaternion's length drift.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Changed(); } }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        // The parent maps the world point into its own space. Under an unrotated parent at x 10
        // with scale 2, setting world x 14 stores local x 2.
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // The right-hand factor acts first: the object's own turn, then its parent's.
        get => parent is null ? localRotation : parent.Rotation * localRotation;
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Takes the shortest arc from the unrotated X axis, replacing the whole rotation; roll
        // about the new direction is not carried over from the old one.
        set => Rotation = Quaternion.Normalize(FromTo(Vector3.UnitX, value));
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Quaternion.Normalize(FromTo(Vector3.UnitY, value));
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then rotate, then move, giving a point in the parent's space that the parent maps
        // onward. InverseTransformPoint must undo these steps in reverse order.
        var p = localPosition + Vector3.Transform(local * localScale, localRotation);
        return parent is null ? p : parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Recursion reaches the root first, so the outermost transform is undone before this one.
        // An axis with zero scale yields 0 through Div.
        var p = parent is null ? world : parent.InverseTransformPoint(world);
        var unrotated = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(Div(unrotated.X, localScale.X), Div(unrotated.Y, localScale.Y), Div(unrotated.Z, localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Applies scale and rotation at each level but no position, whereas TransformDirection applies
    /// rotation alone.
    /// </summary>
    public Vector3 TransformVector(Vector3 vector)
    {
        var v = Vector3.Transform(vector * localScale, localRotation);
        return parent is null ? v : parent.TransformVector(v);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// A local delta is rotated but not scaled, so its length is in world units whatever the
    /// object's scale.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        // Multiplying on the left turns about the world axes; on the right, about the object's own
        // axes.
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        // The offset from the point is rotated and added back: from (1,0,0) around the origin, 90
        // degrees about Y gives (0,0,-1). The same turn is then applied to the rotation.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left as
        // it is.
        if (dir.LengthSquared() > 1e-12f) Rotation = MathX.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    // ----- hierarchy -----

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Starts at the new parent itself, so parenting to oneself throws too. A cycle would keep
        // every walk up the parents from ending.
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {Name} under its own descendant.");
        SetParentInternal(newParent, worldPositionStays);
        GameObject.RefreshHierarchyActive();
    }

    /// <summary>
    /// Does the relinking without the cycle check or activity refresh, which SetParent wraps around
    /// it.
    /// </summary>
    internal void SetParentInternal(Transform? newParent, bool worldPositionStays)
    {
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // Read before relinking, because these values are derived through the old parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }
        // an object taken out from under its root stays in that root's scene
        if (newParent is null && parent is not null) GameObject.scene = parent.Root.GameObject.scene;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            // Writes the fields directly so that Changed is raised once, after the whole pose is
            // set. World scale 4 under a parent of scale 2 becomes local 2.
            localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Changed();
    }

    /// <summary>
    /// World calls this for the top object of a destroyed tree, after its descendants are dead;
    /// links inside that tree stay.
    /// </summary>
    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>Moves this transform's pose and place in the tree to a replacement (a plain transform becoming a UI rect).</summary>
    internal void MoveTo(Transform replacement)
    {
        replacement.localPosition = localPosition;
        replacement.localRotation = localRotation;
        replacement.localScale = localScale;
        replacement.parent = parent;
        // Takes over the same slot, which keeps the sibling order.
        if (parent is not null) parent.children[parent.children.IndexOf(this)] = replacement;
        replacement.children = children;
        foreach (var c in children) c.parent = replacement;
        // The replacement now owns the old list, so this one needs its own empty list to avoid
        // sharing it.
        children = new List<Transform>(0);
        parent = null;
        destroyed = true;
    }

    /// <summary>
    /// Roots have no parent list; their index is counted among the world's live roots.
    /// </summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? World.Current.RootIndex(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        var list = parent.children;
        list.Remove(this);
        // Count is read after the removal, so it is the last valid slot: with three children,
        // int.MaxValue clamps to 2.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parent.SiblingsChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a '/'-separated path of child names (inactive ones included).</summary>
    public Transform? Find(string path)
    {
        // An empty path returns this transform. Each level takes the first live child with a
        // matching name and does not go back to try a later namesake.
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (!c.destroyed && c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Counts a transform as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Path of names from the root, e.g. "Canvas/Panel/Button".</summary>
    public string GetPath() => parent is null ? GameObject.Name : parent.GetPath() + "/" + GameObject.Name;

    /// <summary>Raised to subclasses (UI rects) when the pose or parent changed.</summary>
    protected virtual void Changed() { }

    /// <summary>Raised to subclasses when the order of children changed.</summary>
    protected virtual void SiblingsChanged() { }

    /// <summary>
    /// A divisor near zero gives 0 rather than infinity or NaN, which would spread through the
    /// poses below.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // For opposite vectors the cross product vanishes, so any perpendicular axis serves
            // for the half turn; Y is tried when the start lies along X.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // The cross product has length sin and the last term is 1 + cos, which normalise to the
        // half-angle form. X to Y gives (0,0,1,1), a 90 degree turn about Z.
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }
}

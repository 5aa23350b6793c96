using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A body the physics moves: dynamic (forces, contacts, gravity), or kinematic (moved by
/// <see cref="MovePosition"/>/<see cref="MoveRotation"/>, pushes dynamic bodies, is pushed by nothing).
/// It slides in x/z and turns about the vertical axis; its height follows the ground it stands on or
/// falls under gravity where there is none. The pivot of its object rests on the ground's top.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    bool isKinematic;
    Vector3 centerOfMass;
    bool centerOfMassSet;

    // ----- simulation state; copies of an object start afresh -----
    [NonSerializedField] internal PhysicsWorld? world;
    [NonSerializedField] internal int slot = -1;
    [NonSerializedField] internal float px, py, pz, yaw;            // pivot and yaw (radians)
    [NonSerializedField] internal float vx, vy, vz, w;              // centre-of-mass velocity, yaw rate (rad/s)
    [NonSerializedField] internal float fx, fy, fz, torque;         // accumulated force per step (as acceleration)
    [NonSerializedField] internal bool poseValid;
    [NonSerializedField] internal Vector3 writtenPosition;
    [NonSerializedField] internal Quaternion writtenRotation;
    [NonSerializedField] internal bool hasMovePosition, hasMoveRotation;
    [NonSerializedField] internal Vector3 movePosition;
    [NonSerializedField] internal float moveYaw;
    [NonSerializedField] internal float comX, comZ, comY;           // centre of mass in the body frame
    [NonSerializedField] internal float inertiaPerMass = 1f;
    [NonSerializedField] internal long colliderSignature = -1;
    [NonSerializedField] internal bool grounded;
    [NonSerializedField] internal float groundHeight = float.NaN;
    [NonSerializedField] internal bool wheeled;
    [NonSerializedField] internal bool kinematicMoved;
    [NonSerializedField] internal Rigidbody? reportTo;
    [NonSerializedField] internal int depth;
    [NonSerializedField] internal int solverIndex;

    /// <summary>Mass in kilograms; may change at run time (a trailer's load).</summary>
    public float Mass
    {
        get => mass;
        set => mass = value > 1e-6f ? value : 1e-6f;
    }

    /// <summary>Linear damping per second (0 = none); a frozen vehicle gets a high drag.</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Sliding friction against the ground (a coefficient; the deceleration is this times gravity).</summary>
    public float GroundFriction { get; set; } = 0.5f;

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved by its owner and frozen otherwise; switching keeps the pose and stops the body.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            vx = vy = vz = w = 0f;
            hasMovePosition = hasMoveRotation = false;
        }
    }

    /// <summary>Moved by forces and contacts (not kinematic).</summary>
    public bool IsDynamic => !isKinematic;

    /// <summary>
    /// Centre of mass in the object's local space. Until set it is worked out from the colliders' footprints.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (centerOfMassSet) return centerOfMass;
            world?.RefreshMassProperties(this);
            return new Vector3(comX, comY, comZ);
        }
        set
        {
            centerOfMass = value;
            centerOfMassSet = true;
            colliderSignature = -1;
        }
    }

    /// <summary>Forgets a set centre of mass and works it out from the colliders again.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassSet = false;
        colliderSignature = -1;
    }

    internal bool HasExplicitCenterOfMass => centerOfMassSet;
    internal Vector3 ExplicitCenterOfMass => centerOfMass;

    public Vector3 WorldCenterOfMass
    {
        get
        {
            SyncFromTransform();
            world?.RefreshMassProperties(this);
            RotateLocal(comX, comZ, out var ox, out var oz);
            return new Vector3(px + ox, py + comY, pz + oz);
        }
    }

    /// <summary>Velocity of the centre of mass in metres per second, with the vertical speed of falling.</summary>
    public Vector3 Velocity
    {
        get => new(vx, vy, vz);
        set { vx = value.X; vy = value.Y; vz = value.Z; }
    }

    /// <summary>Turn rate in radians per second; only the vertical component (Y) exists in this world.</summary>
    public Vector3 AngularVelocity
    {
        get => new(0f, w, 0f);
        set => w = value.Y;
    }

    /// <summary>The body's pivot: its object's world position.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The body's yaw as a rotation (its object's world rotation).</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>True while the body stands on a ground area.</summary>
    public bool IsGrounded => grounded;

    /// <summary>Top of the ground under the body at the last step, or NaN over none.</summary>
    public float GroundHeight => groundHeight;

    /// <summary>The object that also hears this body's contacts (a towed trailer reports to its tractor), or none.</summary>
    public Rigidbody? ContactsReportTo => reportTo.OrNull();

    public float InertiaPerMass
    {
        get { world?.RefreshMassProperties(this); return inertiaPerMass; }
    }

    // ----- moving -----

    /// <summary>Moves a kinematic body to this position over the next step (it pushes what is in the way); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        movePosition = position;
        hasMovePosition = true;
    }

    /// <summary>Turns a kinematic body to this rotation's yaw over the next step; a dynamic one is turned at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        moveYaw = YawOf(rotation);
        hasMoveRotation = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: fx += force.X / mass; fy += force.Y / mass; fz += force.Z / mass; break;
            case ForceMode.Acceleration: fx += force.X; fy += force.Y; fz += force.Z; break;
            case ForceMode.Impulse: vx += force.X / mass; vy += force.Y / mass; vz += force.Z / mass; break;
            default: vx += force.X; vy += force.Y; vz += force.Z; break;
        }
    }

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>A turning force; only its vertical component (Y) acts.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        float inertia = mass * InertiaPerMass;
        switch (mode)
        {
            case ForceMode.Force: this.torque += torque.Y / inertia; break;
            case ForceMode.Acceleration: this.torque += torque.Y; break;
            case ForceMode.Impulse: w += torque.Y / inertia; break;
            default: w += torque.Y; break;
        }
    }

    /// <summary>A force at a world point: it pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        AddForce(force, mode);
        var c = WorldCenterOfMass;
        float rx = position.X - c.X, rz = position.Z - c.Z;
        AddTorque(new Vector3(0f, rz * force.X - rx * force.Z, 0f), mode);
    }

    /// <summary>Velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var c = WorldCenterOfMass;
        float rx = worldPoint.X - c.X, rz = worldPoint.Z - c.Z;
        return new Vector3(vx + w * rz, vy, vz - w * rx);
    }

    // ----- internals -----

    internal override void OnAttached()
    {
        world = GameObject.world.GetSystem<PhysicsWorld>();
        world.Register(this);
    }

    internal override void OnRemoved() => world?.Unregister(this);

    /// <summary>Takes the pose from the object when someone else moved it since the physics last wrote it.</summary>
    internal void SyncFromTransform()
    {
        var t = Transform;
        var p = t.Position;
        var q = t.Rotation;
        if (poseValid && p == writtenPosition && q == writtenRotation) return;
        px = p.X; py = p.Y; pz = p.Z;
        yaw = YawOf(q);
        writtenPosition = p;
        writtenRotation = q;
        poseValid = true;
    }

    internal void WriteToTransform()
    {
        var t = Transform;
        t.Position = new Vector3(px, py, pz);
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        // keep what the transform reads back, so a parent's rounding is not taken for a teleport
        writtenPosition = t.Position;
        writtenRotation = t.Rotation;
        poseValid = true;
    }

    internal void RotateLocal(float lx, float lz, out float wx, out float wz)
    {
        float s = MathF.Sin(yaw), c = MathF.Cos(yaw);
        // right = (cos, -sin), forward = (sin, cos)
        wx = lx * c + lz * s;
        wz = -lx * s + lz * c;
    }

    internal static float YawOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        if (f.X * f.X + f.Z * f.Z < 1e-6f)
        {
            var r = Vector3.Transform(Vector3.UnitX, q);
            return MathF.Atan2(-r.Z, r.X);
        }
        return MathF.Atan2(f.X, f.Z);
    }
}

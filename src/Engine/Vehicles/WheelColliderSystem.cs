namespace Engine.Vehicles;

/// <summary>
/// Steps every wheel collider once per fixed step, after the components' FixedUpdate (where drivers
/// set torques) and before the physics integrates. A body's weight is shared by its wheels.
/// </summary>
public sealed class WheelColliderSystem : EngineSystem
{
    readonly List<WheelCollider?> wheels = new(16);
    readonly Dictionary<Rigidbody, int> perBody = new(ReferenceEqualityComparer.Instance);
    bool holes;

    // before the physics (-100)
    public override int Order => -200;

    internal void Register(WheelCollider w) => wheels.Add(w);

    internal void Unregister(WheelCollider w)
    {
        int i = wheels.IndexOf(w);
        if (i < 0) return;
        wheels[i] = null;
        holes = true;
    }

    public override void FixedStep(float dt)
    {
        if (dt <= 0f || wheels.Count == 0) return;
        if (holes)
        {
            wheels.RemoveAll(w => w is null);
            holes = false;
        }
        perBody.Clear();
        foreach (var w in wheels)
            if (w is not null && w.IsActiveAndEnabled && w.AttachedRigidbody is { } b)
                perBody[b] = perBody.GetValueOrDefault(b) + 1;
        var physics = World.Current.GetSystem<PhysicsWorld>();
        foreach (var w in wheels)
        {
            if (w is null || !w.IsActiveAndEnabled || w.AttachedRigidbody is not { } body) continue;
            // the wheels carry the body, so the body's own sliding friction on the ground is off
            body.wheeled = true;
            try { w.Step(body, physics, 1f / perBody[body], dt); }
            catch (Exception e) { EngineLog.Error($"Wheel {w.Name} failed its step: {e}", w); }
        }
    }

    public override void SceneUnloaded() => wheels.RemoveAll(w => w is null || w.IsDestroyed);
}

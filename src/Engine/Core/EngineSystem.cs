namespace Engine.Core;

/// <summary>
/// A world-wide engine service stepped by the frame loop (input, UI events, physics, particles,
/// tweens). Systems live for the whole run and survive scene loads.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Ordering among systems of one phase; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>At the start of the frame, before any component (input and UI events).</summary>
    public virtual void EarlyUpdate() { }

    /// <summary>Once per fixed step, after the components' FixedUpdate (physics).</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After the components' Update.</summary>
    public virtual void Update() { }

    /// <summary>After the components' LateUpdate, before drawing.</summary>
    public virtual void LateUpdate() { }

    /// <summary>After every non-persistent object of the old scene is gone.</summary>
    public virtual void SceneUnloaded() { }

    public virtual void Shutdown() { }
}

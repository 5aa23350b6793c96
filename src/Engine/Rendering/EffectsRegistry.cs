namespace Engine.Rendering;

/// <summary>
/// What the desktop drawers read each frame: the enabled lights, outlines, world lines and video
/// players, and the scene's ambient light. Components add and remove themselves as they are enabled
/// and disabled; the headless host keeps the same lists, so tests can see what would be drawn.
/// </summary>
public sealed class EffectsRegistry : EngineSystem
{
    public CompactingList<Light> Lights { get; } = new();
    public CompactingList<Outline> Outlines { get; } = new();
    public CompactingList<LineRenderer> Lines { get; } = new();
    public CompactingList<VideoPlayer> Videos { get; } = new();

    /// <summary>Light that reaches every surface, lit or not.</summary>
    public Color Ambient { get; set; } = new(0.42f, 0.43f, 0.46f);

    /// <summary>The registry of the running world.</summary>
    public static EffectsRegistry Current => World.Current.GetSystem<EffectsRegistry>();

    /// <summary>The first enabled directional light (the sun), or none.</summary>
    public Light? MainLight
    {
        get
        {
            for (int i = 0; i < Lights.Count; i++)
                if (Lights[i] is { Type: LightType.Directional } l) return l;
            return null;
        }
    }

    public override void LateUpdate()
    {
        Lights.Compact();
        Outlines.Compact();
        Lines.Compact();
        Videos.Compact();
    }

    public override void Shutdown()
    {
        Lights.Clear();
        Outlines.Clear();
        Lines.Clear();
        Videos.Clear();
    }
}

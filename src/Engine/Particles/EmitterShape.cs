namespace Engine.Particles;

/// <summary>Where particles start and which way they fly, in the emitter's own axes.</summary>
public enum EmitterShape
{
    /// <summary>Every direction, from within a ball of the shape radius.</summary>
    Sphere,
    /// <summary>Every upward (+y) direction.</summary>
    Hemisphere,
    /// <summary>Along +z, spread up to the cone angle, from a disc of the shape radius.</summary>
    Cone,
    /// <summary>Along +z, from anywhere in a box of the box size.</summary>
    Box,
}

/// <summary>Whether live particles move with the emitter (local) or stay where they were born (world).</summary>
public enum SimulationSpace { Local, World }

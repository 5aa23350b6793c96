namespace Engine.Core;

/// <summary>The phases of a frame that components and systems take part in, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Systems only (input and UI events), before any component.</summary>
    EarlyUpdate,

    /// <summary>Each fixed step: the components' FixedUpdate, then the systems' (physics).</summary>
    FixedUpdate,

    Update,

    /// <summary>After the routines and queued work, before drawing.</summary>
    LateUpdate,
}

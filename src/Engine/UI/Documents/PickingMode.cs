namespace Engine.UI.Documents;

/// <summary>Whether an element takes pointer events itself (its children are picked either way).</summary>
public enum PickingMode { Position, Ignore }

namespace Engine.UI.Documents;

/// <summary>Where children sit along the main axis when space is left over.</summary>
public enum Justify { FlexStart, Center, FlexEnd, SpaceBetween }

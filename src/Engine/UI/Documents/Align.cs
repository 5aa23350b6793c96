namespace Engine.UI.Documents;

/// <summary>Where children sit across the main axis; stretch fills it when their size is auto.</summary>
public enum Align { Stretch, FlexStart, Center, FlexEnd }

namespace Engine.UI.Documents;

/// <summary>The axis along which an element lays out its children.</summary>
public enum FlexDirection { Column, Row }

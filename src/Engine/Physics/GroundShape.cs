namespace Engine.Physics;

/// <summary>The outline of a ground area.</summary>
public enum GroundShape { Box, Polygon }

namespace Engine.Animation;

/// <summary>What a curve drives on the object at its path below the animator.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    /// <summary>A UI rect's anchored position.</summary>
    AnchoredX, AnchoredY,
    /// <summary>A UI rect's size delta.</summary>
    SizeX, SizeY,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>All three scale axes at once.</summary>
    Scale,
    /// <summary>Local Euler angles in degrees.</summary>
    RotationX, RotationY, RotationZ,
    /// <summary>Opacity of the object's canvas group (one is added when missing, so the whole subtree fades).</summary>
    Alpha,
    /// <summary>Colour channels of the object's UI graphic, or of its mesh renderer.</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>The object's own active flag (on above 0.5).</summary>
    Active,
}

namespace Velmora.Platform;

/// <summary>What a curve of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    /// <summary>All three scale axes at once.</summary>
    LocalScale,
    /// <summary>Rotation about z in degrees.</summary>
    RotationZ,
    /// <summary>Colour channels of the target's sprite renderer, image or text.</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>The fill amount of the target's image.</summary>
    FillAmount,
    /// <summary>The target object is active while the value is above 0.5.</summary>
    Active,
}

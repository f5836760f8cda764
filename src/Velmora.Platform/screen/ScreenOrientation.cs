namespace Velmora.Platform;

/// <summary>The orientation the application asks for; <see cref="AutoRotation"/> follows the device.</summary>
public enum ScreenOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

namespace Velmora.Platform;

/// <summary>How the device is held (a desktop reports landscape-left when the view is wider than tall).</summary>
public enum DeviceOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, FaceUp, FaceDown }

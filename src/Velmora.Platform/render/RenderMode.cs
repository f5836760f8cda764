namespace Velmora.Platform;

/// <summary>
/// ScreenSpaceOverlay and ScreenSpaceCamera canvases are drawn over every camera in view pixels (camera mode
/// is drawn the same way here); WorldSpace canvases are ordinary objects seen by the cameras.
/// </summary>
public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

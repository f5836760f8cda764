namespace Velmora.VelmoraGUI;

/// <summary>The density taken when the screen does not report one.</summary>
public static class ScreenDpi
{
    public static float FallbackScreenDPI { get; set; } = 96f;
}

using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>The colours of the plates shown over a paused screen (calibration, game options), so they read as one family.</summary>
public static class OverlayPalette
{
    public static readonly Color Dim = new(0f, 0f, 0f, 0.7f);
    public static readonly Color Plate = new(0.1f, 0.11f, 0.15f, 0.98f);
    public static readonly Color Edge = new(0.85f, 0.68f, 0.32f, 1f);
    public static readonly Color Accent = new(1f, 0.82f, 0.45f, 1f);
    public static readonly Color Text = new(0.93f, 0.93f, 0.95f, 1f);
    public static readonly Color Muted = new(0.66f, 0.68f, 0.74f, 1f);
}

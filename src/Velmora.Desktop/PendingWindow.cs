using System.Diagnostics;
using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>
/// Stands for the window while it opens, so the game can be built on a worker meanwhile: it has the size and dpi
/// the window is expected to have and the clock the window will go on with. Nothing is drawn or read through it.
/// Asked for sound it gives silence, and remembers it: the device is opened on the window's thread once the window
/// is there (opening both at once in one process is not safe with every driver).
/// </summary>
public sealed class PendingWindow : IPlatformBackend, IAudioOutputProvider
{
    public PendingWindow(int width, int height, float dpi, Stopwatch clock)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        Dpi = dpi;
        Clock = clock;
    }

    /// <summary>The clock the window takes over, so times taken while the game was built stay comparable.</summary>
    public Stopwatch Clock { get; }
    public double RealTime => Clock.Elapsed.TotalSeconds;
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    public float Dpi { get; }

    /// <summary>True once the audio engine asked for the device (not when the player asked for silence).</summary>
    public bool AudioAsked { get; private set; }

    public void PollInput(InputFrame frame) { }

    public void Present(DrawList drawList) { }

    public IAudioOutput? CreateAudioOutput(int sampleRate)
    {
        AudioAsked = true;
        return new NullAudioOutput(warn: false);
    }

    /// <summary>True when the window that opened differs from the one expected in size or dpi.</summary>
    public bool DiffersFrom(IPlatformBackend window) =>
        window.ScreenWidth != ScreenWidth || window.ScreenHeight != ScreenHeight || window.Dpi != Dpi;
}

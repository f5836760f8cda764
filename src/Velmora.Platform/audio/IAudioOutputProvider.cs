namespace Velmora.Platform;

/// <summary>A platform that has its own sound device (the desktop window) offers it through this.</summary>
public interface IAudioOutputProvider
{
    /// <summary>The device output, or null when no device could be opened (the engine then runs silent).</summary>
    IAudioOutput? CreateAudioOutput(int sampleRate);
}

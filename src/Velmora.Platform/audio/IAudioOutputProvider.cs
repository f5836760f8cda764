namespace Velmora.Platform;

/// <summary>A platform that has its own sound device (the desktop window) offers it through this.</summary>
public interface IAudioOutputProvider
{
    /// <summary>The device output, or null when no device could be opened (the engine then runs silent).</summary>
    IAudioOutput? CreateAudioOutput(int sampleRate);

    /// <summary>
    /// Another try at the device after it was lost or missing, on a worker while the engine plays silently:
    /// it says nothing of its own (the engine says once that the sound is off, and once that it is back).
    /// </summary>
    IAudioOutput? ReopenAudioOutput(int sampleRate) => CreateAudioOutput(sampleRate);
}

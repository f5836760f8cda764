namespace Velmora.Platform;

/// <summary>
/// Where the mix goes. An output pulls sound from <see cref="AudioEngine.Render"/>, either on its own
/// thread (a device callback) or on the main thread in <see cref="Update"/>.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Begins pulling sound from the engine at <see cref="AudioEngine.SampleRate"/>.</summary>
    void Start(AudioEngine engine);

    /// <summary>Main thread, once per frame before the engine reads back the voices' state.</summary>
    void Update();

    /// <summary>
    /// True once the device stopped taking sound (its sound server went away): the engine then plays on
    /// silently on the same clock and opens the device again. Read on the main thread.
    /// </summary>
    bool IsLost => false;

    /// <summary>True once the device has asked for sound at least once since it started.</summary>
    bool HasTakenSound => true;

    /// <summary>Seconds since a lost device last took sound: the silent output renders them at once, so the clock goes on.</summary>
    double UnheardSeconds => 0;

    /// <summary>
    /// The mix is rendered on demand on the main thread, ahead of real time, with nobody listening: whoever
    /// taps it may take its time (a recording writes straight to its file).
    /// </summary>
    bool RendersOnDemand => false;
}

namespace Velmora.Platform;

/// <summary>The audio clock and the output format of the running audio engine.</summary>
public static class AudioSettings
{
    /// <summary>Seconds of sound rendered so far (samples / rate), as last published by the audio thread.</summary>
    public static double dspTime => AudioEngine.Current.DspTime;

    /// <summary>Frames per second of the mix; clips are resampled to it when they load.</summary>
    public static int outputSampleRate => AudioEngine.CurrentOrNull?.SampleRate ?? AudioEngine.DefaultSampleRate;
}

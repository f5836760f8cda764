namespace Velmora.Platform;

/// <summary>Reads clip files (WAV or Ogg Vorbis) into <see cref="AudioClip"/>s at the output rate.</summary>
public static class AudioClipLoader
{
    /// <summary>The longest clip read; longer files are refused before they are decoded.</summary>
    public const int MAX_CLIP_SECONDS = 600;

    /// <summary>The largest clip file read (ten minutes of CD-quality WAV fit).</summary>
    public const long MAX_FILE_BYTES = 128L * 1024 * 1024;

    /// <summary>
    /// The clip in that file, or null with one logged error naming it. Only a regular file is opened (a link
    /// only when <paramref name="followLinks"/>), and no more than the size limit is read whatever its length says.
    /// </summary>
    public static AudioClip? LoadFile(string file, string name, bool followLinks = true)
    {
        byte[]? data = SafeFile.ReadAll(file, MAX_FILE_BYTES, followLinks, out string? problem);
        if (data is null)
        {
            Log.Error("Audio clip \"" + file + "\" could not be read: " + problem + ".");
            return null;
        }
        return Load(data, name, file);
    }

    /// <summary>The clip in that file, or null with a logged error naming it. Never throws.</summary>
    public static AudioClip? Load(byte[] data, string name, string sourceName) => Load(data, name, sourceName, AudioSettings.outputSampleRate);

    /// <summary>As <see cref="Load(byte[], string, string)"/>, resampled to <paramref name="outputRate"/>.</summary>
    public static AudioClip? Load(byte[] data, string name, string sourceName, int outputRate)
    {
        if (data is null || data.Length == 0)
        {
            Log.Error("Audio clip \"" + sourceName + "\" is not a valid WAV or Ogg file.");
            return null;
        }
        if (data.Length > MAX_FILE_BYTES)
        {
            Log.Error("Audio clip \"" + sourceName + "\" could not be read: the file is larger than " + MAX_FILE_BYTES / (1024 * 1024) + " MB.");
            return null;
        }
        try
        {
            float[]? samples;
            int channels, rate;
            string? problem;
            if (WavReader.IsWav(data)) samples = WavReader.TryRead(data, MAX_CLIP_SECONDS, out channels, out rate, out problem);
            else if (OggReader.IsOgg(data)) samples = OggReader.TryRead(data, MAX_CLIP_SECONDS, out channels, out rate, out problem);
            else
            {
                Log.Error("Audio clip \"" + sourceName + "\" is not a valid WAV or Ogg file.");
                return null;
            }
            if (samples is null)
            {
                Log.Error("Audio clip \"" + sourceName + "\" could not be read: " + problem + ".");
                return null;
            }
            if (channels > 2)
            {
                samples = ToStereo(samples, channels);
                channels = 2;
            }
            if (rate != outputRate)
            {
                samples = Resampler.Resample(samples, channels, rate, outputRate);
                rate = outputRate;
            }
            return new AudioClip(name, samples, channels, rate);
        }
        catch (Exception e)
        {
            Log.Error("Audio clip \"" + sourceName + "\" could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Keeps the front pair of a surround file; the mixer plays mono and stereo.</summary>
    static float[] ToStereo(float[] x, int channels)
    {
        int frames = x.Length / channels;
        var r = new float[frames * 2];
        for (int f = 0; f < frames; f++)
        {
            r[f * 2] = x[f * channels];
            r[f * 2 + 1] = x[f * channels + 1];
        }
        return r;
    }
}

namespace Velmora.Platform;

/// <summary>Decodes Ogg Vorbis files with NVorbis.</summary>
internal static class OggReader
{
    /// <summary>Decoded length limit (one hour of stereo at 48 kHz), so a corrupt header cannot ask for the moon.</summary>
    const long MaxSamples = 3600L * 48000 * 2;

    public static bool IsOgg(byte[] d) => d.Length >= 4 && d[0] == 'O' && d[1] == 'g' && d[2] == 'g' && d[3] == 'S';

    public static float[]? TryRead(byte[] d, out int channels, out int rate, out string? problem)
    {
        channels = 0;
        rate = 0;
        problem = null;
        using var reader = new NVorbis.VorbisReader(new MemoryStream(d, writable: false), closeOnDispose: true);
        channels = reader.Channels;
        rate = reader.SampleRate;
        if (channels < 1 || rate < 1000) { problem = "no Vorbis stream"; return null; }
        var buffer = new float[4096 * channels];
        // The header's length is only a hint: a broken file must not make us reserve gigabytes.
        long hint = Math.Clamp(reader.TotalSamples * channels, 0, 48000L * 2 * 60) + buffer.Length;
        var all = new List<float>((int)hint);
        int n;
        while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            if (all.Count + n > MaxSamples) { problem = "longer than an hour"; return null; }
            for (int i = 0; i < n; i++) all.Add(buffer[i]);
        }
        if (all.Count == 0) { problem = "no audio in the Vorbis stream"; return null; }
        return all.ToArray();
    }
}

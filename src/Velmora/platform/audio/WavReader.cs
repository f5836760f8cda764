/*
 * Walks the chunks of a RIFF WAVE byte array and turns 16-bit PCM into an AudioClip of interleaved
 * floats. The format chunk has to come before the data chunk, which ends the walk with either a
 * clip or null.
 */
namespace Velmora.Platform;

/// <summary>Reads RIFF WAVE files: 16-bit PCM (more formats come with the mixer).</summary>
internal static class WavReader
{
    public static AudioClip? TryRead(byte[] d, string name)
    {
        if (d.Length < 44 || d[0] != 'R' || d[1] != 'I' || d[2] != 'F' || d[3] != 'F' || d[8] != 'W' || d[9] != 'A' || d[10] != 'V' || d[11] != 'E') return null;
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= d.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
            int size = BitConverter.ToInt32(d, pos + 4);
            int body = pos + 8;
            // A size that is negative or runs past the array is cut to the bytes left.
            if (size < 0 || body + (long)size > d.Length) size = d.Length - body;
            if (id == "fmt ")
            {
                format = BitConverter.ToInt16(d, body);
                channels = BitConverter.ToInt16(d, body + 2);
                rate = BitConverter.ToInt32(d, body + 4);
                bits = BitConverter.ToInt16(d, body + 14);
            }
            else if (id == "data")
            {
                if (format != 1 || bits != 16 || channels < 1 || rate <= 0) return null;
                int n = size / 2;
                // Drops an incomplete last frame: 7 samples in 2 channels give 6.
                var samples = new float[n - n % channels];
                for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(d, body + i * 2) / 32768f;
                return new AudioClip(name, samples, channels, rate);
            }
            // Chunks are padded to even length, so a size of 5 advances by 6.
            pos = body + size + (size & 1);
        }
        return null;
    }
}

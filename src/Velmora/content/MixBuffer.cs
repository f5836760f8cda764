namespace Velmora.Content;

/// <summary>A stereo (or mono) double-precision bus that voices are added into; optionally circular for loops.</summary>
internal sealed class MixBuffer
{
    public readonly double[] Data;
    public readonly int Channels;
    public readonly int Frames;
    readonly bool circular;

    public MixBuffer(int frames, int channels, bool circular)
    {
        Frames = frames;
        Channels = channels;
        this.circular = circular;
        Data = new double[frames * channels];
    }

    /// <summary>Adds a mono voice at a frame offset with a gain and a pan (−1 left … 1 right, equal power).</summary>
    public void Add(double[] voice, int at, double gain, double pan = 0)
    {
        double left = gain, right = gain;
        if (Channels == 2)
        {
            double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
            left = gain * Math.Cos(angle) * Math.Sqrt(2);
            right = gain * Math.Sin(angle) * Math.Sqrt(2);
        }
        for (int i = 0; i < voice.Length; i++)
        {
            int f = at + i;
            if (circular)
                f = ((f % Frames) + Frames) % Frames;
            else if (f < 0 || f >= Frames)
                continue;
            if (Channels == 2)
            {
                Data[2 * f] += voice[i] * left;
                Data[2 * f + 1] += voice[i] * right;
            }
            else
            {
                Data[f] += voice[i] * gain;
            }
        }
    }

    public double Peak()
    {
        double p = 0;
        foreach (double v in Data)
            p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public float[] ToFloats(double gain)
    {
        var result = new float[Data.Length];
        for (int i = 0; i < Data.Length; i++)
            result[i] = (float)(Data[i] * gain);
        return result;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peakDb"/> dBFS.</summary>
    public float[] Normalised(double peakDb)
    {
        double p = Peak();
        return ToFloats(p > 0 ? Math.Pow(10, peakDb / 20) / p : 1);
    }
}

/*
 * Note renders one key as a mono buffer, and Chord mixes several such buffers into a bus with
 * staggered starts and spread panning. The buffer outlasts the requested seconds by the release
 * time.
 */
namespace Velmora.Content;

/// <summary>Two-operator FM electric piano: a bell-like tine on a warm body; the keys of the backing tracks.</summary>
internal static class ElectricPiano
{
    const int RATE = GeneratedContent.SAMPLE_RATE;

    public static double[] Note(int midi, double seconds, double velocity)
    {
        double f = NoteNames.Frequency(midi);
        double release = 0.18;
        int n = (int)((seconds + release) * RATE);
        int off = (int)(seconds * RATE);
        var y = new double[n];
        var warm = Biquad.LowPass(3500, 0.7, RATE);
        // Higher notes die sooner: 1.6 s at 261.6 Hz, about 1.2 s an octave above.
        double decay = 1.6 * Math.Pow(261.6 / f, 0.4);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)RATE;
            // Modulation depth falls from 1.65 to 0.25 at full velocity, so harder notes start
            // brighter, not just louder.
            double index = velocity * (1.4 * Math.Exp(-t / 0.3) + 0.25);
            double mod = Math.Sin(2 * Math.PI * f * t);
            double body = Math.Sin(2 * Math.PI * f * t + index * mod);
            double tine = 0.12 * velocity * Math.Sin(2 * Math.PI * 7.0 * f * t) * Math.Exp(-t / 0.04);
            double env = Math.Exp(-t / decay) * Math.Min(1, i / (0.004 * RATE));
            if (i > off)
                env *= 0.5 + 0.5 * Math.Cos(Math.PI * Math.Min(1, (i - off) / (release * RATE)));
            y[i] = warm.Process((body + tine) * env) * velocity;
        }
        return y;
    }

    /// <summary>A chord, with a few milliseconds of spread between the fingers.</summary>
    public static void Chord(MixBuffer bus, int[] notes, int at, double seconds, double velocity, double gain)
    {
        for (int k = 0; k < notes.Length; k++)
        {
            // Three notes land at -0.35, 0 and 0.35; a lone note is centred, avoiding a division
            // by zero.
            double pan = notes.Length > 1 ? -0.35 + 0.7 * k / (notes.Length - 1) : 0;
            bus.Add(Note(notes[k], seconds, velocity), at + k * 48, gain / Math.Sqrt(notes.Length), pan);
        }
    }
}

using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>The short sounds of the game's views, synthesized once: the count-in ticks and the result stings.</summary>
public static class GameTones
{
    const int RATE = 48000;
    static AudioClip? countIn, slide, riff, badge, strike;

    /// <summary>Three ticks 0.85 s apart, the count of "3", "2", "1"; the last one higher.</summary>
    public static AudioClip CountIn => countIn ??= Make("CountIn", 2.0f, (t, buf) =>
    {
        for (int k = 0; k < 3; k++) Tick(buf, 0.85f * k, k == 2 ? 1568f : 1046.5f, 0.45f);
    });

    /// <summary>A soft rising whoosh for a view sliding in.</summary>
    public static AudioClip Slide => slide ??= Make("Slide", 0.45f, (t, buf) =>
    {
        uint seed = 7;
        float lp = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float x = (float)i / buf.Length;
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            float noise = (seed & 0xFFFF) / 32768f - 1f;
            float cut = 0.02f + 0.25f * x;
            lp += (noise - lp) * cut;
            buf[i] += lp * MathF.Sin(MathF.PI * x) * 0.5f;
        }
    });

    /// <summary>A bright major arpeggio for the win.</summary>
    public static AudioClip Riff => riff ??= Make("Riff", 1.2f, (t, buf) =>
    {
        float[] notes = [261.63f, 329.63f, 392f, 523.25f];
        for (int k = 0; k < notes.Length; k++) Pluck(buf, 0.11f * k, notes[k], 0.8f, 0.28f);
    });

    /// <summary>A bell-like ding for a badge.</summary>
    public static AudioClip Badge => badge ??= Make("Badge", 0.7f, (t, buf) => { Pluck(buf, 0f, 1318.5f, 0.6f, 0.3f); Pluck(buf, 0f, 1975.5f, 0.5f, 0.12f); });

    /// <summary>A low strike for the level title.</summary>
    public static AudioClip Strike => strike ??= Make("Strike", 0.8f, (t, buf) => { Pluck(buf, 0f, 98f, 0.7f, 0.4f); Pluck(buf, 0f, 196f, 0.5f, 0.2f); });

    static AudioClip Make(string name, float seconds, Action<float, float[]> draw)
    {
        var buf = new float[(int)(seconds * RATE)];
        draw(seconds, buf);
        return new AudioClip("GameTones/" + name, buf, 1, RATE);
    }

    static void Tick(float[] buf, float at, float freq, float gain)
    {
        int start = (int)(at * RATE), n = (int)(0.08f * RATE);
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            float t = (float)i / RATE;
            float env = MathF.Min(1f, i / 48f) * MathF.Exp(-t * 60f);
            buf[start + i] += gain * env * MathF.Sin(2f * MathF.PI * freq * t);
        }
    }

    static void Pluck(float[] buf, float at, float freq, float decay, float gain)
    {
        int start = (int)(at * RATE);
        for (int i = 0; start + i < buf.Length; i++)
        {
            float t = (float)i / RATE;
            float env = MathF.Min(1f, i / 96f) * MathF.Exp(-t / decay * 4f);
            buf[start + i] += gain * env * (MathF.Sin(2f * MathF.PI * freq * t) + 0.3f * MathF.Sin(4f * MathF.PI * freq * t));
        }
    }
}

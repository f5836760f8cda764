namespace Velmora.Platform;

/// <summary>Float PCM at the output rate, interleaved by channel.</summary>
public sealed class AudioClip : Object
{
    public AudioClip(string name, float[] data, int channels, int frequency)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>Interleaved samples; the mixer reads them directly, nobody writes them after load.</summary>
    public readonly float[] data;
    public readonly int channels;
    public readonly int frequency;

    /// <summary>Length in sample frames.</summary>
    public int samples => data.Length / channels;
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    public static AudioClip Create(string name, float[] data, int channels, int frequency) => new(name, data, channels, frequency);
}

namespace Velmora.Content;

/// <summary>A synthesized clip: interleaved float samples in [-1, 1].</summary>
/// <remarks>Clips are shared by every caller; treat <see cref="Samples"/> as read-only.</remarks>
public sealed class GeneratedClip
{
    public string Name;
    public float[] Samples;
    public int Channels;
    public int SampleRate;

    public GeneratedClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>Length in sample frames (samples per channel).</summary>
    public int Frames => Channels > 0 ? Samples.Length / Channels : 0;

    public double LengthSeconds => SampleRate > 0 ? (double)Frames / SampleRate : 0;
}

namespace Velmora.Platform;

/// <summary>
/// Float PCM at the output rate, interleaved by channel. A clip may be made from its shape alone (channels,
/// rate, length) and read its samples on first need: a scene can hold every clip it might play while only
/// the ones it plays are read.
/// </summary>
public sealed class AudioClip : Object
{
    readonly int frames;
    readonly object gate = new();
    Func<float[]?>? read;
    float[]? loaded;
    int state;

    public AudioClip(string name, float[] data, int channels, int frequency)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        this.name = name;
        loaded = data ?? throw new ArgumentNullException(nameof(data));
        this.channels = channels;
        this.frequency = frequency;
        frames = data.Length / channels;
        state = (int)AudioDataLoadState.Loaded;
    }

    /// <summary>
    /// A clip of <paramref name="frames"/> sample frames whose samples <paramref name="read"/> gives on first need
    /// (null or a throw when they cannot be had: the clip is then silent, with one logged error).
    /// </summary>
    public AudioClip(string name, int channels, int frequency, int frames, Func<float[]?> read)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames));
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        this.frames = frames;
        this.read = read ?? throw new ArgumentNullException(nameof(read));
        state = (int)AudioDataLoadState.Unloaded;
    }

    /// <summary>Interleaved samples, read on first use; the mixer reads them directly, nobody writes them after load.</summary>
    public float[] data => Volatile.Read(ref loaded) ?? ReadNow();

    public readonly int channels;
    public readonly int frequency;

    /// <summary>Length in sample frames: the shape's until the samples are read, then the samples' own.</summary>
    public int samples => Volatile.Read(ref loaded) is float[] d ? d.Length / channels : frames;
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    public AudioDataLoadState loadState => (AudioDataLoadState)Volatile.Read(ref state);

    /// <summary>Reads the samples now if they are not yet; false when they could not be read (the clip is silent).</summary>
    public bool LoadAudioData()
    {
        _ = data;
        return loadState == AudioDataLoadState.Loaded;
    }

    /// <summary>Reads the samples on a worker; a use before the read is done waits for it. A read already under way
    /// is waited for on the worker too, never on the caller.</summary>
    public Task<bool> LoadAudioDataInBackground() =>
        loadState is AudioDataLoadState.Loaded or AudioDataLoadState.Failed ? Task.FromResult(LoadAudioData()) : Task.Run(LoadAudioData);

    /// <summary>The samples if they are read, else null; never reads (the audio thread's view).</summary>
    internal float[]? LoadedData => Volatile.Read(ref loaded);

    public static AudioClip Create(string name, float[] data, int channels, int frequency) => new(name, data, channels, frequency);

    float[] ReadNow()
    {
        // One reader at a time; whoever comes second finds the array the first one published.
        lock (gate)
        {
            if (loaded is float[] done) return done;
            Volatile.Write(ref state, (int)AudioDataLoadState.Loading);
            float[]? got = null;
            string? problem = null;
            try { got = read!(); }
            catch (Exception e) { problem = e.Message; }
            float[] samples = got ?? Silence(problem);
            read = null;
            Volatile.Write(ref loaded, samples);
            Volatile.Write(ref state, (int)(got is null ? AudioDataLoadState.Failed : AudioDataLoadState.Loaded));
            return samples;
        }
    }

    float[] Silence(string? problem)
    {
        Log.Error("Audio clip \"" + name + "\" could not be read" + (problem is null ? "" : ": " + problem) + "; it plays as silence.");
        long count = (long)frames * channels;
        return new float[count <= Array.MaxLength ? count : 0];
    }
}

/// <summary>Where a clip's samples are: not yet read, being read, read, or lost (the clip plays as silence).</summary>
public enum AudioDataLoadState { Unloaded, Loading, Loaded, Failed }

using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>A few audio sources handed out in turn: the (n + 1)-th effect takes over the oldest source.</summary>
public class AudioSourcePool : Component
{
    /// <summary>Scene data: how many sources to make.</summary>
    public int initPoolSize = 4;
    public int poolSize;
    public readonly List<AudioSource> asList = new(8);
    public int currentIndex;

    /// <summary>Mixer group the sources feed; set by the scene before the pool wakes.</summary>
    public AudioMixerGroup? outputGroup;

    /// <summary>The sources, made on first use (so that a scene may set the size after adding the pool).</summary>
    public List<AudioSource> AsList
    {
        get
        {
            EnsureSources();
            return asList;
        }
    }

    protected override void Start() => EnsureSources();

    void EnsureSources()
    {
        if (asList.Count > 0) return;
        poolSize = Math.Max(1, initPoolSize);
        for (int i = 0; i < poolSize; i++)
        {
            AudioSource source = gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.loop = false;
            source.outputAudioMixerGroup = outputGroup;
            asList.Add(source);
        }
    }

    public AudioSource PoolAudioSource()
    {
        EnsureSources();
        AudioSource source = asList[currentIndex];
        currentIndex = currentIndex + 1 >= poolSize ? 0 : currentIndex + 1;
        return source;
    }

    public void StopAllAudioSources()
    {
        for (int i = 0; i < asList.Count; i++) asList[i].Stop();
    }
}

using Velmora.Platform;

namespace Velmora.Audio;

/// <summary>
/// The sound switchboard: voices by <see cref="AudioSourceNames"/>, clips by <see cref="SoundNames"/>
/// loaded in groups, routing by <see cref="AudioMixerGroupsNames"/> and mixer controls by
/// <see cref="AudioMixerParameters"/>. One manager, made from its template on first use, kept across scenes.
/// </summary>
public sealed partial class AudioManager : Component
{
    /// <summary>Member names are the mixer's exposed parameters; values are levels in decibels.</summary>
    public enum AudioMixerParameters
    {
        MasterVolume = 0,
        GuitarVolume = 1,
        String0Volume = 2,
        String1Volume = 3,
        String2Volume = 4,
        String3Volume = 5,
        String4Volume = 6,
        String5Volume = 7,
        BackgroundMusicVolume = 8,
    }

    public const string TEMPLATE_PATH = "Audio/AudioManager/AudioManager";
    public const string MANAGER_NAME = "AudioManager";

    public AudioMixer? audioMixer;
    public List<AudioMixerGroupContainer> audioMixerGroupsList = new();
    public List<AudioSourceContainer> audioSourceConstructorsList = new();
    public List<SnapshotContainer> snapshotsList = new();

    static AudioManager? instance;

    readonly Dictionary<AudioSourceNames, AudioSource> audioSourcesTable = new();
    readonly Dictionary<AudioSoundsGroupNames, AudioSoundsGroup> soundsGroupsTable = new();
    readonly Dictionary<SoundNames, AudioClip> soundsTable = new();

    /// <summary>The loaded groups in registration order, which decides who owns a name two groups share.</summary>
    readonly List<AudioSoundsGroup> groupsInOrder = new();

    /// <summary>The manager; made from its template when there is none.</summary>
    public static AudioManager Instance
    {
        get
        {
            if (instance is not null && IsAlive(instance)) return instance;
            instance = null;
            GameObject? template = Resources.Load<GameObject>(TEMPLATE_PATH);
            GameObject go;
            if (template is null)
            {
                Log.Warning("Resource: " + TEMPLATE_PATH + " not found.");
                go = new GameObject(MANAGER_NAME);
                go.AddComponent<AudioManager>();
            }
            else
            {
                go = Instantiate(template);
            }
            go.name = MANAGER_NAME;
            if (instance is null)
            {
                // An inactive template or one without a manager still yields a working manager.
                AudioManager manager = go.GetComponent<AudioManager>() ?? go.AddComponent<AudioManager>();
                if (instance is null) manager.Initialise();
            }
            return instance!;
        }
    }

    /// <summary>The manager if one is alive, without making one.</summary>
    public static AudioManager? Existing => instance is not null && IsAlive(instance) ? instance : null;

    protected override void Awake()
    {
        if (instance is not null && instance != this && IsAlive(instance))
        {
            Destroy(gameObject);
            return;
        }
        Initialise();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    void Initialise()
    {
        if (instance == this) return;
        instance = this;
        DontDestroyOnLoad(gameObject);
        // The instrument's mix goes through the headroom trim and the limiter, so no session clips.
        AudioEngine.Current.UseMasterBus();
        for (int i = 0; i < audioSourceConstructorsList.Count; i++)
        {
            AudioSourceContainer entry = audioSourceConstructorsList[i];
            if (entry is not null) CreateVoice(entry.audioSourceName, entry.audioMixerGroupName);
        }
    }

    /// <summary>Adds a voice routed to that mixer group. The volume is not applied: a new voice starts at full volume.</summary>
    public void CreateAudioSource(AudioSourceNames audioSourceName, AudioMixerGroupsNames audioMixerGroupsName, float volume = 1f) =>
        CreateVoice(audioSourceName, audioMixerGroupsName);

    public void CreateAudioSources(AudioSourceNames[] audioSourceNames, AudioMixerGroupsNames audioMixerGroupsName)
    {
        if (audioSourceNames is null) return;
        for (int i = 0; i < audioSourceNames.Length; i++) CreateVoice(audioSourceNames[i], audioMixerGroupsName);
    }

    void CreateVoice(AudioSourceNames name, AudioMixerGroupsNames groupName)
    {
        if (audioSourcesTable.ContainsKey(name))
        {
            // A second voice under one name would leave the first playing out of reach.
            Log.Warning("AudioSource:" + name + " which you're trying to create is already created");
            return;
        }
        AudioSource source = gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.volume = 1f;
        source.pitch = 1f;
        if (groupName != AudioMixerGroupsNames.NONE) source.outputAudioMixerGroup = GetAudioMixerGroup(groupName);
        audioSourcesTable.Add(name, source);
    }
}

/*
 * Builds in code the objects that the manager is otherwise loaded from: the mixer, the manager's
 * template and two metronome clip groups. RegisterTemplates ties each builder to a resource path,
 * and AudioManager.Instance loads the one at TEMPLATE_PATH. BuildManagerTemplate creates the
 * mixer, then matches enum member names against its group and snapshot names to fill the lists
 * that the lookups and Initialise read. The strings used here and the enum member names therefore
 * have to change together.
 */
using Velmora.Platform;

namespace Velmora.Audio;

public sealed partial class AudioManager
{
    /// <summary>
    /// Ends in a slash because the clip's name is appended directly.
    /// </summary>
    public const string METRONOME_FOLDER = "Audio/Metronome/";

    /// <summary>The plain click of each of the three sound sets.</summary>
    static readonly SoundNames[] metronomeClicks = [SoundNames.ClassMet, SoundNames.CowBell, SoundNames.Wood];

    /// <summary>The strong and weak accents of each sound set.</summary>
    static readonly SoundNames[] metronomeAccents =
    [
        SoundNames.AkcentMClass, SoundNames.AkcentSClass,
        SoundNames.AkcentMBell, SoundNames.AkcentSBell,
        SoundNames.AkcentMWood, SoundNames.AkcentSWood,
    ];

    /// <summary>
    /// These names must equal the String0 to String5 members of AudioMixerGroupsNames, and with
    /// "Volume" added, those of AudioMixerParameters.
    /// </summary>
    static readonly string[] StringGroups = ["String0", "String1", "String2", "String3", "String4", "String5"];

    /// <summary>
    /// The application's mixer: Master ← Guitar ← String0…String5, and Effects, Metronome and
    /// BackgroundMusic under Master; exposed MasterVolume, GuitarVolume, String0Volume…String5Volume and
    /// BackgroundMusicVolume; the snapshot "DefaultString" with every level at 0 dB.
    /// </summary>
    public static AudioMixer CreateMixer()
    {
        // Parents are created before their children, because AddGroup takes the parent group
        // itself and not its name.
        var mixer = new AudioMixer("AudioMixer");
        AudioMixerGroup master = mixer.AddGroup("Master");
        AudioMixerGroup guitar = mixer.AddGroup("Guitar", master);
        mixer.ExposeParameter("MasterVolume", master);
        mixer.ExposeParameter("GuitarVolume", guitar);
        for (int i = 0; i < StringGroups.Length; i++)
        {
            AudioMixerGroup s = mixer.AddGroup(StringGroups[i], guitar);
            // The first pass exposes "String0Volume", the name ParameterName gives for
            // AudioMixerParameters.String0Volume.
            mixer.ExposeParameter(StringGroups[i] + "Volume", s);
        }
        mixer.AddGroup("Effects", master);
        mixer.AddGroup("Metronome", master);
        AudioMixerGroup music = mixer.AddGroup("BackgroundMusic", master);
        mixer.ExposeParameter("BackgroundMusicVolume", music);
        mixer.AddSnapshot("DefaultString");
        return mixer;
    }

    /// <summary>Registers the manager's template and the metronome's group templates.</summary>
    public static void RegisterTemplates()
    {
        // Has to happen before Instance is first read: if nothing is found at this path, Instance
        // makes a bare manager without mixer, groups or listed voices.
        Templates.Register(TEMPLATE_PATH, BuildManagerTemplate);
        Templates.Register(GROUP_TEMPLATE_FOLDER + nameof(AudioSoundsGroupNames.MetronomSoundGroup1),
            () => BuildClipGroupTemplate(AudioSoundsGroupNames.MetronomSoundGroup1, METRONOME_FOLDER, metronomeClicks));
        Templates.Register(GROUP_TEMPLATE_FOLDER + nameof(AudioSoundsGroupNames.MetronomSoundGroup2),
            () => BuildClipGroupTemplate(AudioSoundsGroupNames.MetronomSoundGroup2, METRONOME_FOLDER, metronomeAccents));
    }

    /// <summary>The manager with the application's mixer and the voices nothing else creates.</summary>
    static GameObject BuildManagerTemplate()
    {
        var go = new GameObject(MANAGER_NAME);
        AudioManager manager = go.AddComponent<AudioManager>();
        AudioMixer mixer = CreateMixer();
        manager.audioMixer = mixer;

        // Enum members are paired with mixer groups by exact name. One without a match is left out
        // silently here and shows up only as a warning when GetAudioMixerGroup is asked for it.
        foreach (AudioMixerGroupsNames groupName in Enum.GetValues<AudioMixerGroupsNames>())
        {
            if (groupName == AudioMixerGroupsNames.NONE) continue;
            AudioMixerGroup? group = FirstGroupNamed(mixer, groupName.ToString());
            if (group is not null) manager.audioMixerGroupsList.Add(new AudioMixerGroupContainer(groupName, group));
        }
        foreach (SnapshotsNames snapshotName in Enum.GetValues<SnapshotsNames>())
        {
            AudioMixerSnapshot? snapshot = mixer.FindSnapshot(snapshotName.ToString());
            if (snapshot is not null) manager.snapshotsList.Add(new SnapshotContainer(snapshotName, snapshot));
        }

        // These entries only describe voices; Initialise turns each into an AudioSource when a
        // manager starts, looking its group up in the list filled above.
        List<AudioSourceContainer> voices = manager.audioSourceConstructorsList;
        voices.Add(new AudioSourceContainer(AudioSourceNames.Music, AudioMixerGroupsNames.Effects));
        voices.Add(new AudioSourceContainer(AudioSourceNames.StrummingEffectSource, AudioMixerGroupsNames.Effects));
        // Steps through the numeric values, so the eight metronome members must stay consecutive
        // and in order; any member placed between them would get a voice too.
        for (AudioSourceNames v = AudioSourceNames.MetronomAudioSource1; v <= AudioSourceNames.MetronomAudioSource8; v++)
            voices.Add(new AudioSourceContainer(v, AudioMixerGroupsNames.Metronome));
        return go;
    }

    /// <summary>
    /// The comparison is case-sensitive, and the first group in the mixer's order wins.
    /// </summary>
    static AudioMixerGroup? FirstGroupNamed(AudioMixer mixer, string groupName)
    {
        IReadOnlyList<AudioMixerGroup> groups = mixer.Groups;
        for (int i = 0; i < groups.Count; i++)
            if (groups[i].name == groupName) return groups[i];
        return null;
    }

    /// <summary>A group template holding the named clips of a resource folder; a missing clip is logged and left out.</summary>
    static GameObject BuildClipGroupTemplate(AudioSoundsGroupNames groupName, string folder, SoundNames[] sounds)
    {
        var go = new GameObject(groupName.ToString());
        AudioSoundsGroup group = go.AddComponent<AudioSoundsGroup>();
        group.groupName = groupName;
        for (int i = 0; i < sounds.Length; i++)
        {
            // The enum member's name doubles as the file name: ClassMet loads from
            // "Audio/Metronome/ClassMet", so renaming a member also changes the path.
            string path = folder + sounds[i];
            AudioClip? clip = Resources.Load<AudioClip>(path);
            if (clip is null) Log.Warning("Cannot load audioClip from path:" + path);
            else group.audioSourceList.Add(new Sound(clip, sounds[i]));
        }
        // The group is returned even if clips were missing, so it can hold fewer sounds than were
        // asked for, or none.
        return go;
    }
}

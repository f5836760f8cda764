using System.Collections;
using Velmora.Platform;

namespace Velmora.Audio;

public sealed partial class AudioManager
{
    public const string GROUP_TEMPLATE_FOLDER = "Audio/AudioSourceGroups/";

    static readonly Dictionary<string, SoundNames> soundNamesByName = BuildSoundNames();

    static Dictionary<string, SoundNames> BuildSoundNames()
    {
        var map = new Dictionary<string, SoundNames>(StringComparer.Ordinal);
        foreach (SoundNames n in Enum.GetValues<SoundNames>()) map[n.ToString()] = n;
        return map;
    }

    /// <summary>The sound named exactly (case and all) like the clip; numbers and lists of names are no names.</summary>
    public static bool TryParseSoundName(string? clipName, out SoundNames soundName)
    {
        if (clipName is not null && soundNamesByName.TryGetValue(clipName, out soundName)) return true;
        soundName = SoundNames.Null;
        return false;
    }

    public bool IsAudioSourceGroupLoaded(AudioSoundsGroupNames groupName) => soundsGroupsTable.ContainsKey(groupName);

    /// <summary>Loads every clip of a resource folder as a group; clips not named after a sound are left out.</summary>
    public void LoadAudioSourceGroup(string folderPath, AudioSoundsGroupNames groupName)
    {
        if (WarnIfLoaded(groupName)) return;
        AudioClip[]? clips = ResourcesLoad(folderPath);
        if (clips is null)
        {
            Log.Warning("Cannot load audioClips from path:" + folderPath);
            return;
        }
        AudioSoundsGroup group = NewGroup(groupName);
        for (int i = 0; i < clips.Length; i++) AddSound(group, clips[i]);
        Register(group, groupName);
    }

    /// <summary>Loads a group from its template "Audio/AudioSourceGroups/" + group name, now or in the background.</summary>
    public void LoadAudioSourceGroup(AudioSoundsGroupNames groupName, bool isLoadAsync = false)
    {
        if (WarnIfLoaded(groupName)) return;
        string path = GROUP_TEMPLATE_FOLDER + groupName;
        if (isLoadAsync)
        {
            StartCoroutine(LoadGroupTemplateAsync(path));
            return;
        }
        GameObject? template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.Warning("Resource: " + path + " not found.");
            return;
        }
        AddGroupFromTemplate(template, path);
    }

    IEnumerator LoadGroupTemplateAsync(string path)
    {
        ResourceRequest request = Resources.LoadAsync<GameObject>(path);
        yield return request;
        if (request.asset is GameObject template) AddGroupFromTemplate(template, path);
        else Log.Warning("Resource: " + path + " not found.");
    }

    void AddGroupFromTemplate(GameObject template, string path)
    {
        GameObject copy = Instantiate(template, transform);
        AudioSoundsGroup? group = copy.GetComponent<AudioSoundsGroup>();
        if (group is null)
        {
            Log.Warning("Resource: " + path + " holds no AudioSoundsGroup.");
            Destroy(copy);
            return;
        }
        // The template says which group it is; a second copy of a loaded group would shadow it.
        if (WarnIfLoaded(group.groupName))
        {
            Destroy(copy);
            return;
        }
        group.audioSourceList ??= new List<Sound>();
        copy.name = group.groupName.ToString();
        Register(group, group.groupName);
    }

    /// <summary>Loads one clip as a group; a clip not named after a sound leaves the group empty.</summary>
    public void LoadSingleAudioSourceGroup(string audioClipPath, AudioSoundsGroupNames groupName)
    {
        if (WarnIfLoaded(groupName)) return;
        AudioClip? clip = Resources.Load<AudioClip>(audioClipPath);
        if (clip is null)
        {
            Log.Warning("Cannot load audioClip from path:" + audioClipPath);
            return;
        }
        AudioSoundsGroup group = NewGroup(groupName);
        AddSound(group, clip);
        Register(group, groupName);
    }

    /// <summary>
    /// Drops a group and its names from the sound table, also names another group still holds (the
    /// table is rebuilt only by the next load).
    /// </summary>
    public void UnloadAudioSourceGroup(AudioSoundsGroupNames groupName, bool triggerUnloadUnusedAssets = false)
    {
        if (!soundsGroupsTable.TryGetValue(groupName, out AudioSoundsGroup? group))
        {
            Log.Warning("AudioSourceGroup witch you're trying to unload is not loaded");
            return;
        }
        if (IsAlive(group)) Destroy(group.gameObject);
        List<Sound> sounds = group.audioSourceList;
        for (int i = 0; i < sounds.Count; i++) soundsTable.Remove(sounds[i].soundName);
        if (triggerUnloadUnusedAssets) StartCoroutine(UnloadUnusedAssets());
        soundsGroupsTable.Remove(groupName);
        groupsInOrder.Remove(group);
    }

    static IEnumerator UnloadUnusedAssets()
    {
        Resources.UnloadUnusedAssets();
        yield break;
    }

    public AudioSoundsGroup? GetAudioSoundsGroup(AudioSoundsGroupNames groupName)
    {
        if (soundsGroupsTable.TryGetValue(groupName, out AudioSoundsGroup? group)) return group;
        Log.Warning("AudioSourceGroup:" + groupName + " which you're trying to access is not loaded");
        return null;
    }

    public AudioClip? GetAudioClip(SoundNames soundName)
    {
        if (soundsTable.TryGetValue(soundName, out AudioClip? clip)) return clip;
        Log.Warning("Audio Clip not loaded");
        return null;
    }

    /// <summary>Every clip of a resource folder; null for a path that is refused.</summary>
    public AudioClip[]? ResourcesLoad(string folderPath)
    {
        if (!ResourcePath.Check(folderPath)) return null;
        return Resources.LoadAll<AudioClip>(folderPath);
    }

    /// <summary>Loads one clip in the background, then plays it on the manager's first voice.</summary>
    public IEnumerator ResourcesLoadAsyncAudio(string filePath)
    {
        ResourceRequest request = Resources.LoadAsync<AudioClip>(filePath);
        yield return request;
        if (request.asset is not AudioClip clip)
        {
            Log.Warning("Cannot load audioClip from path:" + filePath);
            yield break;
        }
        AudioSource? source = GetComponent<AudioSource>();
        if (source is null) yield break;
        source.clip = clip;
        source.Play();
    }

    bool WarnIfLoaded(AudioSoundsGroupNames groupName)
    {
        if (!soundsGroupsTable.ContainsKey(groupName)) return false;
        Log.Warning("AudioSourceGroup:" + groupName + " which you're trying to load is already loaded");
        return true;
    }

    AudioSoundsGroup NewGroup(AudioSoundsGroupNames groupName)
    {
        var go = new GameObject(groupName.ToString());
        go.transform.SetParent(transform, false);
        AudioSoundsGroup group = go.AddComponent<AudioSoundsGroup>();
        group.groupName = groupName;
        group.audioSourceList = new List<Sound>();
        return group;
    }

    static void AddSound(AudioSoundsGroup group, AudioClip? clip)
    {
        if (clip is null) return;
        if (TryParseSoundName(clip.name, out SoundNames soundName)) group.audioSourceList.Add(new Sound(clip, soundName));
        else Log.Error("Incorrect sound name: " + clip.name);
    }

    void Register(AudioSoundsGroup group, AudioSoundsGroupNames groupName)
    {
        soundsGroupsTable.Add(groupName, group);
        groupsInOrder.Add(group);
        RebuildSoundsTable();
    }

    /// <summary>A name two loaded groups share maps to the clip of the group registered first.</summary>
    void RebuildSoundsTable()
    {
        soundsTable.Clear();
        for (int g = 0; g < groupsInOrder.Count; g++)
        {
            List<Sound> sounds = groupsInOrder[g].audioSourceList;
            for (int i = 0; i < sounds.Count; i++)
            {
                Sound sound = sounds[i];
                if (sound?.audioClip is not null) soundsTable.TryAdd(sound.soundName, sound.audioClip);
            }
        }
    }
}

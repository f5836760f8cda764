/*
 * Tests the audio manager: its creation from a template, its voices, its sound groups, its clip
 * table and its mixer parameters. Nearly all tests make a host, put named clips into a test
 * resource provider, load them as groups and then look clips up or play them on a voice. Results
 * are read from the manager's objects, from the host's captured mix and from its log, since failed
 * requests are mostly reported there and not thrown. Tests that install no provider run on the
 * program's own content.
 */
using Velmora.Audio;
using Velmora.Platform;

namespace Velmora.Tests.Audio;

[Collection("Engine")]
public class AudioManagerTests
{
    const string ALREADY_LOADED_FRET = "AudioSourceGroup:FretSoundsGroup which you're trying to load is already loaded";

    /// <summary>
    /// Read again at each use and not kept in a field, so a test gets the manager that belongs to
    /// the host it has just made.
    /// </summary>
    static AudioManager Manager => AudioManager.Instance;

    [Fact]
    public void The_manager_is_made_once_from_its_template_and_outlives_scene_changes()
    {
        using var host = new TestHost();
        SceneManager.Register("AudioManagerTestScene", () => new GameObject("Stage"));

        var res = TestResourceProvider.Install();
        res.AddClip("Audio/TestA/E1");
        AudioManager manager = AudioManager.Instance;
        // The group is loaded before the scene changes, so the test covers the group object and
        // the clip table as well as the manager.
        manager.LoadAudioSourceGroup("Audio/TestA", AudioSoundsGroupNames.FretSoundsGroup);
        host.LoadScene("AudioManagerTestScene");

        Assert.Same(manager, AudioManager.Instance);
        Assert.True(Velmora.Platform.Object.IsAlive(manager.GetAudioSoundsGroup(AudioSoundsGroupNames.FretSoundsGroup)));
        Assert.NotNull(manager.GetAudioClip(SoundNames.E1));
        Assert.True(Velmora.Platform.Object.IsAlive(manager));
        Assert.Equal("AudioManager", manager.gameObject.name);
        Assert.Single(Velmora.Platform.Object.FindObjectsOfType<AudioManager>());
    }

    [Fact]
    public void A_second_copy_of_the_manager_is_destroyed()
    {
        using var host = new TestHost();
        AudioManager manager = AudioManager.Instance;

        GameObject copy = Velmora.Platform.Object.Instantiate(Resources.Load<GameObject>(AudioManager.TEMPLATE_PATH)!);
        // The surplus copy gets a frame in which to disappear before it is checked.
        host.Step();

        Assert.False(Velmora.Platform.Object.IsAlive(copy));
        Assert.Same(manager, AudioManager.Instance);
    }

    /// <summary>
    /// The four rows sample the first and last metronome voice and the two effect voices, each with
    /// the mixer group it must feed.
    /// </summary>
    [Theory]
    [InlineData(AudioSourceNames.Music, "Effects")]
    [InlineData(AudioSourceNames.StrummingEffectSource, "Effects")]
    [InlineData(AudioSourceNames.MetronomAudioSource1, "Metronome")]
    [InlineData(AudioSourceNames.MetronomAudioSource8, "Metronome")]
    public void The_template_creates_the_voices_nothing_else_creates(AudioSourceNames voice, string group)
    {
        using var host = new TestHost();

        AudioSource? source = Manager.GetAudioSource(voice);

        Assert.NotNull(source);
        Assert.Equal(group, source.outputAudioMixerGroup?.name);
        Assert.False(source.playOnAwake);
        Assert.Equal(1f, source.volume);
        Assert.Equal(1f, source.pitch);
        // Ten is the number of voices the template itself brings. The test for created voices
        // builds on it, so a voice added to the template changes both counts.
        Assert.Equal(10, Manager.GetComponents<AudioSource>().Length);
    }

    [Fact]
    public void The_mixer_has_a_group_for_every_routing_name_and_a_parameter_for_every_control()
    {
        using var host = new TestHost();

        foreach (AudioMixerGroupsNames name in Enum.GetValues<AudioMixerGroupsNames>())
        {
            // NONE stands for no routing at all, so there is no mixer group to find for it.
            if (name == AudioMixerGroupsNames.NONE) continue;
            Assert.Equal(name.ToString(), Manager.GetAudioMixerGroup(name)?.name);
        }
        // Each parameter is set, read back and cleared, which fails for an enum name that the
        // mixer does not expose. A new enum member therefore needs a matching mixer parameter.
        foreach (AudioManager.AudioMixerParameters p in Enum.GetValues<AudioManager.AudioMixerParameters>())
        {
            Assert.True(Manager.AudioMixerSetParameter(p, -12f), p.ToString());
            Assert.True(Manager.AudioMixerGetParameterValue(p, out float db));
            Assert.Equal(-12f, db);
            Assert.True(Manager.AudioMixerClearParameter(p));
        }
        Assert.NotNull(Manager.GetAudioMixerSnapshot(SnapshotsNames.DefaultString));
        Assert.Equal("Master/Guitar/String3", Manager.GetAudioMixerGroup(AudioMixerGroupsNames.String3)!.path);
        // Catches lookups that returned something but complained on the way.
        Assert.Equal(0, host.Log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Both folders hold a clip named E1, so only the identity of the clip object shows which load
    /// took effect. The second load must leave the group, the clip and the number of child objects
    /// as they were.
    /// </summary>
    [Fact]
    public void Loading_a_loaded_group_warns_and_changes_nothing_and_loading_after_unloading_works()
    {
        using var host = new TestHost();
        var res = TestResourceProvider.Install();
        AudioClip first = res.AddClip("Audio/TestA/E1");
        res.AddClip("Audio/TestB/E1");

        Manager.LoadAudioSourceGroup("Audio/TestA", AudioSoundsGroupNames.FretSoundsGroup);
        AudioSoundsGroup group = Manager.GetAudioSoundsGroup(AudioSoundsGroupNames.FretSoundsGroup)!;
        Manager.LoadAudioSourceGroup("Audio/TestB", AudioSoundsGroupNames.FretSoundsGroup);

        Assert.True(host.Log.Contains(LogLevel.Warning, ALREADY_LOADED_FRET));
        Assert.Same(group, Manager.GetAudioSoundsGroup(AudioSoundsGroupNames.FretSoundsGroup));
        Assert.Same(first, Manager.GetAudioClip(SoundNames.E1));
        Assert.Equal(1, Manager.transform.childCount);

        Manager.UnloadAudioSourceGroup(AudioSoundsGroupNames.FretSoundsGroup, true);
        // The group object is given a frame to be destroyed before its end is checked.
        host.Step();
        Assert.False(Manager.IsAudioSourceGroupLoaded(AudioSoundsGroupNames.FretSoundsGroup));
        Assert.False(Velmora.Platform.Object.IsAlive(group));

        Manager.LoadAudioSourceGroup("Audio/TestB", AudioSoundsGroupNames.FretSoundsGroup);
        host.Step();

        Assert.True(Manager.IsAudioSourceGroupLoaded(AudioSoundsGroupNames.FretSoundsGroup));
        Assert.Equal("E1", Manager.GetAudioClip(SoundNames.E1)!.name);
        // The name is E1 in both folders, so this comparison is what proves that the clip now
        // comes from the second one.
        Assert.NotSame(first, Manager.GetAudioClip(SoundNames.E1));
        Assert.Equal("FretSoundsGroup", Manager.transform.GetChild(0).name);
        Assert.Equal(1, Manager.transform.childCount);
    }

    /// <summary>
    /// Clip names must match a sound name exactly, including case. The clip named 5 is the subtle
    /// case: Enum.TryParse accepts digits as a numeric value, so a plain parse would let it
    /// through. Of the five clips only A1 and B1 remain, in the order they were added, and each
    /// refused name is logged.
    /// </summary>
    [Fact]
    public void A_clip_not_named_after_a_sound_is_logged_and_left_out()
    {
        using var host = new TestHost();
        var res = TestResourceProvider.Install();
        res.AddClip("Audio/TestA/A1");
        res.AddClip("Audio/TestA/A#1");
        res.AddClip("Audio/TestA/e1");
        res.AddClip("Audio/TestA/5");
        res.AddClip("Audio/TestA/B1");

        Manager.LoadAudioSourceGroup("Audio/TestA", AudioSoundsGroupNames.FretSoundsGroup);

        List<Sound> sounds = Manager.GetAudioSoundsGroup(AudioSoundsGroupNames.FretSoundsGroup)!.audioSourceList;
        Assert.Equal([SoundNames.A1, SoundNames.B1], sounds.ConvertAll(s => s.soundName));
        Assert.True(host.Log.Contains(LogLevel.Error, "Incorrect sound name: A#1"));
        Assert.True(host.Log.Contains(LogLevel.Error, "Incorrect sound name: e1"));
        Assert.True(host.Log.Contains(LogLevel.Error, "Incorrect sound name: 5"));
        Assert.NotNull(Manager.GetAudioClip(SoundNames.B1));
    }

    /// <summary>
    /// An empty folder still registers a group, with an empty list, so it counts as loaded. A path
    /// that climbs out with two dots is refused and registers nothing, leaving two log entries: an
    /// error for the path and a warning for the load.
    /// </summary>
    [Fact]
    public void An_empty_folder_gives_an_empty_group_and_a_refused_path_gives_none()
    {
        using var host = new TestHost();

        Manager.LoadAudioSourceGroup("Audio/Nothing", AudioSoundsGroupNames.JingleSoundGroup);
        Manager.LoadAudioSourceGroup("../Audio", AudioSoundsGroupNames.SlideSoundsGroup);

        Assert.Empty(Manager.GetAudioSoundsGroup(AudioSoundsGroupNames.JingleSoundGroup)!.audioSourceList);
        Assert.False(Manager.IsAudioSourceGroupLoaded(AudioSoundsGroupNames.SlideSoundsGroup));
        Assert.True(host.Log.Contains(LogLevel.Error, "Resource path refused: \"../Audio\""));
        Assert.True(host.Log.Contains(LogLevel.Warning, "Cannot load audioClips from path:../Audio"));
    }

    /// <summary>
    /// Two groups both hold E1, and the one loaded first supplies it. The clips have different
    /// levels and are told apart by reference.
    /// </summary>
    [Theory]
    [InlineData(AudioSoundsGroupNames.FretSoundsGroup)]
    [InlineData(AudioSoundsGroupNames.SlideSoundsGroup)]
    public void A_name_two_groups_hold_plays_the_first_groups_clip_and_unloading_either_drops_it(AudioSoundsGroupNames unloaded)
    {
        using var host = new TestHost();
        var res = TestResourceProvider.Install();
        AudioClip firstE1 = res.AddClip("Audio/TestA/E1", level: 0.25f);
        res.AddClip("Audio/TestB/E1", level: 0.75f);
        res.AddClip("Audio/TestB/A1");
        res.AddClip("Audio/TestC/B1");
        Manager.LoadAudioSourceGroup("Audio/TestA", AudioSoundsGroupNames.FretSoundsGroup);
        Manager.LoadAudioSourceGroup("Audio/TestB", AudioSoundsGroupNames.SlideSoundsGroup);

        Manager.Play(SoundNames.E1, AudioSourceNames.Music, 0f, 1f);
        Assert.Same(firstE1, Manager.GetAudioSource(AudioSourceNames.Music)!.clip);

        // Unloading either group takes E1 out of the table, even though the other group still
        // holds a clip of that name, so the next Play logs a missing key.
        Manager.UnloadAudioSourceGroup(unloaded, false);
        Manager.Play(SoundNames.E1, AudioSourceNames.Music, 0f, 1f);
        Assert.True(host.Log.Contains(LogLevel.Error, "The given key was not present in the soundsTable dictionary: E1"));

        // Loading another group brings the remaining groups' sounds back into the table. E1
        // returns in both cases; A1 exists only in the slide group's folder, so it is missing
        // exactly when that group was the one unloaded.
        Manager.LoadAudioSourceGroup("Audio/TestC", AudioSoundsGroupNames.JingleSoundGroup);
        Assert.NotNull(Manager.GetAudioClip(SoundNames.E1));
        Assert.Equal(unloaded == AudioSoundsGroupNames.SlideSoundsGroup, Manager.GetAudioClip(SoundNames.A1) is null);
    }

    /// <summary>
    /// Three groups hold E1. With the first unloaded, the second was registered before the third,
    /// so its clip must win once the third is loaded.
    /// </summary>
    [Fact]
    public void After_an_unload_the_table_is_rebuilt_in_the_order_groups_were_registered()
    {
        using var host = new TestHost();
        var res = TestResourceProvider.Install();
        res.AddClip("Audio/TestA/E1");
        AudioClip fromB = res.AddClip("Audio/TestB/E1");
        res.AddClip("Audio/TestC/E1");
        Manager.LoadAudioSourceGroup("Audio/TestA", AudioSoundsGroupNames.FretSoundsGroup);
        Manager.LoadAudioSourceGroup("Audio/TestB", AudioSoundsGroupNames.SlideSoundsGroup);

        Manager.UnloadAudioSourceGroup(AudioSoundsGroupNames.FretSoundsGroup, false);
        Manager.LoadAudioSourceGroup("Audio/TestC", AudioSoundsGroupNames.JingleSoundGroup);

        Assert.Same(fromB, Manager.GetAudioClip(SoundNames.E1));
    }

    [Fact]
    public void Play_replaces_what_the_voice_plays_at_once()
    {
        using var host = new TestHost();
        var res = TestResourceProvider.Install();
        res.AddClip("Audio/TestJ/Jingle_1", 2f);
        res.AddClip("Audio/TestJ/Jingle_2", 2f);
        Manager.LoadAudioSourceGroup("Audio/TestJ", AudioSoundsGroupNames.JingleSoundGroup);
        AudioSource music = Manager.GetAudioSource(AudioSourceNames.Music)!;

        Manager.Play(SoundNames.Jingle_2, AudioSourceNames.Music, 0f, 1f);
        // Half a second of the first jingle passes, so a position kept from it would read about
        // 0.5 and fall outside the range allowed below.
        host.StepSeconds(0.5f);
        Manager.Play(SoundNames.Jingle_1, AudioSourceNames.Music, 0f, 1f);
        host.Step();

        Assert.Equal("Jingle_1", music.clip!.name);
        Assert.True(music.isPlaying);
        Assert.InRange(music.time, 0f, 0.1f);
    }

    [Fact]
    public void Play_starts_the_clip_at_the_start_time_at_the_given_volume()
    {
        using var host = new TestHost();
        var res = TestResourceProvider.Install();
        // Silent for its first second, then a steady level: what sounds shows where playback started.
        AudioClip clip = res.AddClip("Audio/TestA/E1", 3f);
        // 48000 samples are one second of this clip, which leaves two seconds of steady level
        // after the silence.
        Array.Clear(clip.data, 0, 48000);
        Manager.LoadAudioSourceGroup("Audio/TestA", AudioSoundsGroupNames.FretSoundsGroup);
        AudioSource voice = Manager.GetAudioSource(AudioSourceNames.Music)!;

        // The level is read a tenth of a second after the start. Starting at 0 lands at 0.1 s,
        // inside the silence; starting at 1 lands at 1.1 s, in the steady part.
        float fromStart = LevelAfterPlay(host, 0f, 1f);
        float full = LevelAfterPlay(host, 1f, 1f);
        float half = LevelAfterPlay(host, 1f, 0.5f);

        Assert.Equal(0f, fromStart);
        Assert.True(full > 0.1f, "level " + full);
        // Comparing the two levels with each other keeps the mix's own gain out of the result;
        // halving the volume must halve the level within 0.01.
        Assert.Equal(0.5f, half / full, 0.01f);
        Assert.Equal(0.5f, voice.volume);
        Assert.True(voice.isPlaying);
    }

    /// <summary>The mix level a tenth of a second into playing E1 on Music (past the start's short fade).</summary>
    static float LevelAfterPlay(TestHost host, float startTime, float volume)
    {
        Manager.Play(SoundNames.E1, AudioSourceNames.Music, startTime, volume);
        // Drops what was captured earlier, so the last sample read below belongs to this call.
        // 4800 samples are a tenth of a second at 48000 per second.
        host.Audio.ClearCapture();
        host.Audio.Render(4800);
        float[] left = host.Audio.CapturedChannel(0);
        return Math.Abs(left[^1]);
    }

    /// <summary>
    /// The first row names a voice that nobody has created, the second a sound that the table does
    /// not hold. Each is logged with the table that lacked it, and the Music voice must stay idle.
    /// </summary>
    [Theory]
    [InlineData(AudioSourceNames.String2, SoundNames.E1, "The given key was not present in the audioSourcesTable dictionary: String2")]
    [InlineData(AudioSourceNames.Music, SoundNames.Null, "The given key was not present in the soundsTable dictionary: Null")]
    public void Play_without_the_voice_or_the_clip_logs_and_plays_nothing(AudioSourceNames voice, SoundNames sound, string message)
    {
        using var host = new TestHost();
        var res = TestResourceProvider.Install();
        res.AddClip("Audio/TestA/E1");
        Manager.LoadAudioSourceGroup("Audio/TestA", AudioSoundsGroupNames.FretSoundsGroup);

        Manager.Play(sound, voice, 0f, 1f);

        Assert.True(host.Log.Contains(LogLevel.Error, message));
        Assert.False(Manager.GetAudioSource(AudioSourceNames.Music)!.isPlaying);
    }

    /// <summary>
    /// A name can be created once: the second request for Slide asks for another mixer group, but
    /// the existing voice keeps Effects and a warning is logged. The slide voice also shows that
    /// the 0.3 passed at creation does not become its volume, which is 1.
    /// </summary>
    [Fact]
    public void Created_voices_start_at_full_volume_on_their_group_and_a_name_is_created_once()
    {
        using var host = new TestHost();

        Manager.CreateAudioSources([AudioSourceNames.String0, AudioSourceNames.String01], AudioMixerGroupsNames.String0);
        Manager.CreateAudioSource(AudioSourceNames.Slide, AudioMixerGroupsNames.Effects, 0.3f);
        Manager.CreateAudioSource(AudioSourceNames.Drum1, AudioMixerGroupsNames.NONE, 1f);
        AudioSource slide = Manager.GetAudioSource(AudioSourceNames.Slide)!;
        Manager.CreateAudioSource(AudioSourceNames.Slide, AudioMixerGroupsNames.Metronome, 1f);

        Assert.Equal("String0", Manager.GetAudioSource(AudioSourceNames.String01)!.outputAudioMixerGroup!.name);
        Assert.Equal(1f, slide.volume);
        Assert.Same(slide, Manager.GetAudioSource(AudioSourceNames.Slide));
        Assert.Equal("Effects", slide.outputAudioMixerGroup!.name);
        // A voice created with NONE has no mixer group.
        Assert.Null(Manager.GetAudioSource(AudioSourceNames.Drum1)!.outputAudioMixerGroup);
        // The template's ten voices plus String0, String01, Slide and Drum1 make 14; the repeated
        // Slide adds none.
        Assert.Equal(14, Manager.GetComponents<AudioSource>().Length);
        Assert.True(host.Log.Contains(LogLevel.Warning, "AudioSource:Slide which you're trying to create is already created"));
    }

    /// <summary>
    /// Each operation on a parameter that the mixer does not expose returns false and logs its own
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("set", "Exposed parameter was not found or snapshots are currently being edited.")]
    [InlineData("clear", "Parameter was not found or could not be set.")]
    [InlineData("get", "Exposed parameter specified doesn't exist.")]
    public void A_mixer_without_the_parameter_refuses_it_with_a_warning(string operation, string message)
    {
        using var host = new TestHost();
        var mixer = new AudioMixer("Bare");
        // Only MasterVolume is exposed on this mixer, so GuitarVolume is the missing one. The last
        // assertion sets MasterVolume to show that the refusal concerns the parameter and not the
        // whole mixer.
        mixer.ExposeParameter("MasterVolume", mixer.AddGroup("Master"));
        Manager.audioMixer = mixer;

        bool ok = operation switch
        {
            "set" => Manager.AudioMixerSetParameter(AudioManager.AudioMixerParameters.GuitarVolume, -80f),
            "clear" => Manager.AudioMixerClearParameter(AudioManager.AudioMixerParameters.GuitarVolume),
            _ => Manager.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.GuitarVolume, out _),
        };

        Assert.False(ok);
        Assert.True(host.Log.Contains(LogLevel.Warning, message));
        Assert.True(Manager.AudioMixerSetParameter(AudioManager.AudioMixerParameters.MasterVolume, -80f));
    }

    /// <summary>
    /// Goes through the ways to ask for something absent: unloading, reading a group, reading a
    /// clip, loading a template and loading a single clip. Lookups give null, failed loads leave
    /// the group unregistered, and each leaves a warning.
    /// </summary>
    [Fact]
    public void Missing_groups_and_clips_are_reported_by_name()
    {
        using var host = new TestHost();

        Manager.UnloadAudioSourceGroup(AudioSoundsGroupNames.SlideSoundsGroup, false);
        Assert.Null(Manager.GetAudioSoundsGroup(AudioSoundsGroupNames.StrummingSoundGroup));
        Assert.Null(Manager.GetAudioClip(SoundNames.Strumming_1));
        Manager.LoadAudioSourceGroup(AudioSoundsGroupNames.StrummingSoundGroup, false);
        Manager.LoadSingleAudioSourceGroup("Audio/Jingle/Missing", AudioSoundsGroupNames.JingleSoundGroup);

        Assert.True(host.Log.Contains(LogLevel.Warning, "AudioSourceGroup witch you're trying to unload is not loaded"));
        Assert.True(host.Log.Contains(LogLevel.Warning, "AudioSourceGroup:StrummingSoundGroup which you're trying to access is not loaded"));
        Assert.True(host.Log.Contains(LogLevel.Warning, "Audio Clip not loaded"));
        Assert.True(host.Log.Contains(LogLevel.Warning, "Resource: Audio/AudioSourceGroups/StrummingSoundGroup not found."));
        Assert.True(host.Log.Contains(LogLevel.Warning, "Cannot load audioClip from path:Audio/Jingle/Missing"));
        Assert.False(Manager.IsAudioSourceGroupLoaded(AudioSoundsGroupNames.StrummingSoundGroup));
        Assert.False(Manager.IsAudioSourceGroupLoaded(AudioSoundsGroupNames.JingleSoundGroup));
    }

    /// <summary>
    /// A clip that exists but is not named after a sound still leaves its group registered, only
    /// empty, with an error in the log. This differs from a path without a clip, which registers no
    /// group.
    /// </summary>
    [Fact]
    public void A_single_clip_group_holds_the_clip_or_nothing_when_it_is_misnamed()
    {
        using var host = new TestHost();
        var res = TestResourceProvider.Install();
        res.AddClip("Audio/TestA/Background_1");
        res.AddClip("Audio/TestA/Background_2");

        Manager.LoadSingleAudioSourceGroup("Audio/TestA/Background_1", AudioSoundsGroupNames.BackgroundMusic);
        Manager.LoadSingleAudioSourceGroup("Audio/TestA/Background_2", AudioSoundsGroupNames.StrummingSoundGroup);

        Assert.NotNull(Manager.GetAudioClip(SoundNames.Background_1));
        Assert.Empty(Manager.GetAudioSoundsGroup(AudioSoundsGroupNames.StrummingSoundGroup)!.audioSourceList);
        Assert.True(host.Log.Contains(LogLevel.Error, "Incorrect sound name: Background_2"));
    }

    /// <summary>
    /// These groups are loaded by name alone, from templates that already carry their sounds. The
    /// second group is requested twice, and the repeat must only warn, so the manager ends with two
    /// children.
    /// </summary>
    [Fact]
    public void The_metronome_groups_come_from_their_templates()
    {
        using var host = new TestHost();

        Manager.LoadAudioSourceGroup(AudioSoundsGroupNames.MetronomSoundGroup1, false);
        Manager.LoadAudioSourceGroup(AudioSoundsGroupNames.MetronomSoundGroup2, false);
        Manager.LoadAudioSourceGroup(AudioSoundsGroupNames.MetronomSoundGroup2, false);

        Assert.Equal(3, Manager.GetAudioSoundsGroup(AudioSoundsGroupNames.MetronomSoundGroup1)!.audioSourceList.Count);
        Assert.Equal(6, Manager.GetAudioSoundsGroup(AudioSoundsGroupNames.MetronomSoundGroup2)!.audioSourceList.Count);
        foreach (SoundNames s in new[] { SoundNames.ClassMet, SoundNames.Wood, SoundNames.AkcentMClass, SoundNames.AkcentSWood })
            Assert.Equal(s.ToString(), Manager.GetAudioClip(s)!.name);
        Assert.NotNull(Manager.transform.Find("MetronomSoundGroup2"));
        Assert.True(host.Log.Contains(LogLevel.Warning, "AudioSourceGroup:MetronomSoundGroup2 which you're trying to load is already loaded"));
        Assert.Equal(2, Manager.transform.childCount);

        // The start lies half a second ahead, yet the voice must hold the right clip straight
        // after the call.
        Manager.PlayScheduled(AudioSourceNames.MetronomAudioSource3, AudioSettings.dspTime + 0.5, SoundNames.AkcentMBell);
        Assert.Equal("AkcentMBell", Manager.GetAudioSource(AudioSourceNames.MetronomAudioSource3)!.clip!.name);
    }

    /// <summary>
    /// The template is found by the requested name, but it is registered under the groupName it
    /// carries. Here the strumming template says JingleSoundGroup, so the jingle group becomes
    /// loaded, the strumming group does not, and the object named Odd takes the group's name.
    /// </summary>
    [Fact]
    public void A_template_registers_under_the_group_it_carries()
    {
        using var host = new TestHost();
        var res = TestResourceProvider.Install();
        AudioClip strum = res.AddClip("Audio/TestS/Strumming_1");
        res.AddTemplate(AudioManager.GROUP_TEMPLATE_FOLDER + "StrummingSoundGroup", () =>
        {
            var go = new GameObject("Odd");
            AudioSoundsGroup g = go.AddComponent<AudioSoundsGroup>();
            g.groupName = AudioSoundsGroupNames.JingleSoundGroup;
            g.audioSourceList.Add(new Sound(strum, SoundNames.Strumming_1));
            return go;
        });

        Manager.LoadAudioSourceGroup(AudioSoundsGroupNames.StrummingSoundGroup, false);

        Assert.False(Manager.IsAudioSourceGroupLoaded(AudioSoundsGroupNames.StrummingSoundGroup));
        Assert.True(Manager.IsAudioSourceGroupLoaded(AudioSoundsGroupNames.JingleSoundGroup));
        Assert.Equal("JingleSoundGroup", Manager.GetAudioSoundsGroup(AudioSoundsGroupNames.JingleSoundGroup)!.gameObject.name);
        Assert.Same(strum, Manager.GetAudioClip(SoundNames.Strumming_1));
    }

    /// <summary>
    /// The last argument asks for a background load, so the group may not be there when the call
    /// returns.
    /// </summary>
    [Fact]
    public void A_background_template_load_arrives_a_few_frames_later()
    {
        using var host = new TestHost();

        Manager.LoadAudioSourceGroup(AudioSoundsGroupNames.MetronomSoundGroup1, true);
        // The sleep gives the background work real time and the step gives the manager a frame to
        // take the result in. The loop ends as soon as the group is there, or after 200 rounds, so
        // a load that never finishes fails the test and does not hang it.
        for (int i = 0; i < 200 && !Manager.IsAudioSourceGroupLoaded(AudioSoundsGroupNames.MetronomSoundGroup1); i++)
        {
            Thread.Sleep(5);
            host.Step();
        }

        Assert.True(Manager.IsAudioSourceGroupLoaded(AudioSoundsGroupNames.MetronomSoundGroup1));
        Assert.NotNull(Manager.GetAudioClip(SoundNames.ClassMet));
    }

    /// <summary>
    /// Counts the sounds of the program's own folders. A misnamed clip would lower the count and
    /// log an error, and adding or removing a clip means changing the number here.
    /// </summary>
    [Theory]
    [InlineData("Audio/Slide", AudioSoundsGroupNames.SlideSoundsGroup, 25)]
    [InlineData("Audio/Jingle", AudioSoundsGroupNames.JingleSoundGroup, 3)]
    [InlineData("Audio/BackgroundMusic", AudioSoundsGroupNames.BackgroundMusic, 1)]
    [InlineData("Audio/Light", AudioSoundsGroupNames.FretSoundsGroup, 40)]
    public void The_shipped_folders_hold_only_clips_named_after_sounds(string folder, AudioSoundsGroupNames group, int count)
    {
        using var host = new TestHost();

        Manager.LoadAudioSourceGroup(folder, group);

        Assert.Equal(count, Manager.GetAudioSoundsGroup(group)!.audioSourceList.Count);
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Two voices on different mixer groups are started and confirmed to sound first, since silence
    /// afterwards proves nothing if there was no sound before.
    /// </summary>
    [Fact]
    public void Stopping_all_voices_silences_every_one()
    {
        using var host = new TestHost();
        var res = TestResourceProvider.Install();
        res.AddClip("Audio/TestA/ClassMet", 2f);
        Manager.LoadAudioSourceGroup("Audio/TestA", AudioSoundsGroupNames.MetronomSoundGroup1);
        Manager.Play(SoundNames.ClassMet, AudioSourceNames.Music, 0f, 1f);
        Manager.Play(SoundNames.ClassMet, AudioSourceNames.MetronomAudioSource5, 0f, 1f);
        host.Step();
        host.Audio.ClearCapture();
        host.Audio.Render(480);
        Assert.True(host.Audio.CapturedChannel(0)[^1] > 0.5f, "both voices sound");

        Manager.StopAllAudioSources();
        host.Step();
        // Clears the captured sound of the playing voices, so the check below sees only samples
        // rendered after the stop. Of the 2400 rendered, the first 480, a hundredth of a second,
        // are left to the fade.
        host.Audio.ClearCapture();
        host.Audio.Render(2400);

        Assert.False(Manager.GetAudioSource(AudioSourceNames.Music)!.isPlaying);
        Assert.False(Manager.GetAudioSource(AudioSourceNames.MetronomAudioSource5)!.isPlaying);
        float[] mix = host.Audio.CapturedChannel(0);
        // Past the short fade that keeps a stop from clicking, nothing sounds.
        Assert.All(mix[480..], v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// A parameter set by hand reads -80. After it is cleared and the default snapshot is applied
    /// with no transition time, it must read the snapshot's 0 again, so the earlier value no longer
    /// holds it.
    /// </summary>
    [Fact]
    public void A_cleared_parameter_follows_the_snapshot_again()
    {
        using var host = new TestHost();

        Manager.AudioMixerSetParameter(AudioManager.AudioMixerParameters.GuitarVolume, -80f);
        Manager.AudioMixerClearParameter(AudioManager.AudioMixerParameters.GuitarVolume);
        Manager.TransitionTo(SnapshotsNames.DefaultString, 0f);
        // The snapshot is given a frame to take effect before the value is read.
        host.Step();

        Assert.True(Manager.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.GuitarVolume, out float db));
        Assert.Equal(0f, db);
    }

    /// <summary>
    /// The coroutine must come to an end whether or not the clip exists. A found clip plays on the
    /// manager's first AudioSource; a missing one leaves that voice idle and without a clip, and
    /// logs a warning with the path.
    /// </summary>
    [Theory]
    [InlineData("Audio/Jingle/Jingle_2", true)]
    [InlineData("Audio/Jingle/Jingle_9", false)]
    public void A_clip_loaded_in_the_background_plays_on_the_first_voice(string path, bool found)
    {
        using var host = new TestHost();
        Coroutine load = Manager.StartCoroutine(Manager.ResourcesLoadAsyncAudio(path));
        // Waits in real time, up to 400 rounds, because the load needs both background time and
        // frames in which the coroutine can go on.
        for (int i = 0; i < 400 && !load.isDone; i++)
        {
            Thread.Sleep(5);
            host.Step();
        }

        AudioSource first = Manager.GetComponent<AudioSource>()!;
        Assert.True(load.isDone);
        Assert.Equal(found, first.isPlaying);
        Assert.Equal(found ? "Jingle_2" : null, first.clip?.name);
        Assert.Equal(!found, host.Log.Contains(LogLevel.Warning, "Cannot load audioClip from path:" + path));
    }
}

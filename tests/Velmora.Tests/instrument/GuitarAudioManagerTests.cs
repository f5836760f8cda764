/*
 * Checks the guitar's sound engine, from the note tables and the choice of voices up to the
 * samples that reach the output. Most tests create a TestHost, build the engine with MakeEngine,
 * play notes by string and fret, step frames and read the AudioSource that Voice returns. The host
 * must come first, because AudioManager.Instance, AudioEngine.Current and the mixer are shared
 * statics; the "Engine" collection keeps the classes from running side by side. Volumes on a voice
 * and levels on the mixer are separate: fades change the first, while switching the backing track
 * changes the second. The last class works on captured audio instead of on the state of the
 * sources.
 */
using Velmora.Audio;
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Instrument;

[Collection("Engine")]
public sealed class GuitarAudioManagerTests
{
    /// <summary>
    /// Builds an engine with the LIGHT package loaded, after the sounds themselves. The object is
    /// kept across scene loads, which the scene load test relies on.
    /// </summary>
    static GuitarAudioManager MakeEngine()
    {
        var go = new GameObject("GameManager");
        Velmora.Platform.Object.DontDestroyOnLoad(go);
        GuitarAudioManager engine = go.AddComponent<GuitarAudioManager>();
        GuitarAudioManager.LoadSounds();
        engine.LoadGuitarSoundsPackage(GuitarAudioManager.GuitarSoundsPackage.LIGHT);
        return engine;
    }

    static AudioSource Voice(AudioSourceNames name) => AudioManager.Instance.GetAudioSource(name)!;

    [Fact]
    public void Notes_on_a_string_rotate_through_its_four_voices_and_fade_the_last_one()
    {
        using var host = new TestHost();
        GuitarAudioManager engine = MakeEngine();
        var d2 = new FretTouchResult(2, 5);

        // The first note on string 2 goes to String21, and the voice without a second digit comes
        // fourth, after String23. The fifth note returns to String21, which shows that the cycle
        // is four long.
        AudioSourceNames[] expected = [AudioSourceNames.String21, AudioSourceNames.String22, AudioSourceNames.String23, AudioSourceNames.String2, AudioSourceNames.String21];
        AudioSourceNames? previous = null;
        foreach (AudioSourceNames voice in expected)
        {
            engine.Play(d2);
            Assert.True(Voice(voice).isPlaying);
            Assert.Equal("D2", Voice(voice).clip!.name);
            Assert.Equal(1f, Voice(voice).volume);
            host.Step(4);
            // Four frames after a new note the voice before it must be silent while the new one is
            // still at full volume. The first pass has no earlier voice to check.
            if (previous is AudioSourceNames p) Assert.Equal(0f, Voice(p).volume);
            Assert.Equal(1f, Voice(voice).volume);
            previous = voice;
        }
    }

    /// <summary>
    /// The speed is the volume taken off per frame, so a full voice needs 1 / speed frames. At 0.25
    /// it still has 0.25 left after three frames and reaches 0 on the fourth; at 0.5 it takes two.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 4)]
    [InlineData(0.5f, 2)]
    public void A_fade_silences_a_full_voice_after_the_given_number_of_frames(float speed, int frames)
    {
        using var host = new TestHost();
        GuitarAudioManager engine = MakeEngine();
        engine.Play(new FretTouchResult(3, 0));
        AudioSource voice = Voice(AudioSourceNames.String31);

        // Index 3 + 6 = 9 is the fader of String31, the voice that the first note on string 3 has
        // just taken.
        engine.stringCoroutineArray[3 + 6].Mute(speed);
        host.Step(frames - 1);
        Assert.True(voice.volume > 0f);
        host.Step();
        Assert.Equal(0f, voice.volume);
        // A fade only lowers the volume; the source itself goes on playing.
        Assert.True(voice.isPlaying);
    }

    [Fact]
    public void A_string_without_notes_logs_the_missing_clip_but_still_rotates()
    {
        using var host = new TestHost();
        GuitarAudioManager engine = MakeEngine();

        // The note tables have no string 4, so the lookup gives SoundNames.Null and no clip is
        // found. The error is logged, yet the string's counter still moves from 0 to 1.
        engine.Play(new FretTouchResult(4, 3));

        Assert.True(host.Log.Contains(LogLevel.Error, "The given key was not present in the soundsTable dictionary: Null"));
        Assert.Equal(1, engine.flipArray[4]);
        Assert.False(Voice(AudioSourceNames.String41).isPlaying);
    }

    [Fact]
    public void Play_and_stop_fades_the_voice_after_the_delay()
    {
        using var host = new TestHost();
        GuitarAudioManager engine = MakeEngine();

        // The fade begins 0.5 s after the note: at 0.45 s the voice is still full, and at 0.55 s
        // plus two frames it must be silent.
        engine.PlayAndStop(new FretTouchResult(1, 2), 0.5f);
        AudioSource voice = Voice(AudioSourceNames.String11);
        host.StepSeconds(0.45f);
        Assert.Equal(1f, voice.volume);
        host.StepSeconds(0.1f);
        host.Step(2);
        Assert.Equal(0f, voice.volume);
    }

    [Fact]
    public void A_scheduled_note_starts_on_its_sample_and_its_fades_wait_for_it()
    {
        using var host = new TestHost();
        GuitarAudioManager engine = MakeEngine();
        AudioManager.Instance.AudioMixerSetParameter(AudioManager.AudioMixerParameters.BackgroundMusicVolume, -80f);
        host.Step(2);
        engine.Play(new FretTouchResult(3, 0));
        host.Step();
        // The start lies 4800 + 17 = 4817 samples ahead at 48 kHz. That odd count is not a
        // multiple of any even block size, so a start rounded to such a block would miss the
        // sample checked at the end.
        double start = AudioSettings.dspTime + 0.1 + 17.0 / 48000;
        // Notes played between BeginScheduled and EndScheduled belong to the given start time, and
        // so do their side effects: the fade of the old voice and the 0.2 s until the new one
        // stops are counted from there, not from the call.
        engine.BeginScheduled(start, 1);
        engine.PlayAndStop(new FretTouchResult(3, 7), 0.2f);
        engine.EndScheduled();
        AudioSource first = Voice(AudioSourceNames.String31), second = Voice(AudioSourceNames.String32);

        // Until the new note starts, the old one rings on.
        host.StepSeconds(0.08f);
        Assert.Equal(1f, first.volume);
        host.StepSeconds(0.1f);
        Assert.Equal(0f, first.volume);
        Assert.Equal(1f, second.volume);
        // By now about 0.38 s have passed since scheduling. The note began at 0.1 s and was to
        // stop 0.2 s later, at 0.3 s, so its fade is over.
        host.StepSeconds(0.2f);
        Assert.Equal(0f, second.volume);

        // The new voice's clip began exactly on the scheduled sample.
        long startFrame = (long)Math.Round(start * 48000);
        Assert.Equal("B1", second.clip!.name);
        // The play position must equal the samples output since the scheduled frame; a start even
        // one sample off would break the equality.
        Assert.Equal(AudioEngine.Current.DspSamples - startFrame, second.timeSamples);
    }

    [Fact]
    public void A_bend_sets_the_sounding_voice_pitch_by_semitones_and_reset_returns_it()
    {
        using var host = new TestHost();
        GuitarAudioManager engine = MakeEngine();
        engine.Play(new FretTouchResult(2, 0));

        engine.SetPitch(2, 2f);
        // A bend of n semitones multiplies the pitch by 1.05946 to the power n, so two semitones
        // give about 1.1225.
        Assert.Equal(MathF.Pow(1.05946f, 2f), Voice(AudioSourceNames.String21).pitch, 3);
        engine.ResetPitch(2);
        Assert.Equal(1f, Voice(AudioSourceNames.String21).pitch);
    }

    [Fact]
    public void Packages_load_once_and_an_unknown_one_falls_back_to_light()
    {
        using var host = new TestHost();
        GuitarAudioManager engine = MakeEngine();
        // The sample array is kept to compare by reference: the same array means that the package
        // was not loaded again, a different one that the clip was really exchanged.
        float[] light = AudioManager.Instance.GetAudioClip(SoundNames.E1)!.data;

        engine.LoadGuitarSoundsPackage(GuitarAudioManager.GuitarSoundsPackage.LIGHT);
        Assert.Same(light, AudioManager.Instance.GetAudioClip(SoundNames.E1)!.data);

        engine.LoadGuitarSoundsPackage(GuitarAudioManager.GuitarSoundsPackage.FUZZ);
        Assert.Equal(GuitarAudioManager.GuitarSoundsPackage.FUZZ, engine.ActiveSoundsPackage);
        Assert.NotSame(light, AudioManager.Instance.GetAudioClip(SoundNames.E1)!.data);

        engine.LoadGuitarSoundsPackage(GuitarAudioManager.GuitarSoundsPackage.NONE);
        Assert.True(host.Log.Contains(LogLevel.Warning, "Failed to load NONE. Default sounds package loaded."));
        Assert.Equal(GuitarAudioManager.GuitarSoundsPackage.LIGHT, engine.ActiveSoundsPackage);
        // The fallback brings back the very array of the first load, even though FUZZ was active
        // in between.
        Assert.Same(light, AudioManager.Instance.GetAudioClip(SoundNames.E1)!.data);
    }

    [Fact]
    public void The_backing_track_loops_silently_until_switched_on_with_the_stored_level()
    {
        using var host = new TestHost();
        GuitarAudioManager engine = MakeEngine();
        var settings = new Settings();
        Settings.Instance = settings;
        AudioManager am = AudioManager.Instance;

        // Its samples are read on a worker first.
        Assert.True(StepUntilBackingPlays(host));
        Assert.True(Voice(AudioSourceNames.BackgroundMusic).loop);
        am.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.BackgroundMusicVolume, out float db);
        // The track already runs, but at -80 dB, so switching the music on is a matter of the
        // mixer level and not of starting the source.
        Assert.Equal(-80f, db);

        // While the music is off, a new volume must not make it audible, so the mixer stays at
        // -80.
        GuitarAudioManager.SetVolume(Settings.SettingsValuesNames.BackgroundMusicVolume, -10f);
        am.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.BackgroundMusicVolume, out db);
        Assert.Equal(-80f, db);

        engine.PlayBackgroundMusic(true);
        am.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.BackgroundMusicVolume, out db);
        // The level comes from the Settings object, where a new one holds -4, and not from the -10
        // passed to SetVolume before.
        Assert.Equal(-4f, db);
        Assert.True(GuitarAudioManager.isBackMusicPlaying);

        GuitarAudioManager.SetVolume(Settings.SettingsValuesNames.Tempo, 3f);
        Assert.True(host.Log.Contains(LogLevel.Warning, "Tempo is not volume parameter"));
    }

    [Theory]
    [InlineData(true)]   // the music switched on
    [InlineData(false)]  // a riff that keeps time with it
    public void A_backing_asked_for_before_it_is_read_plays_at_once_and_is_not_started_again(bool musicOn)
    {
        using var host = new TestHost();
        GuitarAudioManager engine = MakeEngine();
        Settings.Instance = new Settings();
        AudioSource back = Voice(AudioSourceNames.BackgroundMusic);
        Assert.False(back.isPlaying);

        if (musicOn) engine.PlayBackgroundMusic(true);
        else GuitarAudioManager.StartBackingNow();

        // No frame has been stepped yet, so both calls have to finish the loading themselves
        // instead of waiting for the worker.
        Assert.True(back.isPlaying);
        Assert.Equal(AudioDataLoadState.Loaded, back.clip!.loadState);
        host.Step(30);
        // Thirty frames are half a second. A second start, once the worker was done, would have
        // set the position back and left it short of 0.49.
        Assert.InRange(back.time, 0.49f, 0.51f);
    }

    /// <summary>Steps frames while the worker reads the backing, for up to ten seconds of wall time.</summary>
    internal static bool StepUntilBackingPlays(TestHost host)
    {
        // The limit is in real time because the worker runs on a thread of its own and does not
        // follow the host's frames; the short sleep in each round gives it time to run.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed.TotalSeconds < 10)
        {
            if (Voice(AudioSourceNames.BackgroundMusic).isPlaying) return true;
            host.Step();
            Thread.Sleep(1);
        }
        return false;
    }

    [Fact]
    public void The_scrape_loops_at_the_speed_of_the_finger_and_stops_with_it()
    {
        using var host = new TestHost();
        GuitarAudioManager engine = MakeEngine();
        AudioSource slide = Voice(AudioSourceNames.Slide);

        engine.Scrape(0.5f);
        Assert.Equal("SlideScrape", slide.clip!.name);
        Assert.True(slide.loop);
        // The pitch is twice the finger speed: 0.5 gives 1 and 1.0 gives 2. The volume grows with
        // the speed too.
        Assert.Equal(1f, slide.pitch, 4);
        float slow = slide.volume;
        engine.Scrape(1.0f);
        Assert.Equal(2f, slide.pitch, 4);
        Assert.True(slide.volume > slow);
        host.Step();
        engine.Scrape(0f);
        host.Step();
        Assert.False(slide.isPlaying);

        // The button noise uses the same source as the scrape, so the loop flag and the volume
        // left by the scrape have to be set back.
        engine.PlayChordButtonSlide();
        Assert.False(slide.loop);
        Assert.Equal(1f, slide.volume);
    }

    [Theory]
    [InlineData(20f, "SlideSlow")]
    [InlineData(20.01f, "SlideFast")]
    [InlineData(0f, "SlideSlow")]
    public void Slide_speed_above_twenty_picks_a_fast_noise(float speed, string prefix)
    {
        // Exactly 20 still counts as slow. The lookup is repeated so that a name that varies
        // between calls is held to the same prefix each time.
        for (int i = 0; i < 20; i++) Assert.StartsWith(prefix, GuitarSounds.GetSlideSoundName(speed).ToString());
    }

    /// <summary>
    /// Each fret adds a semitone to the open string: string 0 is G2, and fret 24 lies two octaves
    /// higher at G4. A sharp is written # in the display name and h in the enum, where # is not
    /// allowed, as in D#2 and Dh2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "G2", SoundNames.G2)]
    [InlineData(0, 24, "G4", SoundNames.G4)]
    [InlineData(1, 1, "D#2", SoundNames.Dh2)]
    [InlineData(2, 5, "D2", SoundNames.D2)]
    [InlineData(3, 0, "E1", SoundNames.E1)]
    [InlineData(3, 24, "E3", SoundNames.E3)]
    [InlineData(3, 4, "G#1", SoundNames.Gh1)]
    public void Note_tables_name_every_string_and_fret(int s, int f, string display, SoundNames sound)
    {
        var r = new FretTouchResult(s, f);
        Assert.Equal(sound, GuitarSounds.GetFretSoundName(r));
        Assert.Equal(display, GuitarSounds.GetFretSoundNameString(r));
    }

    /// <summary>
    /// String 4 is one past the last row of the tables and fret -1 one before the first column. The
    /// enum lookup answers with its Null member, the text lookup with a real null.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(0, -1)]
    public void Out_of_table_lookups_give_nothing(int s, int f)
    {
        var r = new FretTouchResult(s, f);
        Assert.Equal(SoundNames.Null, GuitarSounds.GetFretSoundName(r));
        Assert.Null(GuitarSounds.GetFretSoundNameString(r));
    }

    [Fact]
    public void A_scene_load_makes_every_string_audible_again()
    {
        using var host = new TestHost();
        MakeEngine();
        SceneManager.Register("GuitarAudioTestScene", () => new GameObject("Stage"));
        // Silences one string's mixer level first, so that the 0 dB read after the scene load can
        // only come from the load.
        AudioManager.Instance.AudioMixerSetParameter(AudioManager.AudioMixerParameters.String2Volume, -80f);

        host.LoadScene("GuitarAudioTestScene");

        AudioManager.Instance.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.String2Volume, out float db);
        Assert.Equal(0f, db);
    }
}

[Collection("Engine")]
public sealed class GuitarAudioManagerMixTests
{
    [Fact]
    public void The_open_E_string_sounds_41_2_Hz_within_20_ms_and_a_new_note_fades_the_old_without_a_click()
    {
        using var host = new TestHost();
        var go = new GameObject("GameManager");
        GuitarAudioManager engine = go.AddComponent<GuitarAudioManager>();
        GuitarAudioManager.LoadSounds();
        engine.LoadGuitarSoundsPackage(GuitarAudioManager.GuitarSoundsPackage.LIGHT);
        AudioManager.Instance.AudioMixerSetParameter(AudioManager.AudioMixerParameters.BackgroundMusicVolume, -80f);
        host.Step(3);
        var output = (OfflineAudioOutput)AudioEngine.Current.Output!;
        // Starts the capture afresh with the backing track silenced, so the first loud sample
        // found later belongs to the note and not to the setup.
        output.ClearCapture();
        double pressAt = host.Platform.RealTime;

        engine.Play(new FretTouchResult(3, 0));
        host.StepSeconds(1.5f);
        engine.Play(new FretTouchResult(3, 0));
        host.StepSeconds(1.5f);

        float[] mix = output.CapturedChannel(0);
        int rate = output.SampleRate;
        int onset = Array.FindIndex(mix, v => MathF.Abs(v) > 0.01f);
        // Time from the key press to the first sample above 0.01, both measured from the start of
        // the capture. With a press 5 ms into the capture and an onset at sample 480 of 48000 per
        // second, which is 10 ms, the latency is 5 ms.
        double latency = onset / (double)rate - (pressAt - output.CaptureStartFrame / (double)rate);
        Assert.True(latency >= 0 && latency <= 0.020, "latency " + latency + " onset " + onset + " start " + output.CaptureStartFrame + " press " + pressAt);

        // Takes 1.4 s from the onset, which ends before the second note at 1.5 s, so the pitch is
        // measured on one note alone.
        float[] firstNote = mix[onset..(onset + rate * 14 / 10)];
        double f0 = Velmora.Tests.Content.AudioAnalysis.EstimateFundamental(firstNote, rate, 0.2);
        Assert.InRange(Velmora.Tests.Content.AudioAnalysis.Cents(f0, 41.2034), -2, 2);

        // The clip's own steepest step (its attack) is what a clean start may show; a click would exceed it.
        float[] clip = AudioManager.Instance.GetAudioClip(SoundNames.E1)!.data;
        double ownLargestStep = 0;
        for (int i = 1; i < clip.Length; i++) ownLargestStep = Math.Max(ownLargestStep, Math.Abs(clip[i] - clip[i - 1]));
        // Opens the window 1.45 s after the onset, shortly before the second note, and keeps it
        // open for 0.2 s, so that it covers both the fade of the old voice and the attack of the
        // new one.
        int changeAt = onset + (int)(1.45 * rate);
        double worst = 0;
        for (int i = changeAt; i < Math.Min(mix.Length, changeAt + rate / 5); i++) worst = Math.Max(worst, Math.Abs(mix[i] - mix[i - 1]));
        Assert.True(worst <= ownLargestStep, "largest step " + worst + " against the clip's own " + ownLargestStep);
    }
}

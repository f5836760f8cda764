/*
 * Runs the metronome on an offline engine and checks which clicks it queues, when they sound and
 * what it shows or stores. Nearly all tests build a fresh MetronomeRig, act through the
 * controller, a slider, a button or a key, and then step the host, which is what moves
 * AudioSettings.dspTime on. Results are read in three ways: from the controller's own state, from
 * the clips and times queued on the eight audio sources, or from onsets found in the captured mix.
 * Settings fields written by hand count only once LoadSettings has run, so those tests call it
 * before TogglePlay.
 */
using Velmora.Audio;
using Velmora.Metronome;
using Velmora.Platform;

namespace Velmora.Tests.Metronome;

/// <summary>
/// The engine clock, the audio manager, the key-value store and Settings.Instance are static, so
/// two rigs alive at once would disturb each other. xUnit runs classes that share a collection name
/// one after another, which keeps them apart.
/// </summary>
[Collection("Engine")]
public sealed class MetronomGUIControllerTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>The master bus's headroom trim: the clicks' peaks are heard this much lower.</summary>
    static readonly float Trim = MathF.Pow(10f, MasterBus.HeadroomDb / 20f);

    /// <summary>
    /// Clip names of the sound set a fresh rig starts with: S is the strong accent on the first
    /// beat, W the weaker accent inside a measure, N the plain click.
    /// </summary>
    const string S = "AkcentMClass", W = "AkcentSClass", N = "ClassMet";

    /// <summary>
    /// Frame rate must not reach the sound: clicks are queued ahead by time, so 30 fps, 144 fps and
    /// uneven frames have to give the same samples. At 120 BPM a beat is 0.5 s, or 24,000 samples
    /// at 48 kHz.
    /// </summary>
    [Theory]
    [InlineData(30.0, false)]
    [InlineData(60.0, false)]
    [InlineData(144.0, false)]
    [InlineData(60.0, true)]
    public void At_120_BPM_the_clicks_are_exactly_24000_samples_apart_over_ten_minutes(double fps, bool jitter)
    {
        using var rig = new MetronomeRig(tempo: 120);
        OfflineAudioOutput audio = rig.Host.Audio;
        Assert.Equal(48000, audio.SampleRate);
        rig.Controller.TogglePlay();
        double start = rig.Controller.StartTime;
        audio.ClearCapture();
        var onsets = new List<(long sample, float peak)>();
        var random = new Random(7);
        // The extra quarter second lets the click at exactly 600 s be captured but ends before the
        // one at 600.5 s: 600 / 0.5 intervals and the first click make 1201.
        double end = start + 600.0 + 0.25;
        while (AudioSettings.dspTime < end)
        {
            // Jittered frames last between 5 and 50 ms; the fixed seed of the random source makes
            // each run repeat the same ones.
            float dt = jitter ? (float)(1.0 / 200 + random.NextDouble() * (1.0 / 20 - 1.0 / 200)) : (float)(1.0 / fps);
            rig.Host.Step(1, dt);
            // Read the mix between two clicks, so none is cut in half.
            double phase = (AudioSettings.dspTime - start) % 0.5;
            // Emptying the capture every 30 s or so keeps it small. Onsets takes the first sound
            // of a capture as a new click, so a click cut in two would be counted twice; the phase
            // limits wait until one has died away and stop short of the next. Sample numbers count
            // from the engine's start, so the pieces join up.
            if (audio.CapturedFrames > 48000 * 30 && phase > 0.2 && phase < 0.45)
            {
                onsets.AddRange(MetronomeRig.Onsets(audio));
                audio.ClearCapture();
            }
        }
        onsets.AddRange(MetronomeRig.Onsets(audio));

        Assert.Equal(1201, onsets.Count);
        Assert.Equal((long)Math.Round(start * 48000), onsets[0].sample);
        int off = 0;
        // Each distance is compared as a whole number of samples without tolerance, so a single
        // click one sample late fails the test, and so does a slow drift.
        for (int i = 1; i < onsets.Count; i++) if (onsets[i].sample - onsets[i - 1].sample != 24000) off++;
        Assert.Equal(0, off);
        // Two beats a measure by default: strong, normal, strong ...
        for (int i = 0; i < onsets.Count; i++)
            Assert.True(i % 2 == 0 ? onsets[i].peak > 0.7f * Trim : onsets[i].peak < 0.45f * Trim, "click " + i + " peak " + onsets[i].peak);
        output.WriteLine(fps + " fps, jitter " + jitter + ": " + onsets.Count + " clicks, first at sample " + onsets[0].sample);
    }

    /// <summary>
    /// The eight queued clips run past the end of a measure, so each row also shows where the
    /// pattern starts over. Selection 4 has five beats split 2+3 (S N, W N N) and selection 5 has
    /// five split 3+2 (S N N, W N); the weak accent opens the second group.
    /// </summary>
    [Theory]
    [InlineData(1, 4, new[] { S, N, S, N, S, N, S, N })]
    [InlineData(2, 4, new[] { S, N, N, S, N, N, S, N })]
    [InlineData(3, 4, new[] { S, N, W, N, S, N, W, N })]
    [InlineData(4, 4, new[] { S, N, W, N, N, S, N, W })]
    [InlineData(5, 4, new[] { S, N, N, W, N, S, N, N })]
    [InlineData(6, 8, new[] { S, N, N, W, N, N, S, N })]
    public void Accents_fall_on_the_beats_each_meter_names(int selection, int denominator, string[] expected)
    {
        using var rig = new MetronomeRig();
        rig.Controller.Settings!.metronomeMetrumDown = denominator;
        rig.Controller.Settings.metronomeMetrumUp = selection;
        rig.Controller.LoadSettings();
        rig.Controller.TogglePlay();
        Assert.Equal(expected, rig.QueuedClips());
    }

    [Fact]
    public void Six_beats_exist_only_in_eighths_and_going_back_to_quarters_gives_five_as_three_plus_two()
    {
        using var rig = new MetronomeRig();
        MetronomGUIController c = rig.Controller;
        // With quarters as the unit a request for 6 is not taken up: the meter reads 2 afterwards.
        // Only with 8 in the settings does 6 load.
        c.MetrumSwitch(6);
        Assert.Equal(2, c.MetrumUp);
        c.Settings!.metronomeMetrumDown = 8;
        c.Settings.metronomeMetrumUp = 6;
        c.LoadSettings();
        Assert.Equal(6, c.MetrumUp);
        Click(rig, "MetronomeGUI/MeterPlay_Side/Meter/arrow_down_metrumDown");
        // The step back to quarters has to replace the six, which has no place there. The fallback
        // must reach the stored settings too, or the next LoadSettings would bring the invalid
        // pair back.
        Assert.Equal((4, 5, 5, "(3+2)"), (c.MetrumDown, c.MetrumUp, c.MetrumCounter, c.GroupingText));
        Assert.Equal(5, c.Settings.metronomeMetrumUp);
        Assert.Equal(4, c.Settings.metronomeMetrumDown);
    }

    /// <summary>
    /// Eight sources hold eight clicks, so a source can be used again only after its click has
    /// sounded. Source 0 keeps the time t until the clock is past the second click at t + 0.5, and
    /// then takes the ninth at t + 8 * 0.5 = t + 4.
    /// </summary>
    [Fact]
    public void The_first_eight_clicks_go_out_at_once_and_the_ninth_once_the_clock_passes_the_second()
    {
        using var rig = new MetronomeRig(tempo: 120);
        rig.Controller.TogglePlay();
        double t = rig.Controller.StartTime;
        for (int i = 0; i < 8; i++) Assert.Equal(t + 0.5 * i, rig.Controller.QueuedTime(i));
        while (AudioSettings.dspTime <= t + 0.5)
        {
            Assert.Equal(t, rig.Controller.QueuedTime(0));
            rig.Host.Step();
        }
        // The loop ends as soon as the clock is past the second click; one more frame lets the
        // controller see that time and refill source 0.
        rig.Host.Step();
        Assert.Equal(t + 4.0, rig.Controller.QueuedTime(0));
        Assert.Equal(t + 0.5, rig.Controller.QueuedTime(1));
    }

    [Fact]
    public void A_tempo_change_mid_measure_restarts_at_once_on_the_beat_that_comes_next()
    {
        using var rig = new MetronomeRig(tempo: 120);
        MetronomGUIController c = rig.Controller;
        c.Settings!.metronomeMetrumUp = 3; // 4/4: strong, normal, weak, normal
        c.LoadSettings();
        c.TogglePlay();
        double t = c.StartTime;
        rig.Host.Audio.ClearCapture();
        // Beats 1 and 2 have sounded.
        while (AudioSettings.dspTime < t + 0.75) rig.Host.Step();
        var slider = rig.Part("MetronomeGUI/TapVolume_Side/SliderTempo").gameObject.GetComponent<MetronomeSlider>()!;
        // Setting the value acts as a drag of the slider would: the controller restarts inside
        // this assignment, so StartTime and the queue can be read without a step. At t + 0.75 the
        // beats at t and t + 0.5 are over, so the third, the weak accent, leads the new queue.
        slider.value = 90;
        double restart = c.StartTime;
        Assert.True(restart > t);
        Assert.Equal(60.0 / 90, c.Interval, 12);
        Assert.Equal(new[] { W, N, S, N, W, N, S, N }, rig.QueuedClips());

        // Heard in the mix: two clicks at 120, then from the restart every 32,000 samples, the weak accent first.
        while (AudioSettings.dspTime < restart + 2.2) rig.Host.Step();
        List<(long sample, float peak)> onsets = MetronomeRig.Onsets(rig.Host.Audio);
        Assert.Equal(new long[] { 24000 }, new[] { onsets[1].sample - onsets[0].sample });
        Assert.Equal((long)Math.Round(restart * 48000), onsets[2].sample);
        Assert.Equal(32000, onsets[3].sample - onsets[2].sample);
        Assert.Equal(32000, onsets[4].sample - onsets[3].sample);
        // At the stored volume of one half: a weak accent peaks between a normal click and a strong one.
        Assert.InRange(onsets[2].peak, 0.2f * Trim, 0.3f * Trim);
        // A plain click stays the quietest of the three, so the order weak, normal, strong can be
        // told from the peaks alone.
        Assert.InRange(onsets[3].peak, 0.1f * Trim, 0.17f * Trim);
        Assert.InRange(onsets[4].peak, 0.38f * Trim, 0.47f * Trim);
    }

    /// <summary>
    /// The first change restarts at once, though play began only 0.3 s earlier, and opens the
    /// half-second window. The values 100 and 110 come 0.1 s into it and are held back; at 0.55 s
    /// the interval is that of 110, the 100 having been dropped, and by 0.95 s the new start time
    /// is set.
    /// </summary>
    [Fact]
    public void Changes_within_half_a_second_do_not_restart_and_the_last_one_is_applied_after_it()
    {
        using var rig = new MetronomeRig(tempo: 120);
        MetronomGUIController c = rig.Controller;
        var slider = rig.Part("MetronomeGUI/TapVolume_Side/SliderTempo").gameObject.GetComponent<MetronomeSlider>()!;
        c.TogglePlay();
        rig.Host.StepSeconds(0.3f);
        slider.value = 90;
        double restart = c.StartTime;
        rig.Host.StepSeconds(0.1f);
        slider.value = 100;
        slider.value = 110;
        Assert.Equal(restart, c.StartTime);
        Assert.Equal(60.0 / 90, c.Interval, 12);
        rig.Host.StepSeconds(0.45f);
        Assert.Equal(60.0 / 110, c.Interval, 12);
        // The late restart comes after a short pause.
        Assert.Equal(restart, c.StartTime);
        rig.Host.StepSeconds(0.4f);
        Assert.True(c.StartTime > restart + 0.8);
        Assert.Equal(110, c.Tempo);
    }

    [Fact]
    public void Stopping_and_starting_again_begins_on_the_downbeat()
    {
        using var rig = new MetronomeRig(tempo: 120);
        rig.Controller.TogglePlay();
        rig.Host.StepSeconds(0.8f);
        rig.Controller.TogglePlay();
        Assert.False(rig.Controller.isPlaying);
        // A start fills all eight sources within the call, so the queue is read with no step in
        // between.
        rig.Controller.TogglePlay();
        Assert.Equal(new[] { S, N, S, N, S, N, S, N }, rig.QueuedClips());
    }

    /// <summary>
    /// The tempo is 60 divided by the mean gap: 0.5 and 0.25 s average 0.375 s, giving 160. In the
    /// last row the 2.5 s gap is too long to belong to a beat and begins a new series, so only the
    /// 1.0 s after it counts, giving 60; a mean of all three would give 45.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5 }, 120)]
    [InlineData(new[] { 0.5, 0.5, 0.5 }, 120)]
    [InlineData(new[] { 0.5, 0.25 }, 160)]
    [InlineData(new[] { 0.5, 2.5, 1.0 }, 60)]
    public void Taps_set_the_tempo_from_the_mean_of_their_intervals(double[] gaps, int expected)
    {
        using var rig = new MetronomeRig(tempo: 100);
        rig.Controller.TapTapButton();
        foreach (double gap in gaps)
        {
            // One frame as long as the gap puts the next tap exactly that far from the last.
            rig.Host.Step(1, (float)gap);
            rig.Controller.TapTapButton();
        }
        Assert.Equal(expected, rig.Controller.Tempo);
    }

    /// <summary>
    /// At 60 fps, 30 frames are half a second, hence 120; 40 frames give 90 and 20 give 180.
    /// </summary>
    [Theory]
    [InlineData(30, 120)]
    [InlineData(40, 90)]
    [InlineData(20, 180)]
    public void Ctrl_T_tapped_in_solo_mode_at_60_fps_gives_the_tempo_of_its_beat(int framesApart, int expected)
    {
        using var scene = new Velmora.Tests.Modes.Solo.SoloScene();
        MetronomGUIController controller = Velmora.Platform.Object.FindObjectOfType<MetronomGUIController>()!;
        scene.Host.Platform.QueueKey(KeyCode.LeftControl, true);
        for (int tap = 0; tap < 4; tap++)
        {
            // The key goes down on the first frame of the two a tap takes.
            scene.Host.TapKey(KeyCode.T);
            scene.Host.Step(framesApart - 2);
        }
        scene.Host.Platform.QueueKey(KeyCode.LeftControl, false);
        Assert.Equal(expected, controller.Tempo);
    }

    [Fact]
    public void The_first_tap_only_starts_timing_and_twenty_fast_taps_stop_at_240()
    {
        using var rig = new MetronomeRig(tempo: 100);
        rig.Controller.TapTapButton();
        Assert.Equal(100, rig.Controller.Tempo);
        for (int i = 0; i < 19; i++)
        {
            // Gaps of 0.2 s would mean 300 BPM, so the result shows the upper limit at work.
            rig.Host.Step(1, 0.2f);
            rig.Controller.TapTapButton();
        }
        Assert.Equal(240, rig.Controller.Tempo);
    }

    [Fact]
    public void Tapping_is_ignored_while_the_backing_track_plays()
    {
        using var rig = new MetronomeRig(tempo: 100);
        rig.Controller.MetronomShow();
        rig.Host.StepSeconds(1.5f);
        Velmora.Guitar.GameManager.Instance!.RiffModel.IsBackMusicOn = true;
        rig.Controller.TapTapButton();
        rig.Host.Step(1, 0.5f);
        rig.Controller.TapTapButton();
        // Two taps half a second apart would have set 120. The check is not for the old 100,
        // because switching the backing track on brings in a tempo of its own.
        Assert.NotEqual(120, rig.Controller.Tempo);
        var lockSlider = rig.Part("MetronomeGUI/TapVolume_Side/SliderTempo").gameObject.GetComponent<TempoSliderManager>()!;
        Assert.False(lockSlider.IsActive);
    }

    [Fact]
    public void The_metronome_follows_the_shared_tempo_when_it_changes_elsewhere_but_not_when_other_settings_do()
    {
        using var rig = new MetronomeRig(tempo: 100);
        // The app manager brings the settings the whole application shares.
        Velmora.Guitar.RiffModel riffs = Velmora.Guitar.GameManager.Instance!.RiffModel;
        Velmora.Guitar.Settings shared = Velmora.Guitar.Settings.Instance!;
        var slider = rig.Part("MetronomeGUI/TapVolume_Side/SliderTempo").gameObject.GetComponent<MetronomeSlider>()!;
        shared.SetValue(Velmora.Guitar.Settings.SettingsValuesNames.Tempo, 90);
        Assert.Equal(90, rig.Controller.Tempo);
        Assert.Equal(90f, slider.value);
        // A tempo chosen in the panel waits for the close; another setting's change does not undo it.
        slider.value = 150;
        shared.SetValue(Velmora.Guitar.Settings.SettingsValuesNames.Vibrations, true);
        Assert.Equal(150, rig.Controller.Tempo);
        // The backing track plays at its own tempo and brings the player's back when it stops.
        shared.SetValue(Velmora.Guitar.Settings.SettingsValuesNames.Tempo, 150);
        riffs.IsBackMusicOn = true;
        Assert.Equal(Velmora.Guitar.RiffModel.BACK_MUSIC_TEMPO, rig.Controller.Tempo);
        riffs.IsBackMusicOn = false;
        Assert.Equal(150, rig.Controller.Tempo);
    }

    /// <summary>
    /// Upper bounds belong to their band: 60 is still Lento and 61 already Larghetto. The space at
    /// the end of the first name is part of the string and has to match.
    /// </summary>
    [Theory]
    [InlineData(24, "Larghissimo ")]
    [InlineData(25, "Grave")]
    [InlineData(60, "Lento")]
    [InlineData(61, "Larghetto")]
    [InlineData(76, "Adagio")]
    [InlineData(108, "Andante")]
    [InlineData(120, "Moderato")]
    [InlineData(121, "Allegro")]
    [InlineData(200, "Presto")]
    [InlineData(201, "Prestissimo")]
    public void Tempo_names_follow_the_bands(int bpm, string name) => Assert.Equal(name, MetronomGUIController.TempoNameFor(bpm));

    /// <summary>
    /// Zero lies in no band, so the second argument, the index of the band last shown, decides the
    /// name.
    /// </summary>
    [Fact]
    public void A_tempo_of_zero_keeps_the_name_of_the_last_band() => Assert.Equal("Presto", MetronomGUIController.TempoNameFor(0, 9));

    [Fact]
    public void Volume_goes_to_all_eight_sources_and_is_stored()
    {
        using var rig = new MetronomeRig();
        var volume = rig.Part("MetronomeGUI/TapVolume_Side/SliderVolume").gameObject.GetComponent<MetronomeSlider>()!;
        // The rig has put all sources at 1, so a 0.3 read back can only have come from the slider.
        volume.value = 0.3f;
        for (AudioSourceNames n = AudioSourceNames.MetronomAudioSource1; n <= AudioSourceNames.MetronomAudioSource8; n++)
            Assert.Equal(0.3f, AudioManager.Instance.GetAudioSource(n)!.volume);
        Assert.Contains("<metronomeVolume>0.3</metronomeVolume>", KeyValueStore.GetString("MetronomeSettings"));
    }

    [Theory]
    [InlineData(1, "CowBell", "AkcentMBell")]
    [InlineData(2, "Wood", "AkcentMWood")]
    public void A_sound_button_chooses_its_set_enlarged_and_restarts_with_it(int set, string normal, string strong)
    {
        using var rig = new MetronomeRig();
        rig.Controller.TogglePlay();
        Click(rig, "MetronomeGUI/MeterPlay_Side/ChangeMusic/changeMusic" + set);
        Assert.Equal(set, rig.Controller.SoundSet);
        // The restart keeps the place in the measure: the second beat comes next.
        Assert.Equal(new[] { normal, strong }, rig.QueuedClips()[..2]);
        Assert.Equal(1.3f, rig.Part("MetronomeGUI/MeterPlay_Side/ChangeMusic/changeMusic" + set).localScale.x);
        Assert.Equal(1f, rig.Part("MetronomeGUI/MeterPlay_Side/ChangeMusic/changeMusic0").localScale.x);
        Assert.Contains("<metronomeWhichSound>" + set + "</metronomeWhichSound>", KeyValueStore.GetString("MetronomeSettings"));
    }

    [Fact]
    public void The_play_button_and_the_M_key_start_and_stop_and_T_taps()
    {
        using var rig = new MetronomeRig(tempo: 100);
        Click(rig, "MetronomeGUI/MeterPlay_Side/play");
        Assert.True(rig.Controller.isPlaying);
        rig.Host.TapKey(KeyCode.M);
        Assert.False(rig.Controller.isPlaying);
        rig.Host.TapKey(KeyCode.M);
        Assert.True(rig.Controller.isPlaying);
        rig.Host.TapKey(KeyCode.T);
        // Two frames of the key tap and this one: the presses are half a second apart.
        rig.Host.Step(1, 0.5f - 2f / 60f);
        rig.Host.TapKey(KeyCode.T);
        // The two presses are spaced by a sum of float frame times, which may miss half a second
        // by a hair; a whole-number tempo can then come out as 119.
        Assert.InRange(rig.Controller.Tempo, 119, 120);
        // With the panel closed the tapped tempo reaches the shared setting at once.
        Assert.Equal(rig.Controller.Tempo, rig.Settings.GetIntValue(Velmora.Guitar.Settings.SettingsValuesNames.Tempo));
    }

    [Fact]
    public void The_icon_flashes_when_the_click_is_heard_not_when_it_is_queued()
    {
        using var rig = new MetronomeRig(tempo: 120);
        MetronomGUIController c = rig.Controller;
        c.TogglePlay();
        double t = c.StartTime;
        rig.Host.Step();
        Assert.Equal(t, c.HeardClickTime);
        Assert.Equal(MetronomGUIController.ClickKind.Strong, c.HeardClickKind);
        // The second click was queued at the start; it shows only in the frame whose clock reaches it.
        while (true)
        {
            rig.Host.Step();
            // The break stands before the check, so the frame whose clock reaches the second click
            // is left to the assertions after the loop, while each frame before it must still show
            // the first.
            if (AudioSettings.dspTime >= t + 0.5) break;
            Assert.Equal(t, c.HeardClickTime);
        }
        Assert.Equal(t + 0.5, c.HeardClickTime);
        Assert.Equal(MetronomGUIController.ClickKind.Normal, c.HeardClickKind);
        Assert.Equal(1f, c.Pulse);
        Transform face = rig.Part("metronomeOFF/Face");
        Assert.True(face.localScale.x > 1f);
        // The next click is due 0.5 s after this one; 0.45 s ends just before it, so the pulse is
        // read at its lowest and not after a new flash.
        rig.Host.StepSeconds(0.45f);
        Assert.True(c.Pulse < 0.15f);
    }

    /// <summary>
    /// Presses a button by calling its handler directly, with no pointer involved, so it does not
    /// matter whether the panel is open or the button on screen.
    /// </summary>
    static void Click(MetronomeRig rig, string path)
    {
        var button = rig.Part(path).gameObject.GetComponent<Velmora.VelmoraGUI.UIBaseButton>()!;
        button.ButtonClick();
    }
}

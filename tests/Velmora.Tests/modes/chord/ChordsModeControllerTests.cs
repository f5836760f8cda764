/*
 * Checks how the controller turns the active chord into notes, calling it directly instead of
 * through touches. Setting ActiveChord fills two arrays: one fret per string, with -1 for a muted
 * one, and one string and fret per picking role. PlayString reads the first and
 * PlayStringFingering the second, while PlayNote finds a string from a pitch. The notes arrive in
 * Played through the static event, with string 0 as the top string. The timing tests advance the
 * host in small steps and measure the captured sound.
 */
using Velmora.Audio;
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Modes.Chord;

[Collection("Engine")]
public sealed class ChordsModeControllerTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// The frets are the written positions reversed. In the last row the top string is muted, so
    /// role 0 takes string 1, role 1 string 2, and the others string 3, the lowest that sounds. In
    /// the second row role 3 keeps its own muted string with fret -1.
    /// </summary>
    [Theory]
    // Positions as written, lowest string first; expected frets of strings 0..5, then the (string, fret) of picking roles 0..5.
    [InlineData("X 3 2 0 1 0", "0 1 0 2 3 -1", "0:0 1:1 2:0 3:2 3:2 4:3")]
    [InlineData("x x x 3 2 0", "0 2 3 -1 -1 -1", "0:0 1:2 2:3 3:-1 2:3 2:3")]
    [InlineData("0 2 2 1 0 0", "0 0 1 2 2 0", "0:0 1:0 2:1 3:2 4:2 5:0")]
    [InlineData("x x 0 2 2 x", "-1 2 2 0 -1 -1", "1:2 2:2 3:0 3:0 3:0 3:0")]
    public void The_chord_gives_each_string_its_fret_and_the_picking_roles_move_onto_sounding_strings(string positions, string frets, string roles)
    {
        using var scene = new ChordScene();
        scene.Chords.ActiveChord = ChordScene.Make(positions);
        // Joined into one text so that a failure shows the whole row, not just the first
        // difference.
        Assert.Equal(frets, string.Join(" ", scene.Controller.fretResultArray.Select(r => r.FretIndex)));
        Assert.Equal(Enumerable.Range(0, 6), scene.Controller.fretResultArray.Select(r => r.StringIndex));
        Assert.Equal(roles, string.Join(" ", scene.Controller.fingeringResultArray.Select(r => r.StringIndex + ":" + r.FretIndex)));
    }

    [Fact]
    public void Without_an_active_chord_every_string_plays_open_and_a_muted_string_of_a_chord_sounds_open_when_touched()
    {
        using var scene = new ChordScene();
        scene.Chords.ActiveChord = null;
        for (int s = 0; s < 4; s++) scene.Controller.PlayString(s, false);
        Assert.Equal([(0, 0), (1, 0), (2, 0), (3, 0)], scene.Played);

        scene.Played.Clear();
        scene.Chords.ActiveChord = scene.Chords.GetChord("C;;1");
        // The flag decides what a muted string does: with false it stays silent, with true it
        // sounds at fret 0. String 2 is not muted in C and plays its fret 3.
        scene.Controller.PlayString(3, false);
        Assert.Empty(scene.Played);
        scene.Controller.PlayString(3, true);
        scene.Controller.PlayString(2, true);
        Assert.Equal([(3, 0), (2, 3)], scene.Played);
        // Out of range does nothing.
        scene.Controller.PlayString(4, true);
        // The chord arrays hold six entries, but the bass has strings 0 to 3 only, so index 4 is
        // out of range here.
        scene.Controller.PlayString(-1, true);
        Assert.Equal(2, scene.Played.Count);
        // The voice that sounds is the note of the chord: the A string at fret 3 is C2.
        AudioSource voice = AudioManager.Instance.GetAudioSource(GameManagerVoice(scene, 2))!;
        Assert.Equal(SoundNames.C2.ToString(), voice.clip!.name);
    }

    [Fact]
    public void Picking_roles_play_the_fingering_and_an_unused_role_sounds_its_own_string_open()
    {
        using var scene = new ChordScene();
        scene.Chords.ActiveChord = scene.Chords.GetChord("C;;1");
        for (int role = 0; role < 6; role++) scene.Controller.PlayStringFingering(role);
        // The muted E string sounds open for its role; the bass roles 4 and 5 move onto the A string's C.
        Assert.Equal([(0, 0), (1, 2), (2, 3), (3, 0), (2, 3), (2, 3)], scene.Played);
        // A role whose string the bass lacks plays nothing.
        scene.Played.Clear();
        // This chord leaves each role on its own string, so roles 4 and 5 point at strings 4 and
        // 5, which do not exist on the bass.
        scene.Chords.ActiveChord = ChordScene.Make("0 2 2 1 0 0");
        scene.Controller.PlayStringFingering(4);
        scene.Controller.PlayStringFingering(5);
        Assert.Empty(scene.Played);
    }

    static AudioSourceNames GameManagerVoice(ChordScene scene, int stringIndex) => GameManager.Instance!.GuitarAudioManager.CurrentVoice(stringIndex);

    /// <summary>
    /// The open strings 3 to 0 lie at 0, 5, 10 and 15 half tones. Note 12 is therefore fret 2 on
    /// string 1. Note 7 is fret 2 on string 2, but with the hand at fret 5 that is too low, so it
    /// goes to fret 7 on string 3.
    /// </summary>
    [Theory]
    [InlineData(12, 0, 1, 2)]
    [InlineData(3, 0, 3, 3)]
    [InlineData(7, 0, 2, 2)]
    [InlineData(7, 5, 3, 7)]
    [InlineData(39, 0, 0, 24)]
    public void A_note_by_half_tones_goes_to_the_string_of_the_hand_position(int halfTone, int handFrom, int stringIndex, int fret)
    {
        using var scene = new ChordScene();
        scene.Controller.PlayNote(halfTone, handFrom);
        Assert.Equal((stringIndex, fret), scene.Played[^1]);
        Assert.Equal(scene.Controller.StringsTouchPos[stringIndex].y, scene.Controller.LastNotePosition.y);
    }

    /// <summary>
    /// Note 40 would need fret 40 - 15 = 25 on the top string, one past the 24 that note 39
    /// reaches.
    /// </summary>
    [Fact]
    public void A_note_above_the_top_string_replays_the_last_one()
    {
        using var scene = new ChordScene();
        scene.Controller.PlayNote(12, 0);
        scene.Controller.PlayNote(40, 0);
        Assert.Equal([(1, 2), (1, 2)], scene.Played);
    }

    [Fact]
    public void The_muted_strum_sounds_the_strings_20_ms_apart_from_the_top_and_mutes_them_all_after_a_tenth_of_a_second()
    {
        // Steps of 2 ms are fine enough to resolve gaps of 20 ms. The accepted range of 16 to 24
        // ms allows two steps either way.
        const float dt = 0.002f;
        var onsets = new double[4];
        for (int k = 0; k < 4; k++)
        {
            // Only string k is heard: its channel alone stays open while the strum runs.
            using var scene = new ChordScene();
            AudioManager.Instance.AudioMixerSetParameter(AudioManager.AudioMixerParameters.BackgroundMusicVolume, -80f);
            // Adding s to String0Volume selects the string's mixer channel, so the four string
            // volumes must stay consecutive in the enum.
            for (int s = 0; s < 4; s++)
                AudioManager.Instance.AudioMixerSetParameter(AudioManager.AudioMixerParameters.String0Volume + s, s == k ? 0f : -80f);
            scene.Host.Step(5, dt);
            var capture = scene.Host.Audio;
            capture.ClearCapture();
            double start = scene.Host.Platform.RealTime;
            scene.Controller.SuppressStrings(true);
            // Long enough for the last onset at about 60 ms, yet short of the mute at 100 ms.
            scene.Host.StepSeconds(0.09f, dt);
            float[] mix = capture.CapturedChannel(0);
            int first = Array.FindIndex(mix, v => MathF.Abs(v) > 0.005f);
            Assert.True(first >= 0, "string " + k + " silent");
            // Turns the first audible sample into seconds since the strum began. The capture's
            // start frame has to be added, because the index counts from the last ClearCapture.
            onsets[k] = (capture.CaptureStartFrame + first) / (double)capture.SampleRate - start;
        }
        output.WriteLine("onsets ms: " + string.Join(", ", onsets.Select(o => (o * 1000).ToString("0.0"))));
        // Only the gaps between neighbours are compared, so a delay common to the four runs
        // cancels out.
        for (int k = 1; k < 4; k++) Assert.InRange(onsets[k] - onsets[k - 1], 0.016, 0.024);

        // All channels open: the strum rings until 0.1 s, then every string is muted.
        using (var scene = new ChordScene())
        {
            AudioManager.Instance.AudioMixerSetParameter(AudioManager.AudioMixerParameters.BackgroundMusicVolume, -80f);
            scene.Host.Step(5, dt);
            var capture = scene.Host.Audio;
            capture.ClearCapture();
            scene.Controller.SuppressStrings(true);
            // Stops 6 ms before the mute is due. The 10 ms that follow carry the time past 0.1 s,
            // so the two checks enclose the moment.
            scene.Host.StepSeconds(0.094f, dt);
            Assert.All(scene.Controller.Strings, s => Assert.False(s.IsSuppressed));
            scene.Host.StepSeconds(0.01f, dt);
            Assert.All(scene.Controller.Strings, s => Assert.True(s.IsSuppressed));
            Assert.Equal([(0, 0), (1, 0), (2, 0), (3, 0)], scene.Played);
            scene.Host.StepSeconds(1.2f, dt);
            float[] mix = capture.CapturedChannel(0);
            int rate = capture.SampleRate;
            // The first window opens after the last string has started and closes as the mute
            // falls due. The second lies well after it, inside the roughly 1.3 s captured so far.
            double ringing = Rms(mix, (int)(0.07 * rate), (int)(0.1 * rate)), after = Rms(mix, (int)(1.0 * rate), (int)(1.2 * rate));
            output.WriteLine("ringing " + ringing + ", after the mute " + after);
            Assert.True(after < ringing * 0.01, "not muted: " + after + " against " + ringing);

            // The next play of a muted string lets it sound again.
            scene.Controller.SuppressStrings(false);
            scene.Controller.PlayString(0, true);
            AudioManager.Instance.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.String0Volume, out float level);
            Assert.Equal(0f, level);
        }
    }

    /// <summary>
    /// Root mean square of the samples from a up to but not including b. An empty range gives 0,
    /// because the divisor is at least 1.
    /// </summary>
    static double Rms(float[] x, int a, int b)
    {
        double sum = 0;
        for (int i = a; i < b; i++) sum += x[i] * x[i];
        return Math.Sqrt(sum / Math.Max(1, b - a));
    }

    [Fact]
    public void Note_names_and_vibration_follow_the_settings_and_a_hint_stays_half_a_second()
    {
        using var scene = new ChordScene(settings: s =>
        {
            s.SetValue(Settings.SettingsValuesNames.FretSoundNames, false);
            s.SetValue(Settings.SettingsValuesNames.Vibrations, true);
        });
        // The counter is static and may already hold vibrations from earlier tests, so only the
        // increase is compared.
        int vibrations = Handheld.vibrationCount;
        scene.Controller.PlayString(1, true);
        Assert.Null(scene.Controller.SpawnedFretNameInfo);
        Assert.Equal(vibrations + 1, Handheld.vibrationCount);

        // Both settings are swapped while the scene runs, and the next note must already obey
        // them.
        scene.Settings.SetValue(Settings.SettingsValuesNames.FretSoundNames, true);
        scene.Settings.SetValue(Settings.SettingsValuesNames.Vibrations, false);
        scene.Controller.PlayString(1, true);
        Assert.Equal(vibrations + 1, Handheld.vibrationCount);
        FretNameRiffInfo hint = scene.Controller.SpawnedFretNameInfo!;
        Assert.Equal("D2", hint.text!.text);
        Vector3 at = hint.transform.position;
        // Still shown at 0.45 s and gone at 0.55 s, which encloses the half second. The hint must
        // not drift meanwhile.
        scene.Host.StepSeconds(0.45f);
        Assert.True(hint.gameObject.activeInHierarchy);
        Assert.Equal(at, hint.transform.position);
        scene.Host.StepSeconds(0.1f);
        Assert.False(hint.gameObject.activeInHierarchy);
    }
}

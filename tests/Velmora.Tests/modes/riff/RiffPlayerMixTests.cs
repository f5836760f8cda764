/*
 * Plays strumming patterns and riffs through the booted application and checks, down to the
 * sample, when notes are scheduled and heard. RiffRig supplies the run: its Played list holds each
 * note with the audio-clock sample it is scheduled on, which can lie ahead of the clock, while
 * Onsets and Mix read the captured output. Tests that pass backingSeconds replace the backing
 * track with a 16-second loop, whose sixteenth parts, one second each, form the sync grid.
 * PlayRiff takes the button number, one more than the pattern slot, so riff 4 plays slot 3.
 */
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Modes.Riff;

[Collection("Engine")]
public sealed class RiffPlayerMixTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// One note on each beat, from string 3 to string 0; it fills slots 0-2 so that a test's riffs
    /// start at slot 3.
    /// </summary>
    static readonly string[] Strum = ["1 1 0 0 0 3", "1 2 0 0 0 2", "1 3 0 0 0 1", "1 4 0 0 0 0"];

    /// <summary>Strumming slots 0-2, then riffs from slot 3 on.</summary>
    static string WithRiffs(params string[][] riffs) => RiffRig.Definitions([Strum, Strum, Strum, .. riffs]);

    [Fact]
    public void With_sync_on_a_riff_started_1_3_s_into_a_16_s_clip_sounds_first_at_2_0_s()
    {
        using var rig = new RiffRig(WithRiffs(["1 1 0 240 0 0", "1 3 0 240 0 7"]), backingSeconds: 16f);
        // From 1.3 s the next whole second of the clip is 2.0 s, 0.7 s away, so the one second
        // played below reaches it.
        rig.Backing.time = 1.3f;
        rig.Host.Step();
        rig.Model.IsSyncOn = true;
        rig.Riff.PlayRiff(4);
        rig.Host.StepSeconds(1.0f);

        long clipStart = rig.BackingStartSample;
        List<long> onsets = rig.Onsets();
        Assert.NotEmpty(onsets);
        output.WriteLine("first onset at clip sample " + (onsets[0] - clipStart));
        // The clip's own attack rises from zero over its first samples.
        Assert.InRange(onsets[0] - clipStart - 2 * RiffRig.RATE, 0, 48);
        Assert.Equal(2 * RiffRig.RATE, rig.Played[0].sample - clipStart);
    }

    [Fact]
    public void At_120_bpm_the_row_2_3_480_960_starts_3_25_s_into_the_pattern_and_lasts_half_a_second()
    {
        // The first note lasts 240 ticks, 0.125 s, so silence precedes the second one and Onsets
        // can tell them apart.
        using var rig = new RiffRig(WithRiffs(["1 1 0 240 0 17", "2 3 480 960 0 4"]));
        rig.App.Settings.SetValue(Settings.SettingsValuesNames.Tempo, 120);
        rig.Host.Step();
        Assert.Equal(120, rig.Model.tempo);
        rig.Riff.PlayRiff(4);
        rig.Host.StepSeconds(4.2f);

        List<long> onsets = rig.Onsets();
        Assert.True(onsets.Count >= 2, "two notes expected, heard " + onsets.Count);
        double start = (onsets[1] - onsets[0]) / (double)RiffRig.RATE;
        output.WriteLine("second note " + start + " s after the first");
        Assert.Equal(3.25, start, 3);
        // G#1 on the E string, fret 4; its voice is let down half a second after it began.
        Assert.Equal((3, 4), (rig.Played[1].stringIndex, rig.Played[1].fret));
        (float[] mix, long first) = rig.Mix();
        int at = (int)(onsets[1] - first);
        Assert.True(Content.AudioAnalysis.Rms(mix, at + RiffRig.RATE * 4 / 10, RiffRig.RATE / 20) > 1e-3, "the note should still sound at 0.4 s");
        // The riff repeats after 4 s, which is 0.75 s past this onset, so the window from 0.58 to
        // 0.63 s ends before the next note.
        Assert.True(Content.AudioAnalysis.Rms(mix, at + RiffRig.RATE * 58 / 100, RiffRig.RATE / 20) < 1e-5, "the note should be over by 0.58 s");
    }

    [Fact]
    public void With_sync_on_a_second_riff_takes_over_when_the_first_ones_pattern_ends()
    {
        using var rig = new RiffRig(WithRiffs(["1 1 0 240 0 0", "1 2 0 240 0 3", "1 3 0 240 0 5"], ["1 1 0 240 0 12", "1 3 0 240 0 10"]), backingSeconds: 16f);
        rig.Model.IsSyncOn = true;
        rig.App.Settings.SetValue(Settings.SettingsValuesNames.Tempo, 120);
        rig.Riff.PlayRiff(4);
        rig.Host.StepSeconds(0.7f);
        rig.Riff.PlayRiff(5);
        // With sync on the second call only queues riff 5; the id stays at slot 3 until riff 4's
        // pattern is over.
        Assert.Equal(3, rig.Riff.currentRiffPatternId);
        rig.Host.StepSeconds(3.5f);

        // Riff 4 plays its three notes to the end of its two-second measure, then riff 5 begins.
        long first = rig.Played[0].sample;
        // Note numbers count semitones from open string 3, and each lower string index lies five
        // higher: 5 is string 2 open, 10 is string 1 open and 12 is string 1 at fret 2.
        Assert.Equal([(3, 0), (3, 3), (2, 0), (1, 2), (1, 0)], rig.Played.Take(5).Select(p => (p.stringIndex, p.fret)));
        Assert.Equal(2 * RiffRig.RATE, rig.Played[3].sample - first);
        Assert.Equal(3 * RiffRig.RATE, rig.Played[4].sample - first);
        // And the mixer started it on that very sample.
        AudioSource voice = Velmora.Audio.AudioManager.Instance.GetAudioSource(rig.Engine.CurrentVoice(1))!;
        // Clock minus play position gives the sample the voice began on.
        Assert.Equal(rig.Played[4].sample, AudioEngine.Current.DspSamples - voice.timeSamples);
    }

    [Fact]
    public void Releasing_a_strumming_button_stops_the_pattern_at_once_with_what_it_had_queued()
    {
        using var rig = new RiffRig();
        rig.Strumming.ButtonClick("Strumming1Button");
        rig.Host.StepSeconds(0.7f);
        // Let go while the next stroke is already with the mixer, waiting for its sample.
        for (int i = 0; i < 60 && rig.Played[^1].sample <= AudioEngine.Current.DspSamples; i++) rig.Host.Step();
        // The loop gives up after 60 frames, so this makes sure a stroke really is waiting;
        // otherwise the release would have nothing to cancel.
        Assert.True(rig.Played[^1].sample > AudioEngine.Current.DspSamples);
        long released = AudioEngine.Current.DspSamples;
        rig.Strumming.ButtonReleased();
        int playedBefore = rig.Played.Count;
        rig.Host.StepSeconds(1.5f);

        Assert.Equal(playedBefore, rig.Played.Count);
        // No voice starts after the release, not even one handed to the mixer ahead of time.
        foreach (Velmora.Audio.AudioSourceNames name in GuitarAudioManager.stringAudioSources)
        {
            AudioSource? voice = Velmora.Audio.AudioManager.Instance.GetAudioSource(name);
            // A voice at its clip's end reads position 0; only one under way counts.
            if (voice is not null && voice.isPlaying && voice.timeSamples > 0)
                Assert.True(AudioEngine.Current.DspSamples - voice.timeSamples <= released, name + " started after the release");
        }
    }

    [Theory]
    [InlineData("Strumming1Button", 0)]
    [InlineData("Strumming3Button", 2)]
    public void A_held_pattern_keeps_its_samples_whatever_the_frame_times(string button, int slot)
    {
        using var rig = new RiffRig();
        rig.Strumming.ButtonClick(button);
        // Uneven frames, as a busy machine gives them.
        for (int i = 0; i < 1200; i++) rig.Host.Step(1, i % 3 == 0 ? 1f / 24f : 1f / 90f);

        // Where in its pass each step of the pattern falls, in samples.
        List<double[]> steps = rig.Model.GetStrummingPattern(slot);
        var offsets = new List<double>();
        double t = 0;
        for (int i = 0; i < steps.Count; i++)
        {
            if (i > 0) t += steps[i][0];
            if (steps[i][2] != -1) offsets.Add(t * RiffRig.RATE);
        }
        // The sum starts at the first note, so the first step's own delay is added to get the
        // whole pass: notes at 1.5 s and 3.25 s in a 4 s pattern sum to 2.5 s, and 1.5 s more
        // makes 4 s.
        double pass = (t + steps[0][0]) * RiffRig.RATE;
        Assert.True(rig.Played.Count > 60, "notes: " + rig.Played.Count);
        long first = rig.Played[0].sample;
        double worst = 0;
        foreach (var p in rig.Played)
        {
            double inPass = (p.sample - first) % pass;
            // A note one sample early for the start of a pass has inPass near the end of the
            // previous one, so the distance is also measured across the wrap.
            double off = offsets.Min(o => Math.Min(Math.Abs(inPass - o), Math.Abs(inPass - o - pass)));
            worst = Math.Max(worst, off);
        }
        output.WriteLine(rig.Played.Count + " notes over " + (rig.Played[^1].sample - first) / (double)RiffRig.RATE + " s, worst " + worst + " samples off");
        // Offsets are fractional and recorded samples are rounded, so one sample of deviation is
        // allowed.
        Assert.True(worst <= 1, "worst " + worst + " samples");
    }

    [Fact]
    public void Sync_switched_on_while_a_riff_plays_restarts_it_on_the_clips_next_sixteenth()
    {
        using var rig = new RiffRig(WithRiffs(["1 1 0 240 0 0", "1 2 0 240 0 7", "1 3 0 240 0 12"]), backingSeconds: 16f);
        rig.Riff.PlayRiff(4);
        rig.Host.StepSeconds(1.3f);
        int before = rig.Played.Count;
        rig.Model.IsSyncOn = true;
        rig.Host.StepSeconds(1.5f);

        long clipStart = rig.BackingStartSample;
        // The restart plays the riff's first note again, on a whole second of the 16-second clip.
        var restart = rig.Played[before];
        Assert.Equal((3, 0), (restart.stringIndex, restart.fret));
        // The riff's ordinary repeat begins with the same note, so it is the whole second that
        // shows a restart on the grid.
        Assert.Equal(0, (restart.sample - clipStart) % RiffRig.RATE);
        Assert.True(rig.Model.IsRiffPlaying);
    }

    [Fact]
    public void Without_a_playing_backing_track_a_riff_follows_the_audio_clock_with_a_logged_warning()
    {
        using var rig = new RiffRig(WithRiffs(["1 1 0 240 0 0", "1 3 0 240 0 7"]));
        rig.Backing.Stop();
        rig.Host.Step();
        rig.Model.IsSyncOn = true;
        rig.Riff.PlayRiff(4);
        rig.Host.StepSeconds(2.5f);
        Assert.Contains(rig.Host.Log.Entries, e => e.Message == "The backing music is not playing: riffs follow the audio clock and sync has no grid");
        Assert.True(rig.Played.Count >= 3);
        // The notes are two beats apart, so half the gap is one beat: 0.5882 s is 60 / 102, a
        // tempo of 102.
        Assert.Equal(0.5882, (rig.Played[1].sample - rig.Played[0].sample) / (double)RiffRig.RATE * 0.5, 3);
    }

    [Fact]
    public void A_riff_slot_without_steps_is_not_played()
    {
        using var rig = new RiffRig(WithRiffs(["1 1 0 240 0 0"]));
        // Riff 9 means slot 8, while only slots 0-3 are defined.
        rig.Riff.PlayRiff(9);
        rig.Host.StepSeconds(0.5f);
        Assert.False(rig.Model.IsRiffPlaying);
        Assert.Empty(rig.Played);
        Assert.Contains(rig.Host.Log.Entries, e => e.Message == "Strumming pattern 8 is empty: the strumming definitions hold no pattern for it");
    }
}

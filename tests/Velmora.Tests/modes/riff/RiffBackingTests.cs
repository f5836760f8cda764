/*
 * Checks that riffs played over the backing track stay in its key, on its chords and on its grid,
 * and that the backing itself transposes correctly. The playing tests boot a RiffRig, tap keys and
 * buttons as a player would, then read the notes it recorded with their audio-clock samples.
 * WithBacking brings the rig to a settled key first, and Place turns each recorded sample into a
 * bar and beat of the looping clip. The last test needs no rig: it compares the chord tables, then
 * the rendered audio through Chroma and Top.
 */
using System.Numerics;
using Velmora.Audio;
using Velmora.Content;
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Tests.Content;

namespace Velmora.Tests.Modes.Riff;

/// <summary>The riff player and its backing in one key: the backing transposed, the riffs following its chords.</summary>
[Collection("Engine")]
public sealed class RiffBackingTests(Xunit.Abstractions.ITestOutputHelper output)
{
    const int RATE = RiffRig.RATE;

    static T Find<T>(string name) where T : Component => GameObject.Find(name)!.GetComponent<T>()!;

    /// <summary>The riff screen with the backing heard (then kept silent in the mix), sync on and the root chosen by its button.</summary>
    static RiffRig WithBacking(string root)
    {
        var rig = new RiffRig();
        rig.Host.TapKey(KeyCode.B);
        rig.Host.TapKey(KeyCode.S);
        // The rig's constructor silenced the backing already; setting it again after the key taps
        // makes sure the captured mix holds only the bass, whatever the taps did to the volume.
        AudioManager.Instance.AudioMixerSetParameter(AudioManager.AudioMixerParameters.BackgroundMusicVolume, -80f);
        rig.Host.Tap(Find<UIChordButton>("ChordButton_" + root).transform.position);
        // The key is made on a worker; the loop goes on in the old key meanwhile.
        for (int i = 0; i < 600 && GuitarAudioManager.BackingKey != rig.Model.HalfNoteAdd; i++) rig.Host.Step();
        Assert.True(rig.Model.IsBackMusicOn && rig.Model.IsSyncOn);
        // The wait above gives up quietly after 600 steps, so this is where a key that never
        // arrived fails the test.
        Assert.Equal(rig.Model.HalfNoteAdd, GuitarAudioManager.BackingKey);
        Assert.Equal(BackingTrack.NameOf(rig.Model.HalfNoteAdd), rig.Backing.clip!.name);
        return rig;
    }

    /// <summary>Where a note falls in the backing: its bar and its place in beats from the bar's start.</summary>
    static (int Bar, double Beat) Place(RiffRig rig, long backingStart, long sample)
    {
        double clip = rig.Backing.clip!.samples;
        // C#'s % keeps the sign of the left side, so a sample before backingStart gives a negative
        // remainder; adding the clip length and taking % again brings it into the range from 0 up
        // to the clip length.
        double into = ((sample - backingStart) % clip + clip) % clip;
        double bar = into / (clip / BackingTrack.BARS);
        // A note due a hair before a bar line is that bar's first.
        int b = (int)Math.Floor(bar + 1e-3);
        // A note at bar 0.9995 floors to bar 1 with a beat of -0.002, so callers must accept
        // slightly negative beats. The % sends a note just before the loop point to bar 0.
        return (b % BackingTrack.BARS, (bar - b) * 4);
    }

    [Theory]
    [InlineData("E")]
    [InlineData("G")]
    [InlineData("A")]
    public void Over_the_backing_each_bar_of_a_riff_starts_on_its_chords_root_with_its_third_and_keeps_the_grid(string root)
    {
        using RiffRig rig = WithBacking(root);
        int key = rig.Model.HalfNoteAdd;
        // Read only once the new key's clip is playing, because it comes from the live play
        // position. If the clip loops in between, the value moves by whole clip lengths, which
        // Place takes out again.
        long backingStart = rig.BackingStartSample;
        rig.Played.Clear();
        rig.Host.TapKey(KeyCode.Alpha8); // the pentatonic riff: roots, minor thirds and sevenths
        rig.Host.StepSeconds(10f);
        rig.Host.TapKey(KeyCode.Alpha8);
        // Guards the loop below, which would pass without checking anything if no notes were
        // recorded.
        Assert.True(rig.Played.Count > 20, $"{rig.Played.Count} notes");

        double beatSamples = rig.Backing.clip!.samples / (BackingTrack.BARS * 4.0);
        var barsSeen = new HashSet<int>();
        foreach ((int s, int fret, long sample) in rig.Played)
        {
            (int bar, double beat) = Place(rig, backingStart, sample);
            int pitch = GuitarSounds.MidiNote(s, fret);
            // Pitch classes count from C = 0, so 4 is E, the root of key 0. In key 5 a progression
            // root of 0 gives 9, which is A.
            int chordRoot = 4 + key + BackingTrack.Progression[bar].Root;
            int degree = ((pitch - chordRoot) % 12 + 12) % 12;
            // Only notes on the bar line must be the root; the absolute value takes in those Place
            // reports a hair early.
            if (Math.Abs(beat) < 0.01)
            {
                Assert.True(degree == 0, $"{root}: bar {bar + 1} begins on {NoteNames.Name(pitch)}, its chord's root is {NoteNames.PitchClass(chordRoot)}");
                barsSeen.Add(bar);
            }
            ChordKind kind = BackingTrack.Progression[bar].Kind;
            // Degree 3 is the minor third and 10 the minor seventh. The third is allowed only over
            // minor chords, while the minor seventh is barred only over major sevenths, so a
            // dominant chord may have it.
            if (kind != ChordKind.Minor7) Assert.True(degree != 3, $"{root}: a minor third over the major chord of bar {bar + 1}");
            if (kind == ChordKind.Major7) Assert.True(degree != 10, $"{root}: a minor seventh over the major seventh chord of bar {bar + 1}");
            // On the backing's sixteenths, to the sample.
            double sixteenths = (sample - backingStart) / (beatSamples / 4);
            // The distance to the nearest sixteenth is turned back into samples. With 24000
            // samples to a beat, a note 3.0001 sixteenths in is 0.6 samples off and passes.
            Assert.True(Math.Abs(sixteenths - Math.Round(sixteenths)) * beatSamples / 4 < 1.0, $"{root}: a note {sixteenths:F3} sixteenths into the backing");
        }
        // Without this, a bar where no riff note fell on the first beat would go unchecked.
        Assert.Equal(BackingTrack.BARS, barsSeen.Count);
    }

    [Fact]
    public void Riff_notes_are_accented_and_ghosted_as_the_style_has_them_and_the_shuffle_swings_in_triplets()
    {
        using RiffRig rig = WithBacking("E");
        long backingStart = rig.BackingStartSample;
        rig.Played.Clear();
        // Cleared together with Played, so the captured mix and the recorded notes cover the same
        // stretch of time.
        rig.Host.Audio.ClearCapture();
        rig.Host.TapKey(KeyCode.Alpha5); // the shuffle
        rig.Host.StepSeconds(5f);
        rig.Host.TapKey(KeyCode.Alpha5);
        (float[] mix, long first) = rig.Mix();

        var swung = new List<double>();
        var onBeat = new List<double>();
        var offBeat = new List<double>();
        foreach ((_, _, long sample) in rig.Played)
        {
            (_, double beat) = Place(rig, backingStart, sample);
            // The same small tolerance as in Place: a note at beat 0.9995 gives -0.0005 and counts
            // as on the beat, not as a late swung note.
            double within = beat - Math.Floor(beat + 1e-3);
            if (within > 0.1) swung.Add(within);
            int at = (int)(sample - first);
            // A note is measured over its first 50 ms; one that starts before the capture or whose
            // window runs past its end is left out of the levels, though its timing still counts.
            if (at < 0 || at + RATE / 20 > mix.Length) continue;
            double level = AudioAnalysis.Rms(mix, at, RATE / 20);
            (within > 0.1 ? offBeat : onBeat).Add(level);
        }
        Assert.NotEmpty(swung);
        // The second note of a swung pair falls on the third triplet of the beat, two thirds of
        // the way through.
        foreach (double w in swung) Assert.InRange(w, 2 / 3.0 - 0.005, 2 / 3.0 + 0.005);
        double accent = AudioAnalysis.Db(onBeat.Average() / offBeat.Average());
        output.WriteLine($"shuffle: swung eighths at {swung.Average():F3} of the beat, beats {accent:F1} dB over the swung notes");
        Assert.True(accent >= 3, $"the beats are {accent:F1} dB over the swung notes");
    }

    [Theory]
    [InlineData("A", 5)]
    [InlineData("C", 8)]
    public void Strum_plays_the_chord_of_the_chosen_root(string root, int fret)
    {
        using var rig = new RiffRig();
        rig.Host.Tap(Find<UIChordButton>("ChordButton_" + root).transform.position);
        rig.Played.Clear();
        // Space is held for half a second of stepping before its release, so that the whole strum
        // can sound.
        rig.Host.Platform.QueueKey(KeyCode.Space, true);
        rig.Host.StepSeconds(0.5f);
        rig.Host.Platform.QueueKey(KeyCode.Space, false);
        rig.Host.Step();
        // Root, fifth, octave and minor tenth, from the low string up.
        Assert.Equal([(3, fret), (2, fret + 2), (1, fret + 2), (0, fret)], rig.Played.Take(4).Select(p => (p.stringIndex, p.fret)).OrderByDescending(p => p.stringIndex));
    }

    [Fact]
    public void The_backing_of_every_key_is_the_E_backing_moved_by_its_half_tones()
    {
        // In the order of the progression's bars, since the index is used for both lists below.
        GrooveChord[] inE = [GrooveChord.Em7, GrooveChord.Cmaj7, GrooveChord.Am7, GrooveChord.B7];
        for (int key = 0; key < BackingTrack.KEYS; key++)
            for (int bar = 0; bar < inE.Length; bar++)
            {
                GrooveChord moved = inE[bar].Transposed(key);
                // Compared by pitch class, because a transposed chord may be moved by an octave to
                // keep its average pitch within the range checked below.
                Assert.Equal(inE[bar].Voicing.Select(n => (n + key) % 12), moved.Voicing.Select(n => n % 12));
                Assert.Equal((inE[bar].Root + key) % 12, moved.Root % 12);
                Assert.InRange(moved.Voicing.Average(), 50, 64);
                // Ties the chord to the progression table the riffs follow: Cmaj7 in key 0 has
                // root class 0, so its table entry must lie 8 half tones above E, modulo 12.
                Assert.Equal((4 + key + BackingTrack.Progression[bar].Root) % 12, moved.Root % 12);
            }

        // Heard: the keys' pitch classes of each bar in A are those of E five half tones up.
        float[] e = BackingTrack.Render(0), a = BackingTrack.Render(5);
        int barFrames = BackingTrack.Frames / BackingTrack.BARS;
        for (int bar = 0; bar < BackingTrack.BARS; bar++)
        {
            double[] ce = Chroma(e, bar * barFrames), ca = Chroma(a, bar * barFrames);
            int[] topE = Top(ce, 3), topA = Top(ca, 3);
            // Sorted before comparing, as the order of the three strongest classes by energy may
            // differ between the two keys.
            Assert.Equal(topE.Select(p => (p + 5) % 12).OrderBy(p => p), topA.OrderBy(p => p));
        }
    }

    static int[] Top(double[] chroma, int n) => chroma.Select((v, i) => (v, i)).OrderByDescending(t => t.v).Take(n).Select(t => t.i).ToArray();

    /// <summary>Energy per pitch class between 120 Hz and 1.2 kHz over the first half of a bar (the keys, above the kick).</summary>
    static double[] Chroma(float[] stereo, int startFrame)
    {
        float[] left = AudioAnalysis.Channel(stereo, 2, 0);
        // 32768 frames are about 0.68 s at 48 kHz, giving bins roughly 1.5 Hz apart, fine enough
        // to tell half tones apart at 120 Hz.
        const int n = 1 << 15;
        Complex[] spectrum = AudioAnalysis.Spectrum(left, startFrame, n);
        var chroma = new double[12];
        for (int k = 1; k < n / 2; k++)
        {
            double hz = k * (double)RATE / n;
            if (hz < 120 || hz > 1200) continue;
            // Rounds to the nearest MIDI note, where 440 Hz is 69: 220 Hz gives 57, and 57 % 12 is
            // 9, A. The 120 Hz floor keeps the note number positive, so % cannot go below zero.
            int pc = ((int)Math.Round(12 * Math.Log2(hz / 440.0)) + 69) % 12;
            chroma[pc] += spectrum[k].Magnitude * spectrum[k].Magnitude;
        }
        return chroma;
    }
}

/*
 * Records takes in a Solo scene and compares what reaches the disk with what was played and heard.
 * RecordPhrase plays a fixed phrase and hands back the press times and the captured mix; two tests
 * check the WAV file, the MIDI file and the chart made from it against those. The others cover a
 * take cut short, a MIDI file that cannot be written, the message bubble, the record keys and the
 * names TakeFolder accepts. Times are compared on the host's clock, which moves only when the test
 * steps it, so the order of steps and notes sets the expected numbers.
 */
using MidiFile = NAudio.Midi.MidiFile;
using MidiEvent = NAudio.Midi.MidiEvent;
using NoteOnEvent = NAudio.Midi.NoteOnEvent;
using PitchWheelChangeEvent = NAudio.Midi.PitchWheelChangeEvent;
using Chord = Velmora.GuitarGame.Game.Chord;
using Velmora.Guitar;
using Velmora.GuitarGame.Game;
using Velmora.Platform;
using Velmora.Recording;
using Velmora.Tests.Modes.Solo;

namespace Velmora.Tests.Recording;

/// <summary>
/// The tests find the control, the bubbles and the camera through static lookups and share
/// TakeFolder's static path, so they must not run beside other engine tests.
/// </summary>
[Collection("Engine")]
public sealed class TakeRecorderTests
{
    /// <summary>What the player played: string, fret and the take time of the press.</summary>
    sealed record Played(int StringIndex, int Fret, double Seconds);

    /// <summary>
    /// Records a take in Solo mode as a player does: the record button starts it, presses on the strings
    /// play a phrase (two notes struck together make a chord, the last one is held), one note is bent,
    /// and Ctrl+R ends it.
    /// </summary>
    static (TakeRecorderControl control, List<Played> played, long first, float[] mix) RecordPhrase(SoloScene scene)
    {
        TestHost host = scene.Host;
        scene.ShowFret(1);
        TakeRecorderControl control = Velmora.Platform.Object.FindObjectOfType<TakeRecorderControl>()!;
        // Cleared before the tap, so that the capture begins no later than the take's first sample
        // and RecordPhrase can cut it to fit.
        host.Audio.ClearCapture();
        host.Tap(control.transform.position);
        Assert.True(control.IsRecording);
        // The take's zero lies one frame, a sixtieth of a second, before the clock's reading after
        // the tap. Each press time is measured from here.
        double takeStart = host.Platform.RealTime - 1.0 / 60;
        var played = new List<Played>();
        void Pluck(int s, int f)
        {
            // Noted before the press, because the press and the release each move the clock on by
            // a frame.
            played.Add(new Played(s, f, host.Platform.RealTime - takeStart));
            host.Press(scene.At(s, f));
            host.Release();
        }
        host.StepSeconds(0.3f);
        Pluck(3, 0);
        host.StepSeconds(0.3f);
        // A string is muted by the player's other hand.
        scene.Engine.StopString(3);
        host.StepSeconds(0.2f);
        Pluck(2, 3);
        host.StepSeconds(0.3f);
        scene.Engine.StopString(2);
        host.StepSeconds(0.2f);
        // Struck together, two strings at once. Between frames the mix has been rendered up to the last
        // frame's start, and that is the sample where notes posted now begin.
        played.Add(new Played(1, 2, host.Platform.RealTime - 1.0 / 60 - takeStart));
        played.Add(new Played(0, 2, host.Platform.RealTime - 1.0 / 60 - takeStart));
        // Played straight on the engine with no step between. Two calls to Pluck would put frames
        // between the strings, and the notes would no longer share one time.
        scene.Engine.Play(new FretTouchResult(1, 2));
        scene.Engine.Play(new FretTouchResult(0, 2));
        host.StepSeconds(0.25f);
        // Bends string 0 a quarter of a second after the chord was struck; the MIDI test looks for
        // the wheel event at that time.
        scene.Engine.SetPitch(0, 1f);
        host.StepSeconds(0.25f);
        scene.Engine.StopString(0);
        scene.Engine.StopString(1);
        // No StopString follows, so this note is still sounding when the take ends.
        Pluck(3, 5);
        host.StepSeconds(1.5f);
        // Read while the take is still running, when control.Take is sure to be this one.
        long first = control.Take!.FirstSample;
        // Ctrl has to be down before R is tapped, and is let go only afterwards, since R alone
        // does not record.
        host.Platform.QueueKey(KeyCode.LeftControl, true);
        host.TapKey(KeyCode.R);
        host.Platform.QueueKey(KeyCode.LeftControl, false);
        host.Step();
        Assert.False(control.IsRecording);
        float[] mix = host.Audio.Captured.ToArray();
        // Both numbers count stereo frames on the output's own clock. Their difference is how far
        // into the capture the take begins; it is doubled below because each frame is two floats.
        int skip = (int)(first - host.Audio.CaptureStartFrame);
        return (control, played, first, mix[(skip * 2)..]);
    }

    [Fact]
    public void A_take_writes_the_mix_as_heard_and_every_note_at_its_time_to_files_named_by_the_bubble()
    {
        using var scene = new SoloScene();
        (TakeRecorderControl control, List<Played> played, _, float[] mix) = RecordPhrase(scene);
        string name = control.LastName!;
        string wav = TakeFolder.FileOf(name, TakeFolder.WAV), mid = TakeFolder.FileOf(name, TakeFolder.MIDI);
        Assert.StartsWith(Path.Combine(scene.Host.DataFolder, "recordings", "take-"), wav);
        // Three single notes and the two of the chord make five.
        Assert.True(scene.Host.Log.ContainsPart("The take \"" + name + "\" was saved: 5 notes"));
        // A take saved whole leaves no journal, so a later repair has nothing to pick up.
        Assert.False(File.Exists(TakeFolder.FileOf(name, TakeJournal.EXTENSION)));
        UIMessage bubble = Velmora.Platform.Object.FindObjectOfType<UIMessage>()!;
        Assert.Equal("Saved " + name + ".wav and .mid", bubble.text!.text);

        // The WAV file holds exactly the mix the output rendered from the take's first sample.
        byte[] bytes = File.ReadAllBytes(wav);
        // Each sample is a 4-byte float, left and right in turn.
        float[] samples = new float[(bytes.Length - WavFileWriter.HeaderBytes) / 4];
        Buffer.BlockCopy(bytes, WavFileWriter.HeaderBytes, samples, 0, samples.Length * 4);
        // Three seconds of stereo. The steps of the phrase add up to 3.3 s, so a file that lost a
        // good part of the take fails here.
        Assert.True(samples.Length > 48000 * 2 * 3);
        // The mix goes on for the frames after the stop; up to it, the file is the mix sample for sample.
        Assert.InRange(mix.Length - samples.Length, 0, 3 * 800 * 2);
        // Compared without tolerance, since the file stores the same floats that were mixed. The
        // slack allowed above is three frames of the game: 48000 / 60 = 800 stereo frames each,
        // times two channels.
        Assert.Equal(mix[..samples.Length], samples);
        // The header's number at byte 54 is the length of the sound in bytes, without the header.
        Assert.Equal(samples.Length * 4, BitConverter.ToInt32(bytes, 54));

        // The project's reader: the chart track holds the lane key of each string at its time.
        StandardMidiFile file = StandardMidiFile.Read(File.ReadAllBytes(mid), out string? fault)!;
        Assert.Null(fault);
        List<ChartEvent> ons = file.Events.FindAll(e => e.IsNoteOn);
        // The chord was noted as string 1, then string 0, with equal times. Sorting ties by string
        // puts string 0 at index 2 and string 1 at index 3, the order in which the files are
        // expected to list them.
        var sorted = played.OrderBy(p => p.Seconds).ThenBy(p => p.StringIndex).ToList();
        Assert.Equal(played.Count, ons.Count);
        for (int i = 0; i < sorted.Count; i++)
        {
            // This track's keys name lanes, not pitches, so the key is turned back into a string
            // and the fret plays no part.
            Assert.Equal(sorted[i].StringIndex, MidiController.StringForKey(ons[i].Key));
            Assert.True(Math.Abs(ons[i].Seconds - sorted[i].Seconds) <= 0.001, "note " + i + " at " + ons[i].Seconds + " s, played at " + sorted[i].Seconds + " s");
        }

        // NAudio: the second track holds the real pitches on one channel per string, and the bend.
        var naudio = new MidiFile(mid, false);
        Assert.Equal(2, naudio.Tracks);
        var notes = new List<NoteOnEvent>();
        // In MIDI a note-on with velocity 0 ends a note, so it is not counted as a press.
        foreach (MidiEvent e in naudio.Events[1]) if (e is NoteOnEvent on && on.Velocity > 0) notes.Add(on);
        Assert.Equal(played.Count, notes.Count);
        // Half a second for a quarter note, which is 120 beats a minute.
        double secondsPerTick = 0.5 / naudio.DeltaTicksPerQuarterNote;
        for (int i = 0; i < sorted.Count; i++)
        {
            Assert.Equal(GuitarSounds.MidiNote(sorted[i].StringIndex, sorted[i].Fret), notes[i].NoteNumber);
            // Strings count from 0 and NAudio's channels from 1, so string 0 is on channel 1.
            Assert.Equal(sorted[i].StringIndex + 1, notes[i].Channel);
            Assert.InRange(notes[i].AbsoluteTime * secondsPerTick - sorted[i].Seconds, -0.001, 0.001);
        }
        // A muted string ends its note (the press and release frames, then 0.3 s, less the frame the mix
        // had not reached yet); the held one rings to the end of the take.
        Assert.InRange(notes.Find(n => n.NoteNumber == 28)!.NoteLength * secondsPerTick, 0.3 + 1.0 / 60 - 0.001, 0.3 + 1.0 / 60 + 0.001);
        // Note 33 is the last one, string 3 at fret 5, five semitones above the open string's 28.
        // It sounds through the 1.5 s step and the few frames around it, until the take is
        // stopped.
        Assert.InRange(notes.Find(n => n.NoteNumber == 33)!.NoteLength * secondsPerTick, 1.5, 1.6);
        var bends = new List<PitchWheelChangeEvent>();
        foreach (MidiEvent e in naudio.Events[1]) if (e is PitchWheelChangeEvent p) bends.Add(p);
        // sorted[2] is the chord's note on string 0, hence channel 1. The wheel rests at 8192, and
        // the bend of 1 is written as 4096 above that. The tolerance of 0.02 s is a little more
        // than one frame.
        Assert.Contains(bends, b => b.Channel == 1 && b.Pitch == 8192 + 4096 && Math.Abs(b.AbsoluteTime * secondsPerTick - (sorted[2].Seconds + 0.25)) < 0.02);
    }

    [Fact]
    public void A_take_of_a_known_phrase_becomes_a_chart_with_its_notes_on_the_lanes_of_their_strings()
    {
        using var scene = new SoloScene();
        (TakeRecorderControl control, List<Played> played, _, _) = RecordPhrase(scene);
        byte[] data = TakeFolder.ReadMidi(control.LastName!)!;

        List<Note> chart = new MidiController(48000).GetMidiData(data, control.LastName!, 0.8f, 1.5f);

        // Five notes give four entries, because the two struck together become one Chord.
        Assert.Equal(4, chart.Count);
        Assert.IsType<NoteSingle>(chart[0]);
        Assert.Equal(3, chart[0].StringId);
        Assert.Equal(2, chart[1].StringId);
        Chord chord = Assert.IsType<Chord>(chart[2]);
        // Sorted first, so the test does not depend on the order of the notes inside the chord.
        Assert.Equal([0, 1], chord.notesList.Select(n => n.StringId).Order().ToArray());
        // The last note rings to the end of the take: a long note.
        NoteLong held = Assert.IsType<NoteLong>(chart[3]);
        Assert.Equal(3, held.StringId);
        // played[3] is left out: it is the chord's second note and has the same time as played[2].
        double[] hits = [played[0].Seconds, played[1].Seconds, played[2].Seconds, played[4].Seconds];
        for (int i = 0; i < chart.Count; i++) Assert.InRange(chart[i].hitSeconds - hits[i], -0.001, 0.001);
    }

    [Fact]
    public void A_take_cut_short_keeps_its_sound_and_its_notes_up_to_the_last_second()
    {
        using var scene = new SoloScene();
        TestHost host = scene.Host;
        TakeRecorderControl control = Velmora.Platform.Object.FindObjectOfType<TakeRecorderControl>()!;
        control.Toggle();
        host.StepSeconds(0.2f);
        scene.Engine.Play(new FretTouchResult(3, 3));
        host.StepSeconds(0.5f);
        scene.Engine.Play(new FretTouchResult(1, 7));
        // Longer than a second, so that both notes are old enough to survive even if the last
        // second has not reached the disk.
        host.StepSeconds(1.2f);
        // What is on disk now is what a crash would leave.
        string name = control.Take!.Name;
        // Copied while the take is still running. Once it is stopped properly its journal is gone,
        // and there would be nothing to repair.
        File.Copy(TakeFolder.FileOf(name, TakeFolder.WAV), TakeFolder.FileOf("crashed", TakeFolder.WAV));
        File.Copy(TakeFolder.FileOf(name, TakeJournal.EXTENSION), TakeFolder.FileOf("crashed", TakeJournal.EXTENSION));
        // Ends the real take, so that the copy is the only interrupted one and the repair below
        // counts exactly one.
        control.Toggle();

        Assert.Equal(1, TakeFolder.RepairInterrupted());

        Assert.True(host.Log.Contains(LogLevel.Info, "The take \"crashed\" was cut short; it was saved up to its last second."));
        Assert.False(File.Exists(TakeFolder.FileOf("crashed", TakeJournal.EXTENSION)));
        byte[] wav = File.ReadAllBytes(TakeFolder.FileOf("crashed", TakeFolder.WAV));
        // The repair has to bring the length in the header into line with the bytes that are
        // really there.
        Assert.Equal(wav.Length - WavFileWriter.HeaderBytes, BitConverter.ToInt32(wav, 54));
        // One second is 48000 frames of two 4-byte floats, so 48000 * 8 bytes; about 1.9 s had
        // been played.
        Assert.True(wav.Length - WavFileWriter.HeaderBytes >= 48000 * 8, "less than a second of sound survived");
        List<Note> chart = new MidiController(48000).GetMidiData(TakeFolder.ReadMidi("crashed")!, "crashed", 0.8f, 1.5f);
        // No MIDI file was copied, so these notes can only have come back through the journal, in
        // the order they were played.
        Assert.Equal([3, 1], chart.Select(n => n.StringId).ToArray());
        // The notes were struck 0.5 s apart. Only the gap is checked, as the take's start is not
        // measured here.
        Assert.InRange(chart[1].hitSeconds - chart[0].hitSeconds, 0.499, 0.51);
    }

    [Fact]
    public void A_take_whose_MIDI_file_cannot_be_written_is_not_said_to_be_saved_and_keeps_its_journal()
    {
        using var scene = new SoloScene();
        TakeRecorderControl control = Velmora.Platform.Object.FindObjectOfType<TakeRecorderControl>()!;
        control.Toggle();
        scene.Host.StepSeconds(0.3f);
        scene.Engine.Play(new FretTouchResult(3, 3));
        scene.Host.StepSeconds(0.5f);
        string name = control.Take!.Name;
        // Something in the way of the MIDI file: a folder of the same name.
        Directory.CreateDirectory(TakeFolder.FileOf(name, TakeFolder.MIDI));
        control.Toggle();
        scene.Host.Step();

        UIMessage bubble = Assert.Single(Velmora.Platform.Object.FindObjectsOfType<UIMessage>());
        Assert.Equal("The take " + name + " was not saved whole: see the log.", bubble.text!.text);
        // The 0.8 s are the two steps of 0.3 s and 0.5 s. The sound is reported as being on disk
        // even though the take as a whole failed.
        Assert.True(scene.Host.Log.Contains(LogLevel.Error, "The take \"" + name + "\" was not saved whole: its MIDI file could not be written (1 notes, 0.8 s on disk)."));
        Assert.False(scene.Host.Log.ContainsPart("The take \"" + name + "\" was saved"));
        // The journal still holds the note that the MIDI file could not take. Deleting it here
        // would leave a later repair without a source for it.
        Assert.True(File.Exists(TakeFolder.FileOf(name, TakeJournal.EXTENSION)));
    }

    /// <summary>
    /// One wide view and two of 4:3. The narrower ones leave less room on either side for the same
    /// text.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void The_saved_bubble_holds_its_whole_text_inside_the_view(int width, int height)
    {
        using var scene = new SoloScene(width, height);
        TakeRecorderControl control = Velmora.Platform.Object.FindObjectOfType<TakeRecorderControl>()!;
        control.Toggle();
        scene.Host.StepSeconds(0.5f);
        control.Toggle();
        scene.Host.Step();
        // The bubble that said "Recording" has given way to it.
        UIMessage bubble = Assert.Single(Velmora.Platform.Object.FindObjectsOfType<UIMessage>());
        Assert.StartsWith("Saved take-", bubble.text!.text);
        // The text is measured as drawn and compared with the sprite behind it, so a line that
        // spills over the bubble's edge is caught.
        Bounds back = bubble.GetComponent<SpriteRenderer>()!.bounds, text = Velmora.Utils.RendererBounds.OfText(bubble.text!);
        Assert.True(text.min.x >= back.min.x && text.max.x <= back.max.x, "text " + text.min.x + ".." + text.max.x + " over the bubble " + back.min.x + ".." + back.max.x);
        Camera cam = Camera.main!;
        // orthographicSize is half the view's height, so times the aspect it is half the width: a
        // size of 5 at 4:3 gives about 6.67 units to each side.
        float halfW = cam.orthographicSize * cam.aspect;
        // The left edge must lie between the view's left side and its middle, and the right edge
        // likewise on the other half, so the bubble also has to reach across the middle.
        Assert.InRange(back.min.x, cam.transform.position.x - halfW, cam.transform.position.x);
        Assert.InRange(back.max.x, cam.transform.position.x, cam.transform.position.x + halfW);
    }

    [Fact]
    public void In_solo_mode_R_alone_is_a_note_key_and_Ctrl_R_records()
    {
        using var scene = new SoloScene();
        TakeRecorderControl control = Velmora.Platform.Object.FindObjectOfType<TakeRecorderControl>()!;
        scene.Host.TapKey(KeyCode.R);
        Assert.False(control.IsRecording);
        // The right Ctrl key this time, where the phrase uses the left; both must work. It stays
        // down while R is tapped.
        scene.Host.Platform.QueueKey(KeyCode.RightControl, true);
        scene.Host.TapKey(KeyCode.R);
        Assert.True(control.IsRecording);
        // The sound file is there as soon as recording starts, not only after the stop.
        Assert.True(File.Exists(control.Take!.WavPath));
    }

    [Theory]
    [InlineData("../outside.mid")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/take.mid")]
    [InlineData("..")]
    [InlineData("")]
    public void Names_that_reach_out_of_the_recordings_folder_are_refused(string name)
    {
        using var host = new TestHost();
        // Climbing out, an absolute path, a subfolder, the parent itself and an empty name all end
        // the same way: null and a line in the log.
        Assert.Null(TakeFolder.Resolve(name));
        Assert.True(host.Log.ContainsPart("only files inside the recordings folder can be opened"));
    }

    [Theory]
    [InlineData("take..my riff.mid")]
    [InlineData("..take.mid")]
    public void Dots_inside_a_name_stay_inside_the_folder(string name)
    {
        using var host = new TestHost();
        // Only the last extension is taken off, so "take..my riff.mid" gives "take..my riff". Two
        // dots mean the parent folder only when they are the whole part of a path, so a search for
        // ".." inside the name would wrongly refuse these.
        Assert.Equal(TakeFolder.FileOf(Path.GetFileNameWithoutExtension(name), ".mid"), TakeFolder.Resolve(name));
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void A_link_in_the_recordings_folder_is_refused()
    {
        using var host = new TestHost();
        Directory.CreateDirectory(TakeFolder.Path);
        // Lies in the data folder, outside the recordings folder, while the link's own name looks
        // like an ordinary take.
        string outside = Path.Combine(host.DataFolder, "secret.mid");
        File.WriteAllBytes(outside, [1, 2, 3]);
        File.CreateSymbolicLink(TakeFolder.FileOf("linked", TakeFolder.MIDI), outside);

        Assert.Null(TakeFolder.ReadMidi("linked"));
        // The link is left out of the list as well, so it is not offered as a take that ReadMidi
        // would then refuse.
        Assert.DoesNotContain("linked", TakeFolder.List());
        Assert.True(host.Log.Contains(LogLevel.Error, "The take \"linked.mid\" was refused: it is a link."));
    }
}

using System.Globalization;
using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// Builds a level's chart from its MIDI file: Note On/Off pairs of the first track become timed notes on
/// the four strings, long enough ones become long notes, and notes that sound together become chords.
/// A chart that breaks the chart rules is refused with one logged error; the caller gets an empty chart.
/// </summary>
public class MidiController
{
    public const float CHORD_QUANTIZATION = 0.02f;
    public const int DEFAULT_SAMPLE_RATE = 48000;

    /// <summary>Keys 49 to 60 select strings through this table; every other key is string 0.</summary>
    static readonly int[] KeyStrings = [1, 2, 3, 0, 0, 0, -1, 0, 0, 0, 4, 2];
    const int FIRST_TABLE_KEY = 49;

    StandardMidiFile? midiFile;
    string midiFileName = "";
    List<Note> noteList = new();
    float noteLongThreshold = 0.8f;
    float fallingTime = GameModel.DEFAULT_FALLING_TIME_DOTS;
    readonly int sampleRate;

    public MidiController() : this(AudioSettings.outputSampleRate) { }

    /// <summary>A builder whose sample counts are at <paramref name="outputSampleRate"/>.</summary>
    public MidiController(int outputSampleRate) => sampleRate = outputSampleRate > 0 ? outputSampleRate : DEFAULT_SAMPLE_RATE;

    /// <summary>The reason the last chart was refused, or none.</summary>
    public string? LastError { get; private set; }

    /// <summary>
    /// The chart of the MIDI resource at <paramref name="midiFilePath"/> (the exact name, with ".mid"): notes
    /// held for <paramref name="noteLongThreshold"/> seconds or more are long notes, and each comes into view
    /// <paramref name="fallingTime"/> seconds before it is to be hit.
    /// </summary>
    public List<Note> GetMidiData(string midiFilePath, float noteLongThreshold, float fallingTime)
    {
        this.noteLongThreshold = noteLongThreshold;
        this.fallingTime = fallingTime;
        if (midiFile is null)
        {
            TextAsset? asset = Resources.Load<TextAsset>(midiFilePath);
            if (asset is null) return Refuse(midiFilePath, "the file was not found");
            if (!Open(asset.bytes, midiFilePath)) return new List<Note>();
        }
        return Build();
    }

    /// <summary>The chart of MIDI file bytes read elsewhere (a file on disk); <paramref name="name"/> names it in messages.</summary>
    public List<Note> GetMidiData(ReadOnlySpan<byte> data, string name, float noteLongThreshold, float fallingTime)
    {
        this.noteLongThreshold = noteLongThreshold;
        this.fallingTime = fallingTime;
        midiFile = null;
        if (!Open(data, name)) return new List<Note>();
        return Build();
    }

    bool Open(ReadOnlySpan<byte> data, string name)
    {
        midiFileName = name;
        midiFile = StandardMidiFile.Read(data, out string? fault);
        if (midiFile is not null) return true;
        Refuse(name, fault ?? "it could not be read");
        return false;
    }

    List<Note> Build()
    {
        string? fault = InitNoteList();
        if (fault is not null) return Refuse(midiFileName, fault);
        noteList = GetListWithChords(noteList);
        for (int i = 0; i < noteList.Count; i++) noteList[i].Index = i;
        LastError = null;
        return noteList;
    }

    List<Note> Refuse(string name, string fault)
    {
        LastError = fault;
        Log.Error("Chart \"" + name + "\" refused: " + fault);
        noteList = new List<Note>();
        return noteList;
    }

    /// <summary>Pairs every Note On with a Note Off of the same key and makes the notes in file order.</summary>
    internal string? InitNoteList()
    {
        noteList = new List<Note>();
        if (midiFile is null) return "it could not be read";
        List<ChartEvent> events = midiFile.Events;

        var offs = new List<ChartEvent>();
        int onCount = 0;
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i].IsNoteOn) onCount++;
            else offs.Add(events[i]);
        }
        if (onCount == 0) return "the first track holds no notes";

        // The first remaining Note Off of the same key, whatever its time or channel, ends the note.
        var used = new bool[offs.Count];
        var nextFree = new Dictionary<int, int>();
        noteList = new List<Note>(onCount);
        for (int i = 0; i < events.Count; i++)
        {
            ChartEvent on = events[i];
            if (!on.IsNoteOn) continue;
            int from = nextFree.TryGetValue(on.Key, out int start) ? start : 0;
            int match = -1;
            for (int k = from; k < offs.Count; k++)
            {
                if (used[k] || offs[k].Key != on.Key) continue;
                match = k;
                break;
            }
            if (match < 0) return "the Note On of key " + on.Key + " at " + Seconds(on.Seconds) + " has no Note Off";
            used[match] = true;
            nextFree[on.Key] = match + 1;
            ChartEvent off = offs[match];
            if (off.Tick < on.Tick)
                return "the Note Off of key " + on.Key + " at " + Seconds(off.Seconds) + " comes before its Note On at " + Seconds(on.Seconds);

            int stringId = StringForKey(on.Key);
            if (stringId < 0 || stringId > 3)
                return "key " + on.Key + " at " + Seconds(on.Seconds) + " selects string " + stringId + ", which the guitar does not have";

            float endTime = (float)on.Seconds;
            float length = (float)(off.Seconds - on.Seconds);
            Note note = GetNote(on.Key, endTime - fallingTime, endTime, length);
            note.hitSeconds = on.Seconds;
            note.lengthSeconds = off.Seconds - on.Seconds;
            noteList.Add(note);
        }
        return null;
    }

    public static int StringForKey(int keyNote)
    {
        int i = keyNote - FIRST_TABLE_KEY;
        return i >= 0 && i < KeyStrings.Length ? KeyStrings[i] : 0;
    }

    public Note GetNote(int keyNote, float startTime, float endTime, float noteLength)
    {
        Note note = noteLength >= noteLongThreshold ? new NoteLong() : new NoteSingle();
        note.StringId = StringForKey(keyNote);
        note.StartTime = startTime;
        note.EndTime = endTime;
        note.NoteLength = noteLength;
        return note;
    }

    /// <summary>
    /// Groups notes whose hit times lie within <see cref="CHORD_QUANTIZATION"/> of a group's first note
    /// into chords, in one pass; each note comes out once, alone or as a chord part, in input order.
    /// </summary>
    public List<Note> GetListWithChords(List<Note> notes)
    {
        var result = new List<Note>(notes.Count);
        int i = 0;
        while (i < notes.Count)
        {
            Note first = notes[i];
            if (i == notes.Count - 1)
            {
                result.Add(first);
                break;
            }
            Chord? chord = null;
            for (int j = i + 1; ; j++)
            {
                Note next = notes[j];
                if (MathF.Abs(next.EndTime - first.EndTime) > CHORD_QUANTIZATION)
                {
                    result.Add(chord ?? first);
                    i = j;
                    break;
                }
                if (chord is null)
                {
                    chord = new Chord { StartTime = first.StartTime, EndTime = first.EndTime, hitSeconds = first.hitSeconds };
                    AddPart(chord, first, first);
                }
                AddPart(chord, first, next);
                if (j == notes.Count - 1)
                {
                    Log.Info("Last note is chord");
                    result.Add(chord);
                    return result;
                }
            }
        }
        return result;
    }

    /// <summary>The part's class follows the group's first note; its values come from its own note.</summary>
    static void AddPart(Chord chord, Note first, Note source)
    {
        if (first is NoteLong)
        {
            chord.AddNote(new ChordPartNoteLong
            {
                StringId = source.StringId,
                StartTime = source.StartTime,
                EndTime = source.EndTime,
                NoteLength = source.NoteLength,
                hitSeconds = source.hitSeconds,
                lengthSeconds = source.lengthSeconds,
                parentChord = chord,
            });
        }
        else
        {
            chord.AddNote(new ChordPartNote
            {
                StringId = source.StringId,
                StartTime = source.StartTime,
                EndTime = source.EndTime,
                hitSeconds = source.hitSeconds,
                lengthSeconds = source.lengthSeconds,
                parentChord = chord,
            });
        }
    }

    /// <summary>Seconds of a count of samples at the output sample rate.</summary>
    public float getTimeFromDeltaTime(int deltaTime) => deltaTime / (float)sampleRate;

    static string Seconds(double s) => s.ToString("0.000", CultureInfo.InvariantCulture) + " s";
}

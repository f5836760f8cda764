using System.Security.Cryptography;
using Velmora.Guitar;
using Velmora.GuitarGame.Charts;
using Velmora.GuitarGame.Game;

namespace Velmora.GuitarGame.Import;

/// <summary>
/// A player's MIDI file made ready to play: read leniently, its parts found, the bass part chosen (or the
/// one the player picked), that part fingered on the four strings and charted at every difficulty. The
/// sound comes after, from <see cref="SongRenderer"/>. Plain and synchronous; callers run it on a worker.
/// </summary>
public sealed class SongImport
{
    /// <summary>Notes held this long or longer are long notes, as in takes.</summary>
    public const float NOTE_LONG_THRESHOLD = 0.8f;

    public const string NO_NOTES = "no notes";

    /// <summary>Past these a song is refused: its sound would take too long to make and too much memory to play.</summary>
    public const double MAX_SECONDS = 10 * 60;
    public const int MAX_NOTES = 100_000;
    public const string NO_PART = "no part to play (drums only)";

    /// <summary>A song's first note comes no sooner than this: a note is in view for a while before it is hit.</summary>
    public const double FIRST_NOTE_SECONDS = 2.0;

    SongImport(string fileName, byte[] data, StandardMidiFile file, SongPartModel parts, List<string> mended)
    {
        FileName = fileName;
        File = file;
        Parts = parts;
        Mended = mended;
        Hash = Convert.ToHexString(SHA256.HashData(data)).ToLowerInvariant();
        string name = file.Tracks.Count > 0 ? file.Tracks[0].Name : "";
        Title = name.Length > 0 ? name : Path.GetFileNameWithoutExtension(fileName);
        List<(double Quarter, double Bpm)> changes = file.TempoChanges();
        // A song that starts at once gets whole bars of silence before it, so its downbeats stay downbeats.
        double first = parts.FirstNoteSeconds;
        if (parts.NoteCount > 0 && first < FIRST_NOTE_SECONDS)
        {
            double bpm = changes[0].Bpm;
            double bar = 60.0 / bpm * 4.0 * file.BeatsPerBar / file.BeatUnit;
            int bars = (int)Math.Ceiling((FIRST_NOTE_SECONDS - first) / bar - 1e-9);
            LeadIn = bars * bar;
            double quarters = LeadIn * bpm / 60.0;
            for (int i = 0; i < changes.Count; i++) changes[i] = (changes[i].Quarter + quarters, changes[i].Bpm);
            changes.Insert(0, (0, bpm));
            parts.Delay(LeadIn);
        }
        Tempo = new TempoMap(changes, file.BeatsPerBar, file.BeatUnit);
    }

    /// <summary>Seconds of silence put before a song that starts too soon to see its first note coming.</summary>
    public double LeadIn { get; }

    public string FileName { get; }
    public string Title { get; }

    /// <summary>The file's content hash (SHA-256, hex): what its rendered sound is cached by.</summary>
    public string Hash { get; }

    public StandardMidiFile File { get; }
    public SongPartModel Parts { get; }
    public TempoMap Tempo { get; }

    /// <summary>What the reading mended, for the log.</summary>
    public List<string> Mended { get; }

    /// <summary>The part the bass plays.</summary>
    public SongPart? Bass { get; private set; }

    public FingeringResult? Fingering { get; private set; }
    public ChartBuilder? Charts { get; private set; }

    /// <summary>
    /// Reads <paramref name="data"/>; none with <paramref name="problem"/> (a few words for the song list)
    /// when it cannot be a song. <paramref name="partId"/> is the part the player chose, if any and still there.
    /// </summary>
    public static SongImport? Read(string fileName, byte[] data, string? partId, out string? problem)
    {
        StandardMidiFile? file = StandardMidiFile.ReadImport(data, out string? fault);
        if (file is null)
        {
            problem = data.Length > StandardMidiFile.MAX_IMPORT_BYTES ? "larger than 8 MB" : "cannot be read: " + fault;
            return null;
        }
        var mended = new List<string>(file.Mended);
        SongPartModel parts = SongPartModel.FromFile(file, mended);
        var song = new SongImport(fileName, data, file, parts, mended);
        if (parts.NoteCount == 0)
        {
            problem = NO_NOTES;
            return null;
        }
        if (parts.LengthSeconds > MAX_SECONDS)
        {
            problem = "longer than 10 minutes";
            return null;
        }
        if (parts.NoteCount > MAX_NOTES)
        {
            problem = "more than " + MAX_NOTES + " notes";
            return null;
        }
        SongPart? bass = parts.Find(partId) is { IsDrums: false } chosen ? chosen : parts.ChooseBass();
        if (bass is null)
        {
            problem = NO_PART;
            return null;
        }
        song.Choose(bass);
        problem = null;
        return song;
    }

    /// <summary>Makes <paramref name="part"/> the bass: its notes fingered and charted anew.</summary>
    public void Choose(SongPart part)
    {
        Bass = part;
        var pitches = new List<BassPitch>(part.Notes.Count);
        foreach (SongNote n in part.Notes)
            pitches.Add(new BassPitch(n.Start, n.Length, n.Key, n.Velocity / 127f));
        Fingering = BassFingering.Finger(pitches);
        Charts = new ChartBuilder(Fingering.Notes, Tempo, NOTE_LONG_THRESHOLD, Title);
    }

    /// <summary>The chart of a difficulty as the game reads it (a Standard MIDI File).</summary>
    public byte[] ChartBytes(GameModel.DifficultyLevels difficulty) => Charts!.Midi(difficulty);

    /// <summary>Seconds the song lasts: its last note's end, and a moment to ring out.</summary>
    public double LengthSeconds => Parts.LengthSeconds + 1.0;

    /// <summary>The parts other than the bass: what the backing plays.</summary>
    public List<SongPart> BackingParts()
    {
        var list = new List<SongPart>(Parts.Parts.Count);
        foreach (SongPart p in Parts.Parts)
            if (!ReferenceEquals(p, Bass)) list.Add(p);
        return list;
    }
}

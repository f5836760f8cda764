using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Recording;

/// <summary>
/// One take: the mix as heard goes to NAME.wav through the audio engine's tap (a lock-free ring drained to
/// disk by its own thread, so the audio thread never waits), and the notes the guitar plays go to a
/// journal as they come and to NAME.mid on <see cref="Stop"/>. Times count from the take's first sample.
/// </summary>
public sealed class TakeRecorder
{
    /// <summary>Copies the mix on to the tap that was there before and into the take from its first sample on.</summary>
    sealed class Tap : IAudioTap
    {
        readonly AudioEngine engine;
        readonly AudioRecorder recorder;
        readonly long from;
        long first = -1;

        public Tap(AudioEngine engine, AudioRecorder recorder, IAudioTap? previous, long from)
        {
            this.engine = engine;
            this.recorder = recorder;
            Previous = previous;
            this.from = from;
        }

        public IAudioTap? Previous { get; }

        /// <summary>The engine sample of the take's first frame, -1 until the audio thread got there.</summary>
        public long First => Volatile.Read(ref first);

        public void Write(ReadOnlySpan<float> interleavedStereo)
        {
            Previous?.Write(interleavedStereo);
            long end = engine.RenderPosition;
            long start = end - interleavedStereo.Length / 2;
            if (end <= from) return;
            int skip = (int)Math.Max(0, from - start);
            if (first < 0) Volatile.Write(ref first, start + skip);
            recorder.Write(interleavedStereo[(skip * 2)..]);
        }
    }

    readonly AudioEngine engine;
    readonly Tap tap;
    readonly AudioRecorder recorder;
    readonly TakeJournal journal;
    readonly TakeScore score = new();
    readonly long requestedStart;
    readonly Action<GuitarNoteEvent> noteHandler;
    bool firstJournaled;

    TakeRecorder(string name, AudioEngine engine, AudioRecorder recorder, TakeJournal journal, long start)
    {
        Name = name;
        this.engine = engine;
        this.recorder = recorder;
        this.journal = journal;
        requestedStart = start;
        tap = new Tap(engine, recorder, engine.Tap, start);
        noteHandler = OnNote;
        GuitarAudioManager.OnNoteEvent += noteHandler;
        engine.Tap = tap;
    }

    public string Name { get; }

    public string WavPath => TakeFolder.FileOf(Name, TakeFolder.WAV);

    public string MidiPath => TakeFolder.FileOf(Name, TakeFolder.MIDI);

    /// <summary>The engine sample of the take's first frame, -1 until it was rendered.</summary>
    public long FirstSample => tap.First;

    /// <summary>Notes played so far.</summary>
    public int NoteCount => score.Count;

    /// <summary>How far the disk may fall behind the take; tests that render faster than it is heard hold more.</summary>
    internal static double RingSeconds { get; set; } = 2.0;

    /// <summary>Starts a take in the recordings folder; none, with the reason logged, when its files cannot be made.</summary>
    public static TakeRecorder? Start(DateTime now)
    {
        AudioEngine engine = AudioEngine.Current;
        try { Directory.CreateDirectory(TakeFolder.Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The recordings folder \"" + TakeFolder.Path + "\" cannot be made: " + e.Message);
            return null;
        }
        string name = TakeFolder.NewName(now);
        long start = engine.DspSamples;
        TakeJournal? journal = TakeJournal.Create(TakeFolder.FileOf(name, TakeJournal.EXTENSION), engine.SampleRate, start);
        if (journal is null) return null;
        WavFileWriter? wav = WavFileWriter.Create(TakeFolder.FileOf(name, TakeFolder.WAV), engine.SampleRate);
        if (wav is null)
        {
            journal.Dispose();
            TryDelete(journal.Path);
            return null;
        }
        Log.Info("Recording the take \"" + name + "\".");
        bool direct = engine.Output?.RendersOnDemand == true;
        return new TakeRecorder(name, engine, new AudioRecorder(wav, engine.SampleRate, RingSeconds, direct: direct), journal, start);
    }

    void OnNote(GuitarNoteEvent e)
    {
        long sample = (long)Math.Round(e.DspTime * engine.SampleRate);
        score.Add(e.Kind, e.StringIndex, e.FretIndex, sample, e.Semitones);
        journal.Add(e.Kind, e.StringIndex, e.FretIndex, sample, e.Semitones);
    }

    /// <summary>Once a frame: the journal learns the take's first sample and reaches the disk every second.</summary>
    public void Tick(double realTime)
    {
        if (!firstJournaled && tap.First >= 0)
        {
            firstJournaled = true;
            journal.First(tap.First);
        }
        journal.Tick(realTime);
    }

    /// <summary>
    /// Set by <see cref="Stop"/>: both files are complete on disk, the WAV file with every frame of the take and the
    /// MIDI file with every note. Only then is the take said to be saved.
    /// </summary>
    public bool SavedWhole { get; private set; }

    /// <summary>Ends the take: the WAV file is closed, the notes become the MIDI file and the journal goes. Returns the notes written.</summary>
    public List<TakeNote> Stop()
    {
        GuitarAudioManager.OnNoteEvent -= noteHandler;
        if (ReferenceEquals(engine.Tap, tap)) engine.Tap = tap.Previous;
        // A full disk must not cost the notes: the MIDI file and the message still follow.
        try { recorder.Dispose(); }
        catch (IOException e) { Log.Error("The take's sound file \"" + WavPath + "\" could not be finished: " + e.Message); }
        long first = tap.First >= 0 ? tap.First : requestedStart;
        long end = first + recorder.WrittenFrames + recorder.DroppedFrames;
        List<TakeNote> notes = score.Notes(first, end, engine.SampleRate);
        journal.Dispose();
        bool midi = WriteMidi(MidiPath, notes);
        // Without its MIDI file the journal stays, so the next start makes the file from it.
        if (midi) TryDelete(journal.Path);
        SavedWhole = midi && recorder.Complete;
        UnheardSeconds = Unheard(first, end) / (double)engine.SampleRate;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string seconds = (recorder.WrittenFrames / (double)engine.SampleRate).ToString("0.0", inv);
        string unheard = UnheardSeconds > 0 ? "; the sound device was lost for " + UnheardSeconds.ToString("0.0", inv) + " s of it, recorded but not heard" : "";
        if (SavedWhole) Log.Info("The take \"" + Name + "\" was saved: " + notes.Count + " notes, " + seconds + " s" + unheard + ".");
        else Log.Error("The take \"" + Name + "\" was not saved whole: " + (midi ? "its sound file misses frames" : "its MIDI file could not be written") + " (" + notes.Count + " notes, " + seconds + " s on disk)" + unheard + ".");
        return notes;
    }

    /// <summary>Seconds of the saved take that no sound device played (it was lost meanwhile); 0 when all was heard.</summary>
    public double UnheardSeconds { get; private set; }

    long Unheard(long first, long end)
    {
        long unheard = 0;
        foreach (SilentStretch s in engine.SilentStretches)
        {
            long to = s.To < 0 ? end : s.To;
            unheard += Math.Max(0, Math.Min(to, end) - Math.Max(s.From, first));
        }
        return unheard;
    }

    /// <summary>Writes the file next to its final place first, so a crash never leaves half a MIDI file.</summary>
    public static bool WriteMidi(string path, IReadOnlyList<TakeNote> notes)
    {
        string temp = path + ".part";
        try
        {
            File.WriteAllBytes(temp, TakeMidiFile.Write(notes));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The take's MIDI file \"" + path + "\" cannot be written: " + e.Message);
            TryDelete(temp);
            return false;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

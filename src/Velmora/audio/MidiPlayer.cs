using NAudio.Midi;
using Velmora.Platform;

namespace Velmora.Audio;

/// <summary>Called for a note the player starts or stops: channel, note number, velocity.</summary>
public delegate void MidiNoteDelegate(int channel, int note, int velocity);

/// <summary>
/// Reads a MIDI file into its sequence for a software synthesizer on its voice. Nothing in the
/// application listens to it; a file that cannot be read is logged and gives nothing.
/// </summary>
public sealed class MidiPlayer : Component
{
    public const string DEFAULT_MIDI_FILE = "Audio/E_Lvl1_AcousticRockTrack.mid";
    public const int SYNTH_CHANNELS = 2;
    public const int SYNTH_POLYPHONY = 40;

    /// <summary>Bigger than any chart; keeps a hostile file from costing more than a moment.</summary>
    public const int MAX_FILE_BYTES = 4 * 1024 * 1024;

    public MidiNoteDelegate? onPlayNote;
    public MidiNoteDelegate? onStopNote;

    MidiFile? midiFile;

    public AudioSource? Source { get; private set; }

    /// <summary>The synthesizer's sample rate: the output's.</summary>
    public int SampleRate { get; private set; } = AudioSettings.outputSampleRate;

    /// <summary>The file loaded last, every track kept apart; null before a load or after a failed one.</summary>
    public MidiFile? Sequence => midiFile;

    /// <summary>The name of the song loaded last.</summary>
    public string? SongName { get; private set; }

    protected override void Awake()
    {
        Source = GetComponent<AudioSource>();
        SampleRate = AudioSettings.outputSampleRate;
    }

    protected override void Start() => LoadMidi(DEFAULT_MIDI_FILE, "E_Lvl1_AcousticRockTrack");

    /// <summary>Reads the resource file into the sequence and gives the events of its first track, or null.</summary>
    public IList<MidiEvent>? LoadMidi(string midiFilePath, string songName)
    {
        midiFile = null;
        SongName = null;
        TextAsset? asset = Resources.Load<TextAsset>(midiFilePath);
        if (asset is null)
        {
            Log.Warning("MIDI file not found: " + midiFilePath);
            return null;
        }
        byte[] bytes = asset.bytes;
        if (bytes.Length > MAX_FILE_BYTES)
        {
            Log.Warning("MIDI file is too large: " + midiFilePath);
            return null;
        }
        MidiFile file;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            file = new MidiFile(stream, false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("MIDI file could not be read: " + midiFilePath + " (" + e.Message + ")");
            return null;
        }
        if (file.Tracks < 1)
        {
            Log.Warning("MIDI file has no tracks: " + midiFilePath);
            return null;
        }
        midiFile = file;
        SongName = songName;
        return file.Events[0];
    }

    /// <summary>Seconds for a count of samples at the synthesizer's rate.</summary>
    public float GetTimeFromDeltaTime(int deltaTime) => SampleRate > 0 ? (float)((double)deltaTime / SampleRate) : 0f;
}

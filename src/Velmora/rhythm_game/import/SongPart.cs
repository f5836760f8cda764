using System.Globalization;

namespace Velmora.GuitarGame.Import;

/// <summary>The notes one track plays on one channel, with the program that channel plays them with.</summary>
public sealed class SongPart
{
    public const int DRUM_CHANNEL = 9;

    static readonly string[] Families =
    [
        "Piano", "Chromatic percussion", "Organ", "Guitar", "Bass", "Strings", "Ensemble", "Brass",
        "Reed", "Pipe", "Synth lead", "Synth pad", "Synth effects", "Ethnic", "Percussive", "Sound effects",
    ];

    public SongPart(int track, int channel, int program, string trackName, List<SongNote> notes)
    {
        Track = track;
        Channel = channel;
        Program = program;
        TrackName = trackName;
        Notes = notes;
        long sum = 0;
        LowestKey = 127;
        foreach (SongNote n in notes)
        {
            sum += n.Key;
            LowestKey = Math.Min(LowestKey, n.Key);
            HighestKey = Math.Max(HighestKey, n.Key);
        }
        MeanKey = notes.Count > 0 ? sum / (double)notes.Count : 0;
    }

    /// <summary>The track's number in the file, from 1.</summary>
    public int Track { get; }

    /// <summary>The MIDI channel, 0 to 15 (9 is the drums').</summary>
    public int Channel { get; }

    /// <summary>The General MIDI program, 0 to 127.</summary>
    public int Program { get; }

    public string TrackName { get; }
    public List<SongNote> Notes { get; }
    public int LowestKey { get; }
    public int HighestKey { get; }
    public double MeanKey { get; }

    public bool IsDrums => Channel == DRUM_CHANNEL;
    public bool IsBassProgram => !IsDrums && Program is >= 32 and <= 39;

    /// <summary>Stable across reads of the same file, so a player's choice can be stored by it.</summary>
    public string Id => Track.ToString(CultureInfo.InvariantCulture) + ":" + (Channel + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The General MIDI family of the program ("Bass", "Organ", …), or "Drums".</summary>
    public string Family => IsDrums ? "Drums" : Families[Math.Clamp(Program, 0, 127) / 8];

    /// <summary>The name a player reads in the part list: the track's name, else its instrument family, with its channel.</summary>
    public string Title => (TrackName.Length > 0 ? TrackName : Family) + " (channel " + (Channel + 1).ToString(CultureInfo.InvariantCulture) + ")";

    public override string ToString() => Title;
}

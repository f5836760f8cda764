/*
 * Adapts a catalogue record to the interface the game plays songs through, so nothing needs
 * preparing and progress is 1 from the start. Charts and clips are loaded from resources on each
 * request, by paths built from the record's file names. Tempo and length are instead worked out
 * together, by whichever of the two is read first, and kept in fields.
 */
using System.Globalization;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.SaveData;
using Velmora.Platform;

namespace Velmora.GuitarGame.Library;

/// <summary>A song of the shipped catalogue: charts "Audio/" + its MIDI file name + "light.mid" | "medium.mid" | "hard.mid", clips under "Audio/Music/".</summary>
public sealed class ShippedSong : ILibrarySong
{
    readonly Song song;
    /// <summary>
    /// Negative means not read yet; 0 means read but not known, as the interface has it.
    /// </summary>
    double tempo = -1;
    float length = -1;

    public ShippedSong(Song song) => this.song = song;

    /// <summary>The catalogue's song record (its two flags are the player's).</summary>
    public Song Song => song;

    public string Key => song.id.ToString(CultureInfo.InvariantCulture);
    public string Title => string.IsNullOrEmpty(song.Title) ? "Song " + song.id : song.Title;
    public SongOrigin Origin => SongOrigin.Shipped;
    public string BassPart => "";
    public string? Problem => null;
    public float Progress => 1f;
    public float NoteLongThreshold => song.NoteLongThreshold;

    public double Tempo
    {
        get
        {
            if (tempo < 0) ReadFacts();
            return tempo;
        }
    }

    /// <summary>From the catalogue's "m:ss"; without it, from the end of the hardest chart.</summary>
    public float Length
    {
        get
        {
            if (length < 0) ReadFacts();
            return length;
        }
    }

    /// <summary>"Audio/" + MIDI file name + the difficulty's suffix.</summary>
    public static string ChartPath(Song song, GameModel.DifficultyLevels difficulty) => "Audio/" + song.MidiFileName + ChartSuffix(difficulty);

    /// <summary>
    /// An unlisted difficulty gets no suffix, so its path is just the folder and the MIDI file
    /// name.
    /// </summary>
    public static string ChartSuffix(GameModel.DifficultyLevels difficulty) => difficulty switch
    {
        GameModel.DifficultyLevels.Easy => "light.mid",
        GameModel.DifficultyLevels.Normal => "medium.mid",
        GameModel.DifficultyLevels.Hard => "hard.mid",
        _ => "",
    };

    public byte[]? ChartBytes(GameModel.DifficultyLevels difficulty) =>
        Resources.Load<TextAsset>(ChartPath(song, difficulty))?.bytes;

    public AudioClip? LoadBacking() => string.IsNullOrEmpty(song.AudioFileName) ? null : Resources.Load<AudioClip>("Audio/Music/" + song.AudioFileName);

    public AudioClip? LoadBass() => string.IsNullOrEmpty(song.GuitarAudioFileName) ? null : Resources.Load<AudioClip>("Audio/Music/" + song.GuitarAudioFileName);

    void ReadFacts()
    {
        // Both fields leave their negative start values before the early returns, so a song
        // without a readable chart is not loaded again at each query.
        tempo = 0;
        length = ParseTime(song.Time);
        byte[]? bytes = ChartBytes(GameModel.DifficultyLevels.Hard) ?? ChartBytes(GameModel.DifficultyLevels.Normal);
        if (bytes is null) return;
        StandardMidiFile? file = StandardMidiFile.Read(bytes, out _);
        if (file is null) return;
        tempo = file.InitialTempo;
        // Takes the latest event time in the chart, and only when the catalogue's time gave 0.
        if (length <= 0)
            for (int i = 0; i < file.Events.Count; i++) length = MathF.Max(length, (float)file.Events[i].Seconds);
    }

    /// <summary>"1:40" is 100 s; anything else is 0 (not known).</summary>
    public static float ParseTime(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0f;
        string[] parts = text.Trim().Split(':');
        float seconds = 0f;
        foreach (string part in parts)
        {
            // One bad, empty or negative piece discards the whole text: "1:xx" gives 0, not 60.
            if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || v < 0) return 0f;
            // "1:40" runs 1, then 1 * 60 + 40 = 100; "1:02:03" gives 3723, and "90" without a
            // colon is 90 seconds.
            seconds = seconds * 60f + v;
        }
        return seconds;
    }
}

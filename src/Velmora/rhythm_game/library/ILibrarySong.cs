using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.GuitarGame.Library;

/// <summary>Where a song of the library comes from; also the section of the song screen it is listed in.</summary>
public enum SongOrigin { Shipped = 0, Take = 1, MySong = 2 }

/// <summary>
/// One song the game can play, whatever its origin: its title and facts for the list, whether it can be
/// played (and why not), how far it is prepared, and when played its chart per difficulty and its clips.
/// The game reaches every song through this, so a shipped song, a take and a MIDI file of the player's
/// take the same road into the game.
/// </summary>
public interface ILibrarySong
{
    /// <summary>Unique within its origin and stable across starts (a catalogue id, a take's name, a file's name).</summary>
    string Key { get; }

    string Title { get; }

    SongOrigin Origin { get; }

    /// <summary>Beats per minute at the start; 0 when not known (yet).</summary>
    double Tempo { get; }

    /// <summary>Seconds; 0 when not known (yet).</summary>
    float Length { get; }

    /// <summary>Notes to play, each string of a chord one; 0 when not told (a catalogue song's list leaves it out).</summary>
    int NoteCount => 0;

    /// <summary>The part that was chosen as the bass line, as the player reads it; empty when it is the song's own.</summary>
    string BassPart { get; }

    /// <summary>Why the song cannot be played, in a few words for the list; none when it can (or may once prepared).</summary>
    string? Problem { get; }

    /// <summary>How far the song is prepared, 0 to 1; it is played only at 1.</summary>
    float Progress { get; }

    /// <summary>The parts the player may give the bass, as the list names them; empty when the song offers no choice.</summary>
    IReadOnlyList<string> BassParts => Array.Empty<string>();

    /// <summary>Gives the bass the part at <paramref name="index"/> of <see cref="BassParts"/> (kept for the song); its charts and sound follow.</summary>
    void ChooseBassPart(int index) { }

    /// <summary>Chart notes held this long or longer are long notes.</summary>
    float NoteLongThreshold { get; }

    /// <summary>The chart of a difficulty as a Standard MIDI File (first track, one key per lane); none when there is none.</summary>
    byte[]? ChartBytes(GameModel.DifficultyLevels difficulty);

    /// <summary>The backing track (its sample position is the song clock); none plays the chart on a silent clock.</summary>
    AudioClip? LoadBacking();

    /// <summary>The bass track played with the chart; none for a song without one.</summary>
    AudioClip? LoadBass();

    /// <summary>
    /// The chart of a difficulty as the game plays it; empty with <paramref name="problem"/> set when there is none.
    /// A source whose charts are shaped after reading (a take thinned per difficulty) gives its own.
    /// </summary>
    List<Note> Chart(GameModel.DifficultyLevels difficulty, float fallingTime, out string? problem)
    {
        problem = null;
        byte[]? bytes = ChartBytes(difficulty);
        if (bytes is null)
        {
            problem = "no " + difficulty + " chart";
            return new List<Note>();
        }
        var builder = new MidiController();
        List<Note> notes = builder.GetMidiData(bytes, Title + " (" + difficulty + ")", NoteLongThreshold, fallingTime);
        if (notes.Count == 0) problem = builder.LastError ?? "the chart holds no notes";
        return notes;
    }
}

/// <summary>
/// Songs that are not in the shipped catalogue, gathered by their origin (the takes, the player's MIDI files).
/// Asked for its songs each time the list is built; it may prepare them on workers meanwhile and report
/// their progress through <see cref="ILibrarySong.Progress"/>.
/// </summary>
public interface ISongSource
{
    SongOrigin Origin { get; }

    /// <summary>The songs as they stand now, in the order to list them. Called on the main thread; must not block on work.</summary>
    IReadOnlyList<ILibrarySong> Songs();
}

using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.SaveData;
using Velmora.Platform;

namespace Velmora.GuitarGame.Library;

/// <summary>
/// Every song a player can play: the shipped catalogue's songs in the order their levels come, then what
/// each registered source gives (the takes, the player's own MIDI files). Built from the live save game,
/// so locks and bests are the player's; <see cref="Refresh"/> builds it again after a game or as sources
/// move on.
/// </summary>
public sealed class SongLibrary
{
    public const string SHIPPED_SECTION = "Songs";
    public const string TAKES_SECTION = "Play my take";
    public const string MY_SONGS_SECTION = "My songs";

    static readonly List<ISongSource> sources = new();

    readonly SaveGame save;
    readonly IReadOnlyList<ISongSource> ownSources;
    readonly List<SongEntry> entries = new();

    /// <summary>A library of the save's catalogue and the registered sources (or the ones given).</summary>
    public SongLibrary(SaveGame save, IReadOnlyList<ISongSource>? songSources = null)
    {
        this.save = save;
        ownSources = songSources ?? sources;
        Refresh();
    }

    /// <summary>The sources every library of this run asks, in the order their sections are listed.</summary>
    public static IReadOnlyList<ISongSource> Sources => sources;

    /// <summary>Adds a source of songs for the libraries made from now on; one of an origin already there replaces it.</summary>
    public static void RegisterSource(ISongSource source)
    {
        sources.RemoveAll(s => s.Origin == source.Origin);
        sources.Add(source);
        sources.Sort((a, b) => a.Origin.CompareTo(b.Origin));
    }

    internal static void ResetStatics() => sources.Clear();

    public IReadOnlyList<SongEntry> Entries => entries;

    public static string SectionTitle(SongOrigin origin) => origin switch
    {
        SongOrigin.Take => TAKES_SECTION,
        SongOrigin.MySong => MY_SONGS_SECTION,
        _ => SHIPPED_SECTION,
    };

    /// <summary>The entries of one origin, in list order.</summary>
    public List<SongEntry> Section(SongOrigin origin)
    {
        var list = new List<SongEntry>();
        foreach (SongEntry e in entries)
            if (e.Origin == origin) list.Add(e);
        return list;
    }

    /// <summary>Builds the list again from the save and the sources.</summary>
    public void Refresh()
    {
        entries.Clear();
        SongBests? bests = null;
        AddShipped();
        foreach (ISongSource source in ownSources)
        {
            IReadOnlyList<ILibrarySong> songs;
            try
            {
                songs = source.Songs();
            }
            catch (Exception e)
            {
                // A source in trouble loses its section, never the list.
                Log.Error("The songs of \"" + SectionTitle(source.Origin) + "\" could not be listed: " + e.Message);
                continue;
            }
            bests ??= SongBests.Load();
            foreach (ILibrarySong song in songs) entries.Add(new SongEntry(song) { Bests = bests });
        }
    }

    void AddShipped()
    {
        var byId = new Dictionary<int, SongEntry>();
        GameDataContainer? data = save.gameData;
        if (data is not null)
        {
            foreach (Difficulty difficulty in data.difficultyCollection)
            {
                Level? previous = null;
                foreach (Stage stage in difficulty.Stages)
                    foreach (Level level in stage.Levels)
                    {
                        SongEntry? entry = ShippedEntry(byId, level.SongId);
                        if (entry is not null) entry.SetLevel(difficulty.difficultyLevel, level, UnlockHint(previous, difficulty.difficultyLevel));
                        previous = level;
                    }
            }
        }
        // A song the levels do not name yet is still the player's to play, unrecorded.
        if (save.songsData is not null)
            foreach (Song song in save.songsData.Songs) ShippedEntry(byId, song.id);
    }

    SongEntry? ShippedEntry(Dictionary<int, SongEntry> byId, int songId)
    {
        if (byId.TryGetValue(songId, out SongEntry? entry)) return entry;
        Song? song = save.GetSong(songId);
        if (song is null) return null;
        entry = new SongEntry(new ShippedSong(song));
        byId[songId] = entry;
        entries.Add(entry);
        return entry;
    }

    string UnlockHint(Level? previous, GameModel.DifficultyLevels difficulty)
    {
        if (previous is null) return "Locked";
        string title = save.GetSong(previous.SongId)?.Title ?? "the song before";
        return "Earn a star on \"" + title + "\" (" + difficulty + ")";
    }

    /// <summary>
    /// The song named on a command line: a key or a title, without regard to case, first in list order;
    /// a title's beginning when nothing matches whole. None when nothing matches.
    /// </summary>
    public SongEntry? Find(string name)
    {
        string wanted = name.Trim();
        foreach (SongEntry e in entries)
            if (string.Equals(e.Title, wanted, StringComparison.OrdinalIgnoreCase) || string.Equals(e.Song.Key, wanted, StringComparison.OrdinalIgnoreCase))
                return e;
        if (wanted.Length == 0) return null;
        foreach (SongEntry e in entries)
            if (e.Title.StartsWith(wanted, StringComparison.OrdinalIgnoreCase)) return e;
        return null;
    }

    /// <summary>The entry of a catalogue song, none when the library does not list it.</summary>
    public SongEntry? ForSong(int songId)
    {
        foreach (SongEntry e in entries)
            if (e.CatalogueSong?.id == songId) return e;
        return null;
    }
}

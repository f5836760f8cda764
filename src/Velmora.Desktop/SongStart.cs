using Velmora.GuitarGame;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.Import;
using Velmora.GuitarGame.Library;
using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>
/// <c>--song NAME_OR_FILE</c>: the song looked up in the library (a title or a key, without regard to case) or, when it
/// names a file, that MIDI file played as a song of the player's; the game set up to play it at the difficulty asked for.
/// </summary>
public static class SongStart
{
    /// <summary>Sets the rhythm game up on the song; false with the reason on <paramref name="error"/> when there is none to play.</summary>
    public static bool Prepare(string name, GameModel.DifficultyLevels? difficulty, TextWriter error)
    {
        GameManager progress = GameManager.Instance;
        SongEntry? entry = Resolve(name, progress, out string? problem);
        if (entry is null)
        {
            error.WriteLine(VelmoraCommand.Name + ": " + problem);
            return false;
        }
        if (entry.Song is MySong mine && mine.Problem is null) Wait(mine);
        GameModel.DifficultyLevels played = difficulty ?? progress.GameProgress.currentdifficultyLevel;
        Recording.TakeGame.Pending = entry.Song as Recording.TakeGame;
        if (progress.PlaySong(entry, played, playLocked: true) is null)
        {
            error.WriteLine(VelmoraCommand.Name + ": \"" + entry.Title + "\" cannot be played: " + (entry.Song.Problem ?? "it could not be prepared"));
            Recording.TakeGame.Pending = null;
            return false;
        }
        Log.Info("Starting the rhythm game on \"" + entry.Title + "\" at " + played + ".");
        return true;
    }

    /// <summary>The entry the name stands for, or none with the reason.</summary>
    public static SongEntry? Resolve(string name, GameManager progress, out string? problem)
    {
        problem = null;
        string? file = ExistingFile(name);
        if (file is not null)
        {
            var folder = new MySongsFolder(Path.GetDirectoryName(file)!);
            MySong? song = folder.Find(Path.GetFileName(file));
            if (song is null)
            {
                problem = "\"" + name + "\" is not a MIDI file the game can read";
                return null;
            }
            folder.WaitForWork();
            return new SongEntry(song);
        }
        // The player's own songs are read first, so they are found by the titles their files give them.
        MySongsFolder.Instance.Songs();
        MySongsFolder.Instance.WaitForWork();
        var library = new SongLibrary(progress.GameProgress);
        SongEntry? entry = library.Find(name);
        if (entry is null)
        {
            var titles = new List<string>();
            foreach (SongEntry e in library.Entries) titles.Add(e.Title);
            problem = "no song \"" + name + "\" in the library (" + (titles.Count == 0 ? "it is empty" : "songs: " + string.Join(", ", titles))
                + "); 'velmora songs' lists them, and a MIDI file may be named by its path";
        }
        return entry;
    }

    static string? ExistingFile(string name)
    {
        try
        {
            string full = Path.GetFullPath(name);
            return File.Exists(full) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>A song of the player's is read and its sound made before the game starts on it.</summary>
    static void Wait(MySong song)
    {
        try
        {
            song.Prepare().GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Error("My song \"" + song.FileName + "\" could not be prepared: " + e.Message);
        }
    }
}

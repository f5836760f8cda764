using Velmora.Platform;

namespace Velmora.GuitarGame.Import;

/// <summary>
/// The "songs" folder of the data folder, where a player drops Standard MIDI Files to play them. Names
/// and contents are outside input: only plain files inside the folder are opened (links out of it,
/// FIFOs and devices never), read with a cap whatever they claim. Each file is read and charted on a
/// worker when first listed, and the sounds of the listed songs are rendered one song at a time behind.
/// </summary>
public sealed class MySongsFolder
{
    public const string FOLDER = "songs";
    public const string NOT_A_FILE = "not a plain file";
    public const string LINK_OUT = "a link out of the songs folder";
    public const string TOO_LARGE = "larger than 8 MB";

    static MySongsFolder? instance;

    readonly Dictionary<string, MySong> songs = new(StringComparer.Ordinal);
    readonly object gate = new();
    readonly string path;
    Task queue = Task.CompletedTask;
    MySongChoices? choices;

    public MySongsFolder(string path) => this.path = path;

    /// <summary>The folder of the running program's data folder.</summary>
    public static MySongsFolder Instance => instance ??= new MySongsFolder(System.IO.Path.Combine(Application.persistentDataPath, FOLDER));

    internal static void ResetStatics() => instance = null;

    public string Path => path;

    /// <summary>A file named by the player's setting or <c>--soundfont</c>; none plays the band with the program's instruments.</summary>
    public static string? SoundFontPath { get; set; }

    /// <summary>What the band is rendered with, part of the cache key: the program's own instruments.</summary>
    internal string BandSound => "own";

    /// <summary>Whether a render just made is also kept in memory for a game about to start (off to measure memory alone).</summary>
    internal bool KeepRenders { get; set; } = true;

    /// <summary>Renders in the background start by themselves (off in tests that step them).</summary>
    public bool RenderInBackground { get; set; } = true;

    internal MySongChoices Choices
    {
        get
        {
            lock (gate) return choices ??= MySongChoices.Load();
        }
    }

    internal SongRenderer NewRenderer() => new();

    /// <summary>
    /// The songs as the folder holds them now, by title, each read (or being read) on a worker. Called on
    /// the main thread: lists the folder, never waits for a read or a render.
    /// </summary>
    public IReadOnlyList<MySong> Songs()
    {
        var list = new List<MySong>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string name, string full) in ListFiles())
        {
            seen.Add(name);
            MySong song = Entry(name, full);
            list.Add(song);
        }
        lock (gate)
        {
            foreach (string gone in songs.Keys.Where(k => !seen.Contains(k)).ToList()) songs.Remove(gone);
        }
        list.Sort((a, b) =>
        {
            int c = string.Compare(a.Title, b.Title, StringComparison.CurrentCultureIgnoreCase);
            return c != 0 ? c : string.CompareOrdinal(a.FileName, b.FileName);
        });
        return list;
    }

    /// <summary>The song of a file name in the folder, or none.</summary>
    public MySong? Find(string fileName)
    {
        foreach (MySong s in Songs())
            if (string.Equals(s.FileName, fileName, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>Waits until every listed song has been read and every queued render is done (for tools and tests).</summary>
    public void WaitForWork()
    {
        Task last;
        lock (gate) last = queue;
        last.GetAwaiter().GetResult();
    }

    MySong Entry(string name, string full)
    {
        long size = 0;
        DateTime modified = default;
        string? refused = Check(full, out size, out modified);
        lock (gate)
        {
            if (songs.TryGetValue(name, out MySong? known) && known.Size == size && known.Modified == modified) return known;
            var song = new MySong(this, name, full, size, modified, refused);
            songs[name] = song;
            if (refused is null)
            {
                Log.Info("My song \"" + name + "\" found in " + path + ".");
                // Read at once on the queue; the render is queued behind every read, so the list fills first.
                queue = queue.ContinueWith(_ => song.ReadNow(), TaskScheduler.Default);
                if (RenderInBackground) queue = queue.ContinueWith(_ => song.RenderNow(), TaskScheduler.Default);
            }
            else
            {
                Log.Warning("My song \"" + name + "\" cannot be played: " + refused + ".");
            }
            return song;
        }
    }

    List<(string Name, string Full)> ListFiles()
    {
        var files = new List<(string, string)>();
        try
        {
            if (!Directory.Exists(path)) return files;
            foreach (string full in Directory.EnumerateFiles(path))
            {
                string name = System.IO.Path.GetFileName(full);
                string ext = System.IO.Path.GetExtension(name);
                if (ext.Equals(".mid", StringComparison.OrdinalIgnoreCase) || ext.Equals(".midi", StringComparison.OrdinalIgnoreCase)
                    || ext.Equals(".kar", StringComparison.OrdinalIgnoreCase) || ext.Equals(".rmi", StringComparison.OrdinalIgnoreCase))
                    files.Add((name, full));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The songs folder \"" + path + "\" cannot be read: " + e.Message);
        }
        return files;
    }

    /// <summary>Why a listed file will not be opened, or none: links must stay inside the folder, and only plain files with data are read.</summary>
    string? Check(string full, out long size, out DateTime modified)
    {
        size = 0;
        modified = default;
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget is not null || (info.Attributes & FileAttributes.ReparsePoint) != 0)
            {
                FileSystemInfo? target = info.ResolveLinkTarget(returnFinalTarget: true);
                string root = System.IO.Path.GetFullPath(path).TrimEnd(System.IO.Path.DirectorySeparatorChar) + System.IO.Path.DirectorySeparatorChar;
                if (target is null || !System.IO.Path.GetFullPath(target.FullName).StartsWith(root, StringComparison.Ordinal)) return LINK_OUT;
                info = new FileInfo(target.FullName);
            }
            if (!info.Exists || (info.Attributes & FileAttributes.Directory) != 0) return NOT_A_FILE;
            size = info.Length;
            modified = info.LastWriteTimeUtc;
            // FIFOs and devices have no length; opening one could wait for ever, so they are never opened.
            if (size == 0) return "empty, or " + NOT_A_FILE;
            if (size > Game.StandardMidiFile.MAX_IMPORT_BYTES) return TOO_LARGE;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be opened: " + e.Message;
        }
    }

    /// <summary>At most one byte past the cap is read, whatever the file's length says; none (with the reason) when it is too large or unreadable.</summary>
    internal static byte[]? ReadCapped(string full, out string? fault)
    {
        fault = null;
        try
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            int max = Game.StandardMidiFile.MAX_IMPORT_BYTES;
            using var data = new MemoryStream((int)Math.Clamp(stream.Length, 0, max));
            var chunk = new byte[64 * 1024];
            while (true)
            {
                int n = stream.Read(chunk, 0, chunk.Length);
                if (n == 0) break;
                data.Write(chunk, 0, n);
                if (data.Length > max)
                {
                    fault = TOO_LARGE;
                    return null;
                }
            }
            return data.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = "cannot be read: " + e.Message;
            return null;
        }
    }
}

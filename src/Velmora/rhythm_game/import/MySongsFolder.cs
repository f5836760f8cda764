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
    public const string NOT_A_FILE = "not a plain file (a pipe, a device or a socket)";
    public const string LINK_OUT = "a link out of the songs folder";
    public const string TOO_LARGE = "larger than 8 MB";

    static MySongsFolder? instance;

    readonly Dictionary<string, MySong> songs = new(StringComparer.Ordinal);
    readonly object gate = new();
    readonly string path;
    Task readQueue = Task.CompletedTask, renderQueue = Task.CompletedTask;
    MySongChoices? choices;

    public MySongsFolder(string path) => this.path = path;

    /// <summary>The folder of the running program's data folder.</summary>
    public static MySongsFolder Instance => instance ??= new MySongsFolder(System.IO.Path.Combine(Application.persistentDataPath, FOLDER)) { RenderInBackground = true };

    internal static void ResetStatics()
    {
        instance = null;
        SoundFontBand.ResetStatics();
    }

    public string Path => path;

    /// <summary>A SoundFont named with <c>--soundfont</c> (a launch option, as autoplay is); none plays the band with the program's instruments.</summary>
    public static string? SoundFontPath { get; set; }

    /// <summary>What the band is rendered with, part of the cache key: the SoundFont's identity, or the program's own instruments.</summary>
    internal string BandSound => SoundFont() is not null ? SoundFontBand.Identity(SoundFontFile()) : "own";

    MeltySynth.SoundFont? SoundFont() => SoundFontFile() is string file ? SoundFontBand.Load(file) : null;

    /// <summary>
    /// The SoundFont the band plays on: the one named with <c>--soundfont</c>, else one the player placed in the
    /// folder beside the songs (the first by name, a regular file only), else none.
    /// </summary>
    public string? SoundFontFile()
    {
        if (!string.IsNullOrEmpty(SoundFontPath)) return SoundFontPath;
        try
        {
            if (!Directory.Exists(path)) return null;
            var fonts = new List<string>();
            foreach (string f in Directory.EnumerateFiles(path, "*.sf2", new EnumerationOptions { MatchCasing = MatchCasing.CaseInsensitive }))
                if (SafeFile.Check(f, followLinks: false) is null) fonts.Add(f);
            fonts.Sort(StringComparer.Ordinal);
            return fonts.Count > 0 ? fonts[0] : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Every listed song's sound is rendered in the background (the data folder's songs, for the song list); off, a
    /// song is rendered only when it is prepared or played (a folder looked into for one file).
    /// </summary>
    public bool RenderInBackground { get; set; }

    internal MySongChoices Choices
    {
        get
        {
            lock (gate) return choices ??= MySongChoices.Load();
        }
    }

    internal SongRenderer NewRenderer()
    {
        MeltySynth.SoundFont? font = SoundFont();
        if (font is null) return new SongRenderer();
        return new SongRenderer { BackingOverride = (band, frames, progress) => SoundFontBand.Render(font, band, frames, SongRenderer.RATE, progress) };
    }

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

    /// <summary>
    /// A MIDI file the player named on the command line, wherever it lies: the listed song when it is in the
    /// folder, else a song of its own, read and charted here (its sound is made when the game asks for it).
    /// None, with the reason logged, when the file cannot be opened.
    /// </summary>
    public MySong? ForFile(string file)
    {
        string full = System.IO.Path.GetFullPath(file);
        string root = System.IO.Path.GetFullPath(path).TrimEnd(System.IO.Path.DirectorySeparatorChar) + System.IO.Path.DirectorySeparatorChar;
        if (full.StartsWith(root, StringComparison.Ordinal) && Find(System.IO.Path.GetFileName(full)) is { } listed)
        {
            WaitForWork();
            return listed;
        }
        var info = new FileInfo(full);
        if (!info.Exists || (info.Attributes & FileAttributes.Directory) != 0)
        {
            Log.Error("The song \"" + file + "\" was not found.");
            return null;
        }
        // Named by the player, so a link is followed; still only a regular file is opened.
        if (SafeFile.Check(full, followLinks: true) is string why)
        {
            Log.Error("The song \"" + file + "\" cannot be played: " + why + ".");
            return null;
        }
        var song = new MySong(this, System.IO.Path.GetFileName(full), full, info.Length, info.LastWriteTimeUtc, null);
        song.ReadNow();
        return song;
    }

    /// <summary>Waits until every listed song has been read and every queued render is done (for tools and tests).</summary>
    public void WaitForWork()
    {
        Task reads, renders;
        lock (gate)
        {
            reads = readQueue;
            renders = renderQueue;
        }
        reads.GetAwaiter().GetResult();
        renders.GetAwaiter().GetResult();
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
                // Reads go first, one after another, so the list fills at once; renders follow, one song at a time.
                Task read = readQueue = readQueue.ContinueWith(_ => song.ReadNow(), TaskScheduler.Default);
                if (RenderInBackground)
                    renderQueue = Task.WhenAll(renderQueue, read).ContinueWith(_ => song.RenderNow(), TaskScheduler.Default);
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
            // Pipes and devices are never opened: an open could wait for ever, a read never end.
            if (SafeFile.Check(info.FullName, followLinks: false) is not null) return NOT_A_FILE;
            size = info.Length;
            modified = info.LastWriteTimeUtc;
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
        string? target = full;
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget is not null) target = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { target = null; }
        if (target is null)
        {
            fault = "cannot be opened";
            return null;
        }
        byte[]? data = SafeFile.ReadAll(target, Game.StandardMidiFile.MAX_IMPORT_BYTES, followLinks: false, out string? problem);
        if (data is null)
            fault = problem is not null && problem.StartsWith("the file is larger", StringComparison.Ordinal) ? TOO_LARGE
                : problem is not null && problem.StartsWith("it is not a regular file", StringComparison.Ordinal) ? NOT_A_FILE
                : "cannot be read: " + problem;
        return data;
    }
}

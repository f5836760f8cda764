using System.Collections.Concurrent;
using System.Collections.ObjectModel;
using Velmora.Platform;

namespace Velmora.Content;

/// <summary>
/// The synthesized "recordings": every clip and chart the application names, made on first request,
/// kept in memory and, when <see cref="CacheDirectory"/> is set, on disk. Safe to call from any thread.
/// </summary>
public static class GeneratedContent
{
    public const int SAMPLE_RATE = 48000;

    /// <summary>Bump when any generator's output changes on purpose.</summary>
    public const int GENERATOR_VERSION = 7;

    static readonly Dictionary<string, Lazy<GeneratedClip?>> clips = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, ClipShape> shapes = new(StringComparer.Ordinal);
    static readonly Dictionary<string, SongClip> songClips = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Lazy<byte[]?>> binaries = new(StringComparer.Ordinal);
    static readonly Dictionary<string, List<string>> folders = new(StringComparer.Ordinal);
    static readonly List<string> clipPaths = new();
    static readonly List<string> binaryPaths = new();
    static volatile string? cacheDirectory;

    static GeneratedContent()
    {
        AddNotePackage("Audio/Light", BassTone.Light);
        AddNotePackage("Audio/Fuzz", BassTone.Fuzz);
        AddNotePackage("Audio/Pick", BassTone.Pick);
        ContentCatalogue.Register(AddClip, AddBinary, AddShapedClip);
        AllClipPaths = new ReadOnlyCollection<string>(clipPaths);
        AllBinaryPaths = new ReadOnlyCollection<string>(binaryPaths);
    }

    /// <summary>Folder of the disk cache; null keeps clips in memory only.</summary>
    public static string? CacheDirectory
    {
        get => cacheDirectory;
        set => cacheDirectory = value;
    }

    public static IReadOnlyList<string> AllClipPaths { get; }

    public static IReadOnlyList<string> AllBinaryPaths { get; }

    /// <summary>A clip by path without extension ("Audio/Light/E1"); false for an unknown path.</summary>
    public static bool TryGetClip(string path, out GeneratedClip? clip)
    {
        clip = null;
        if (path is null)
            return false;
        if (songClips.TryGetValue(path, out SongClip? song))
        {
            try
            {
                clip = song.Get();
            }
            catch (Exception e)
            {
                Log.Error("Cannot generate " + path + ": " + e.Message);
            }
            return clip != null;
        }
        if (!clips.TryGetValue(path, out Lazy<GeneratedClip?>? entry))
            return false;
        try
        {
            clip = entry.Value;
        }
        catch (Exception e)
        {
            // A generator fault must not take the caller down; the clip is simply missing.
            Log.Error("Cannot generate " + path + ": " + e.Message);
        }
        return clip != null;
    }

    /// <summary>
    /// A clip's channels, rate and length without its samples: from memory once it is made, else from the header
    /// of its file in the disk cache. False for an unknown path and for a clip neither made nor cached.
    /// </summary>
    public static bool TryGetShape(string path, out ClipShape shape)
    {
        shape = default;
        if (path is null)
            return false;
        if (songClips.TryGetValue(path, out SongClip? song))
        {
            shape = song.Shape();
            return true;
        }
        if (!clips.TryGetValue(path, out Lazy<GeneratedClip?>? entry))
            return false;
        if (shapes.TryGetValue(path, out shape))
            return true;
        if (entry.IsValueCreated)
        {
            if (entry.Value is not GeneratedClip made)
                return false;
            shape = new ClipShape(made.Channels, made.SampleRate, made.Frames);
        }
        else if (!ClipCache.TryReadShape(path, out shape))
            return false;
        shapes.TryAdd(path, shape);
        return true;
    }

    /// <summary>The clip paths directly in a folder ("Audio/Light"), in catalogue order; empty when unknown.</summary>
    public static IReadOnlyList<string> ListClips(string folder)
    {
        if (folder is null)
            return Array.Empty<string>();
        return folders.TryGetValue(folder.TrimEnd('/'), out List<string>? list) ? list.AsReadOnly() : Array.Empty<string>();
    }

    /// <summary>
    /// Starts reading (or making) the clips of <paramref name="folders"/> on worker threads and returns at once;
    /// a later <see cref="TryGetClip"/> of one of them waits for it instead of starting again.
    /// </summary>
    public static Task PrefetchFolders(params string[] folders)
    {
        var paths = new List<string>();
        foreach (string folder in folders) paths.AddRange(ListClips(folder));
        return Task.Run(() => Parallel.For(0, paths.Count, i => TryGetClip(paths[i], out _)));
    }

    /// <summary>A binary file by path with extension ("Audio/Charts/Groove_medium.mid").</summary>
    public static bool TryGetBinary(string path, out byte[]? data)
    {
        data = null;
        if (path is null || !binaries.TryGetValue(path, out Lazy<byte[]?>? entry))
            return false;
        try
        {
            data = entry.Value;
        }
        catch (Exception e)
        {
            Log.Error("Cannot generate " + path + ": " + e.Message);
        }
        return data != null;
    }

    static void AddClip(string path, Func<GeneratedClip> make)
    {
        clips.Add(path, new Lazy<GeneratedClip?>(() => ClipCache.LoadOrMake(path, make), LazyThreadSafetyMode.ExecutionAndPublication));
        clipPaths.Add(path);
        AddToFolder(path);
    }

    static void AddToFolder(string path)
    {
        string folder = path[..path.LastIndexOf('/')];
        if (!folders.TryGetValue(folder, out List<string>? list))
            folders.Add(folder, list = new List<string>());
        list.Add(path);
    }

    /// <summary>
    /// A song's clip: minutes of sound, long to make but of a shape known from its score. It is given out at once
    /// and made when its samples are first read (on the worker the player's load starts), and it is not kept
    /// here: once no player holds it, its memory goes, and the next play reads it back from the disk cache.
    /// </summary>
    static void AddShapedClip(string path, Func<ClipShape> shape, Func<GeneratedClip> make)
    {
        songClips.Add(path, new SongClip(path, shape, make));
        clipPaths.Add(path);
        AddToFolder(path);
    }

    sealed class SongClip(string path, Func<ClipShape> shape, Func<GeneratedClip> make)
    {
        readonly object gate = new();
        WeakReference<GeneratedClip>? last;

        public ClipShape Shape() => shape();

        public GeneratedClip Get()
        {
            // One maker at a time: a second reader waits for the first one's clip instead of making it again.
            lock (gate)
            {
                if (last is not null && last.TryGetTarget(out GeneratedClip? held))
                    return held;
                GeneratedClip clip = ClipCache.LoadOrMake(path, make);
                last = new WeakReference<GeneratedClip>(clip);
                return clip;
            }
        }
    }

    /// <summary>
    /// Starts making (or reading from the disk cache) the clips at <paramref name="paths"/> on a worker and
    /// returns at once: a song chosen in a list is ready by the time it is played.
    /// </summary>
    public static Task PrefetchClips(params string[] paths) =>
        Task.Run(() => Parallel.For(0, paths.Length, i => TryGetClip(paths[i], out _)));

    static void AddBinary(string path, Func<byte[]> make)
    {
        binaries.Add(path, new Lazy<byte[]?>(make, LazyThreadSafetyMode.ExecutionAndPublication));
        binaryPaths.Add(path);
    }

    /// <summary>
    /// Each note is a clip of its own, read from the disk cache alone: a note played early waits for its own
    /// file, never for the package. A folder load makes the missing ones on all cores.
    /// </summary>
    static void AddNotePackage(string folder, BassTone tone)
    {
        string[] paths = NotePaths(folder);
        for (int i = 0; i < paths.Length; i++)
        {
            int midi = NoteNames.LOWEST_NOTE + i;
            AddClip(paths[i], () => RenderNote(midi, tone));
        }
    }

    static GeneratedClip RenderNote(int midi, BassTone tone) => new(NoteNames.Name(midi), BassModel.RenderNote(midi, tone), 1, SAMPLE_RATE);

    static string[] NotePaths(string folder)
    {
        string[] paths = new string[NoteNames.HIGHEST_NOTE - NoteNames.LOWEST_NOTE + 1];
        for (int i = 0; i < paths.Length; i++)
            paths[i] = folder + "/" + NoteNames.Name(NoteNames.LOWEST_NOTE + i);
        return paths;
    }

    /// <summary>Every note of a package, read from the disk cache or rendered on all cores.</summary>
    internal static GeneratedClip[] LoadNotePackage(string folder, BassTone tone) =>
        ClipCache.LoadOrMakeAll(NotePaths(folder), i => RenderNote(NoteNames.LOWEST_NOTE + i, tone));

}

namespace Velmora.Platform;

/// <summary>Serves files under a root folder: text and data files, and WAV or Ogg clips.</summary>
internal sealed class FolderResourceProvider : IResourceProvider
{
    /// <summary>
    /// Order is priority: with both a.xml and a.txt present, "a" loads a.xml. Entries need the dot
    /// and lower case, because List compares them with a lower-cased extension.
    /// </summary>
    static readonly string[] TextExtensions = [".xml", ".txt", ".bytes", ".json", ".csv", ".mid"];
    static readonly string[] ClipExtensions = [".wav", ".ogg"];

    /// <summary>The largest data file read; bigger ones are refused before a byte is read.</summary>
    public const long MAX_TEXT_BYTES = 16L * 1024 * 1024;

    /// <summary>
    /// The most the clips of the player's overrides may take decoded, all together: small files of long clips at a
    /// low rate grow many times over at the mixer's rate.
    /// </summary>
    public const long OVERRIDE_DECODED_BUDGET_BYTES = 512L * 1024 * 1024;

    readonly string root;
    readonly bool followLinks;
    readonly long decodedBudget;
    readonly Dictionary<string, long> decodedByPath = new(StringComparer.Ordinal);
    long decodedBytes;

    /// <param name="followLinks">false for a folder the player fills: a link there is refused, as is any folder on the way that is one</param>
    /// <param name="decodedBudget">the most its clips may take decoded, all together; a clip past it is refused (logged)</param>
    public FolderResourceProvider(string root, bool followLinks = true, long decodedBudget = long.MaxValue)
    {
        this.root = Path.GetFullPath(root);
        this.followLinks = followLinks;
        this.decodedBudget = decodedBudget;
    }

    public string Root => root;

    public object? Load(string path, Type type)
    {
        if (type == typeof(TextAsset) || type == typeof(object))
        {
            string? file = Resolve(path, TextExtensions, allowExact: true);
            if (file is not null)
            {
                string? problem = HasLinkOnTheWay(file) ? "a folder on its way is a link" : null;
                byte[]? bytes = problem is null ? SafeFile.ReadAll(file, MAX_TEXT_BYTES, followLinks, out problem) : null;
                if (bytes is null)
                {
                    Log.Error("Resource \"" + file + "\" could not be read: " + problem + ".");
                    return null;
                }
                return new TextAsset(Path.GetFileName(path), bytes);
            }
        }
        if (type == typeof(AudioClip))
        {
            string? file = Resolve(path, ClipExtensions, allowExact: false);
            if (file is null) return null;
            if (HasLinkOnTheWay(file))
            {
                Log.Error("Audio clip \"" + file + "\" could not be read: a folder on its way is a link.");
                return null;
            }
            AudioClip? clip = AudioClipLoader.LoadFile(file, Path.GetFileName(path), followLinks);
            return clip is null ? null : WithinBudget(file, clip);
        }
        return null;
    }

    public void List(string folder, Type type, List<string> paths)
    {
        string? dir = Inside(folder);
        if (dir is null || !Directory.Exists(dir)) return;
        // Other types, object included, get an empty list, so nothing is added for them.
        string[] exts = type == typeof(AudioClip) ? ClipExtensions : type == typeof(TextAsset) ? TextExtensions : [];
        foreach (string file in Directory.EnumerateFiles(dir))
        {
            string ext = Path.GetExtension(file).ToLowerInvariant();
            if (Array.IndexOf(exts, ext) < 0) continue;
            string name = Path.GetFileNameWithoutExtension(file);
            // a.xml and a.txt both add "folder/a"; Resources.LoadAll drops such duplicates.
            if (ResourcePath.IsSafe(name)) paths.Add(folder + "/" + name);
        }
    }

    string? Resolve(string path, string[] extensions, bool allowExact)
    {
        string? basePath = Inside(path);
        if (basePath is null) return null;
        if (allowExact && Present(basePath)) return basePath;
        foreach (string ext in extensions)
        {
            string candidate = basePath + ext;
            if (Present(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The clip, or null (one line in the log) when it would take the folder's clips past their decoded budget.</summary>
    AudioClip? WithinBudget(string file, AudioClip clip)
    {
        if (decodedBudget == long.MaxValue) return clip;
        long bytes = clip.data.LongLength * sizeof(float);
        lock (decodedByPath)
        {
            decodedByPath.TryGetValue(file, out long before);
            if (decodedBytes - before + bytes > decodedBudget)
            {
                Log.Warning("Audio clip \"" + file + "\" not used: the overrides' clips would take more than " + Megabytes(decodedBudget)
                    + " decoded (" + Megabytes(decodedBytes) + " in use, this one " + Megabytes(bytes) + "); the built-in sound plays instead.");
                return null;
            }
            decodedBytes += bytes - before;
            decodedByPath[file] = bytes;
        }
        return clip;
    }

    static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " MB";

    /// <summary>A file, or a link where one is (a dangling link too): it is found, and refused with a reason where it is read.</summary>
    static bool Present(string path) => File.Exists(path) || (!Directory.Exists(path) && new FileInfo(path).LinkTarget is not null);

    /// <summary>In a folder that follows no links, a folder between the root and the file that is a link (the file itself is checked where it is read).</summary>
    bool HasLinkOnTheWay(string file)
    {
        if (followLinks) return false;
        for (string? dir = Path.GetDirectoryName(file); dir is not null && dir.Length > root.Length; dir = Path.GetDirectoryName(dir))
        {
            try { if (new DirectoryInfo(dir).LinkTarget is not null) return true; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        }
        return false;
    }

    /// <summary>The full file path for a checked resource path, or null if it would leave the root.</summary>
    string? Inside(string path)
    {
        if (!ResourcePath.IsSafe(path)) return null;
        string full = Path.GetFullPath(Path.Combine(root, path));
        // The closing separator keeps root /data/res from matching /data/res2/x.
        string rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }
}

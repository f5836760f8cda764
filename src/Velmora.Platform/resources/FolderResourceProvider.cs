/*
 * Maps extension-less resource paths to files below one root folder and reads them as text assets
 * or audio clips. Load and List both send their path through Inside, which gives null for a
 * refused path; Load then has Resolve try the known extensions. The only state is the root, fixed
 * at construction, so each text load reads the disk again.
 */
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

    readonly string root;

    /// <summary>
    /// Made absolute because Inside compares it as a prefix of another absolute path.
    /// </summary>
    public FolderResourceProvider(string root) => this.root = Path.GetFullPath(root);

    public string Root => root;

    public object? Load(string path, Type type)
    {
        if (type == typeof(TextAsset) || type == typeof(object))
        {
            string? file = Resolve(path, TextExtensions, allowExact: true);
            if (file is not null)
            {
                // A file of exactly 16,777,216 bytes still loads.
                if (new FileInfo(file).Length > MAX_TEXT_BYTES)
                {
                    Log.Error("Resource \"" + file + "\" could not be read: the file is larger than " + MAX_TEXT_BYTES / (1024 * 1024) + " MB.");
                    return null;
                }
                return new TextAsset(Path.GetFileName(path), File.ReadAllBytes(file));
            }
        }
        if (type == typeof(AudioClip))
        {
            string? file = Resolve(path, ClipExtensions, allowExact: false);
            if (file is not null) return AudioClipLoader.LoadFile(file, Path.GetFileName(path));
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
        // The name as given wins over one with an added extension, so "Data/a.json" also works.
        if (allowExact && File.Exists(basePath)) return basePath;
        foreach (string ext in extensions)
        {
            string candidate = basePath + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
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

using System.Text;

namespace Velmora.Platform;

/// <summary>
/// Texts stored under keys, one file per key in the "store" folder of the user's data folder (its own
/// folder, so deleting everything never touches other files of a data folder the player chose). Every write goes to a
/// temporary file that is flushed to disk and then renamed over the old one, so a crash or power
/// cut leaves either the old document or the new one, never half of one.
/// </summary>
public static class KeyValueStore
{
    const string EXTENSION = ".txt";
    static readonly object gate = new();
    static readonly Dictionary<string, string> cache = new(StringComparer.Ordinal);
    static string? folder;

    /// <summary>Opens the temporary file of a write; tests swap it for a stream that fails.</summary>
    public static Func<string, Stream> OpenWrite { get; set; } = DefaultOpenWrite;

    /// <summary>The data folder; the platform default until <see cref="UseFolder"/> sets another.</summary>
    public static string Folder => folder ??= DefaultFolder();

    /// <summary>The folder that holds the key files.</summary>
    public static string StoreFolder => Path.Combine(Folder, "store");

    public static string DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "velmora");
        return Path.Combine(baseDir, "velmora-bass");
    }

    public static void UseFolder(string path)
    {
        lock (gate)
        {
            folder = Path.GetFullPath(path);
            cache.Clear();
            OpenWrite = DefaultOpenWrite;
        }
    }

    public static bool HasKey(string key) { lock (gate) return cache.ContainsKey(key) || File.Exists(FileFor(key)); }

    /// <summary>The text under the key, or the default when there is none or it cannot be read.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            if (cache.TryGetValue(key, out string? v)) return v;
            string file = FileFor(key);
            if (!File.Exists(file)) return defaultValue;
            try
            {
                string text = new UTF8Encoding(false, true).GetString(File.ReadAllBytes(file));
                cache[key] = text;
                return text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
            {
                Log.Error("Stored document \"" + key + "\" could not be read (" + e.Message + "); it was kept aside as " + SetAsideLocked(key));
                return defaultValue;
            }
        }
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key, ""), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0) =>
        float.TryParse(GetString(key, ""), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) ? v : defaultValue;

    public static void SetInt(string key, int value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public static void SetFloat(string key, float value) => SetString(key, value.ToString("R", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Stores the text and writes it to disk at once; false (and logged) when the write failed.</summary>
    public static bool SetString(string key, string value)
    {
        lock (gate)
        {
            string file = FileFor(key);
            string temp = file + ".tmp";
            try
            {
                Directory.CreateDirectory(StoreFolder);
                byte[] bytes = Encoding.UTF8.GetBytes(value);
                using (Stream s = OpenWrite(temp))
                {
                    s.Write(bytes, 0, bytes.Length);
                    if (s is FileStream fs) fs.Flush(true); else s.Flush();
                }
                File.Move(temp, file, overwrite: true);
                cache[key] = value;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { }
                Log.Error("Stored document \"" + key + "\" could not be written: " + e.Message);
                return false;
            }
        }
    }

    /// <summary>Every write is already on disk; kept for callers that flush after a change.</summary>
    public static void Save() { }

    public static void DeleteKey(string key)
    {
        lock (gate)
        {
            cache.Remove(key);
            try { File.Delete(FileFor(key)); }
            catch (IOException e) { Log.Error("Stored document \"" + key + "\" could not be deleted: " + e.Message); }
        }
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            cache.Clear();
            if (!Directory.Exists(StoreFolder)) return;
            foreach (string f in Directory.EnumerateFiles(StoreFolder, "*" + EXTENSION))
            {
                try { File.Delete(f); } catch (IOException e) { Log.Error("Stored document could not be deleted: " + e.Message); }
            }
        }
    }

    /// <summary>Renames the key's file with a ".bad" suffix (never overwriting an earlier one) and forgets the key.</summary>
    public static string? SetAside(string key) { lock (gate) return SetAsideLocked(key); }

    static string? SetAsideLocked(string key)
    {
        cache.Remove(key);
        string file = FileFor(key);
        if (!File.Exists(file)) return null;
        string target = file + ".bad";
        for (int i = 2; File.Exists(target); i++) target = file + "." + i + ".bad";
        try { File.Move(file, target); return Path.GetFileName(target); }
        catch (IOException e) { Log.Error("Stored document \"" + key + "\" could not be kept aside: " + e.Message); return null; }
    }

    /// <summary>The file of a key; characters outside [A-Za-z0-9_.-] are escaped so a key cannot name a path.</summary>
    public static string FileFor(string key)
    {
        var sb = new StringBuilder(key.Length + 8);
        foreach (char ch in key)
        {
            if (char.IsAsciiLetterOrDigit(ch) || ch == '_' || ch == '-' || (ch == '.' && sb.Length > 0)) sb.Append(ch);
            else sb.Append('%').Append(((int)ch).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }
        if (sb.Length == 0) sb.Append("%empty");
        return Path.Combine(StoreFolder, sb + EXTENSION);
    }

    static Stream DefaultOpenWrite(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);
}

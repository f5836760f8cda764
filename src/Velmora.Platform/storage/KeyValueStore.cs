using System.Text;

namespace Velmora.Platform;

/// <summary>
/// Texts stored under keys, one file per key in the "store" folder of the user's data folder (its own
/// folder, so deleting everything never touches other files of a data folder the player chose). Every write goes to a
/// temporary file that is flushed to disk and then renamed over the old one, so a crash or power
/// cut leaves either the old document or the new one, never half of one. A write may also be queued to a
/// worker (<see cref="SetStringSoon"/>): queued and direct writes of a key land in the order they were asked for.
/// </summary>
public static class KeyValueStore
{
    const string EXTENSION = ".txt";
    const string TEMP_SUFFIX = ".tmp";

    /// <summary>The largest stored text read; a bigger file is kept aside unread.</summary>
    public const long MAX_VALUE_BYTES = 8L * 1024 * 1024;

    /// <summary>How many set-aside copies of one key are kept; older ones are removed.</summary>
    public const int KEPT_BAD_COPIES = 3;

    static readonly object gate = new();
    static readonly Dictionary<string, string> cache = new(StringComparer.Ordinal);
    static string? folder;
    // Every change of a key's file (a write, a delete, a set-aside) takes the key's next number; a queued write
    // whose number is no longer the key's newest was overtaken and is dropped. A folder change counts for all.
    static readonly Dictionary<string, long> changes = new(StringComparer.Ordinal);
    static long changeCount;
    static long folderChange;
    static Task queued = Task.CompletedTask;

    /// <summary>Opens the temporary file of a write; tests swap it for a stream that fails.</summary>
    internal static Func<string, Stream> OpenWrite { get; set; } = DefaultOpenWrite;

    /// <summary>Flushes a folder's entries to disk after a rename; tests swap it to watch the calls.</summary>
    internal static Func<string, bool> FlushFolder { get; set; } = FolderFlush.Flush;

    /// <summary>The data folder; the platform default until <see cref="UseFolder"/> sets another.</summary>
    public static string Folder => folder ??= DefaultFolder();

    /// <summary>The folder that holds the key files.</summary>
    public static string StoreFolder => Path.Combine(Folder, "store");

    /// <summary>The user's data folder for this program (XDG data home, local application data, or the temporary folder).</summary>
    public static string DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "velmora");
        return Path.Combine(baseDir, "velmora-bass");
    }

    /// <summary>
    /// Uses the folder from now on and removes the temporary files a crashed write left there (the program holds
    /// its data folder alone, see <see cref="DataFolderLock"/>, so no other copy is writing them).
    /// </summary>
    public static void UseFolder(string path)
    {
        // What was queued for the old folder lands there first.
        WaitForWrites();
        lock (gate)
        {
            folderChange = ++changeCount;
            folder = Path.GetFullPath(path);
            cache.Clear();
            OpenWrite = DefaultOpenWrite;
            FlushFolder = FolderFlush.Flush;
            BeforeQueuedWrite = null;
            RemoveStaleTemporaryFiles();
        }
    }

    /// <summary>True when a text is stored under the key, even one not read yet.</summary>
    public static bool HasKey(string key) { lock (gate) return cache.ContainsKey(key) || File.Exists(FileFor(key)); }

    /// <summary>The text under the key, or the default when there is none or it cannot be read (logged once).</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        StoredText read = Read(key);
        if (read.State == StoredState.KeptAside) Log.Error("Stored document \"" + key + "\" " + read.Problem);
        return read.State == StoredState.Found ? read.Text : defaultValue;
    }

    /// <summary>
    /// The text under the key without logging: found, missing, or unreadable and kept aside (a file that is
    /// not text, too large, or a folder in the key's place) with the reason, for the caller to report once.
    /// </summary>
    public static StoredText Read(string key)
    {
        lock (gate)
        {
            if (cache.TryGetValue(key, out string? v)) return new StoredText(StoredState.Found, v, null);
            string file = FileFor(key);
            if (Directory.Exists(file)) return KeptAside(key, "is a folder, not a file");
            if (!File.Exists(file)) return new StoredText(StoredState.Missing, "", null);
            try
            {
                // A pipe would hang the start and a device never ends: only a regular file is read, and no more than the cap.
                if (SafeFile.Check(file, followLinks: true) is string special) return KeptAside(key, "could not be read (" + special + ")");
                long length = new FileInfo(file).Length;
                if (length > MAX_VALUE_BYTES) return KeptAside(key, "is larger than " + MAX_VALUE_BYTES / (1024 * 1024) + " MB");
                byte[] bytes = SafeFile.ReadAll(file, MAX_VALUE_BYTES, followLinks: true, out string? problem)
                    ?? throw new IOException(problem);
                string text = Decode(bytes);
                cache[key] = text;
                return new StoredText(StoredState.Found, text, null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
            {
                return KeptAside(key, "could not be read (" + e.Message + ")");
            }
        }
    }

    static StoredText KeptAside(string key, string reason)
    {
        string? aside = SetAsideLocked(key);
        return new StoredText(StoredState.KeptAside, "", reason + (aside is null ? "" : "; it was kept aside as " + aside));
    }

    /// <summary>UTF-8, with or without a byte-order mark as editors save it; UTF-16 and UTF-32 by their marks.</summary>
    static string Decode(byte[] b)
    {
        if (b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF) return new UTF8Encoding(false, true).GetString(b, 3, b.Length - 3);
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xFE && b[2] == 0 && b[3] == 0) return new UTF32Encoding(false, false, true).GetString(b, 4, b.Length - 4);
        if (b.Length >= 4 && b[0] == 0 && b[1] == 0 && b[2] == 0xFE && b[3] == 0xFF) return new UTF32Encoding(true, false, true).GetString(b, 4, b.Length - 4);
        if (b.Length >= 2 && b[0] == 0xFF && b[1] == 0xFE) return new UnicodeEncoding(false, false, true).GetString(b, 2, b.Length - 2);
        if (b.Length >= 2 && b[0] == 0xFE && b[1] == 0xFF) return new UnicodeEncoding(true, false, true).GetString(b, 2, b.Length - 2);
        return new UTF8Encoding(false, true).GetString(b);
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key, ""), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0) =>
        float.TryParse(GetString(key, ""), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) ? v : defaultValue;

    public static void SetInt(string key, int value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public static void SetFloat(string key, float value) => SetString(key, value.ToString("R", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Stores the text and writes it to disk at once; false (and logged once) when the write failed.</summary>
    public static bool SetString(string key, string value)
    {
        lock (gate)
        {
            Changed(key);
            return WriteLocked(key, value);
        }
    }

    /// <summary>
    /// Stores the text now (reads see it at once) and writes it to disk on a worker, as durably as
    /// <see cref="SetString"/>; a later write or delete of the key is never overtaken by it. A failed write is
    /// logged. <see cref="WaitForWrites"/> returns once every queued write is on disk.
    /// </summary>
    public static void SetStringSoon(string key, string value)
    {
        lock (gate)
        {
            long change = Changed(key);
            long inFolder = folderChange;
            cache[key] = value;
            queued = queued.ContinueWith(_ => WriteQueued(key, value, change, inFolder), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Called on the worker before a queued write takes the store; tests hold it there.</summary>
    internal static Action? BeforeQueuedWrite { get; set; }

    static void WriteQueued(string key, string value, long change, long inFolder)
    {
        try
        {
            BeforeQueuedWrite?.Invoke();
            lock (gate)
            {
                if (folderChange != inFolder || !changes.TryGetValue(key, out long newest) || newest != change) return;
                // A failed write leaves the old document: reads then give what is on disk, not what was lost.
                if (!WriteLocked(key, value)) cache.Remove(key);
            }
        }
        catch (Exception e)
        {
            // Nothing may stop the writes queued after this one.
            Log.Error("Stored document \"" + key + "\" could not be written: " + e.Message);
        }
    }

    /// <summary>Returns once every write queued so far is on disk (or has failed and been logged).</summary>
    public static void WaitForWrites()
    {
        Task last;
        lock (gate) last = queued;
        last.Wait();
    }

    static long Changed(string key)
    {
        long change = ++changeCount;
        changes[key] = change;
        return change;
    }

    static bool WriteLocked(string key, string value)
    {
        string file = FileFor(key);
        // Named by the process: a copy that reached the folder anyway (a tool, a lost lock) never writes into this one's file.
        string temp = file + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + TEMP_SUFFIX;
        try
        {
            Directory.CreateDirectory(StoreFolder);
            if (Directory.Exists(file))
            {
                string? aside = SetAsideLocked(key);
                Log.Warning("Stored document \"" + key + "\" was a folder" + (aside is null ? "" : "; it was kept aside as " + aside));
            }
            byte[] bytes = Encoding.UTF8.GetBytes(value);
            using (Stream s = OpenWrite(temp))
            {
                s.Write(bytes, 0, bytes.Length);
                if (s is FileStream fs) fs.Flush(true); else s.Flush();
            }
            File.Move(temp, file, overwrite: true);
            // The rename itself lives in the folder: without this a power cut may still undo it.
            FlushFolder(StoreFolder);
            cache[key] = value;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            Log.Error("Stored document \"" + key + "\" could not be written: " + e.Message);
            return false;
        }
    }

    /// <summary>Returns once every write, queued ones too, is on disk.</summary>
    public static void Save() => WaitForWrites();

    /// <summary>Removes the key and its file; its kept-aside copies stay.</summary>
    public static void DeleteKey(string key)
    {
        lock (gate)
        {
            Changed(key);
            cache.Remove(key);
            try { File.Delete(FileFor(key)); }
            catch (IOException e) { Log.Error("Stored document \"" + key + "\" could not be deleted: " + e.Message); }
        }
    }

    /// <summary>Removes every stored key and its file.</summary>
    public static void DeleteAll()
    {
        lock (gate)
        {
            folderChange = ++changeCount;
            cache.Clear();
            if (!Directory.Exists(StoreFolder)) return;
            foreach (string f in Directory.EnumerateFiles(StoreFolder, "*" + EXTENSION))
            {
                try { File.Delete(f); } catch (IOException e) { Log.Error("Stored document could not be deleted: " + e.Message); }
            }
        }
    }

    /// <summary>
    /// Renames the key's file (or folder) with a ".bad" suffix, never overwriting an earlier copy, keeps the
    /// newest <see cref="KEPT_BAD_COPIES"/> copies and forgets the key. The new copy's name, or null.
    /// </summary>
    public static string? SetAside(string key) { lock (gate) return SetAsideLocked(key); }

    static string? SetAsideLocked(string key)
    {
        Changed(key);
        cache.Remove(key);
        string file = FileFor(key);
        bool isFolder = Directory.Exists(file);
        if (!isFolder && !File.Exists(file)) return null;
        List<(int n, string path)> copies = BadCopies(file);
        int next = copies.Count == 0 ? 1 : copies[^1].n + 1;
        string target = next == 1 ? file + ".bad" : file + "." + next + ".bad";
        try
        {
            if (isFolder) Directory.Move(file, target); else File.Move(file, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Stored document \"" + key + "\" could not be kept aside: " + e.Message);
            return null;
        }
        copies.Add((next, target));
        for (int i = 0; i < copies.Count - KEPT_BAD_COPIES; i++)
        {
            try
            {
                if (Directory.Exists(copies[i].path)) Directory.Delete(copies[i].path, recursive: true);
                else File.Delete(copies[i].path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return Path.GetFileName(target);
    }

    /// <summary>The set-aside copies of a key's file ("X.txt.bad" is 1, "X.txt.N.bad" is N), oldest first.</summary>
    static List<(int n, string path)> BadCopies(string file)
    {
        var found = new List<(int, string)>();
        string name = Path.GetFileName(file);
        if (!Directory.Exists(StoreFolder)) return found;
        foreach (string entry in Directory.EnumerateFileSystemEntries(StoreFolder, name + ".*bad"))
        {
            string rest = Path.GetFileName(entry).Substring(name.Length);
            if (rest == ".bad") found.Add((1, entry));
            else if (rest.StartsWith('.') && rest.EndsWith(".bad", StringComparison.Ordinal)
                && int.TryParse(rest.AsSpan(1, rest.Length - 5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
                found.Add((n, entry));
        }
        found.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return found;
    }

    /// <summary>A write that died before its rename leaves a temporary file; the document it was for is intact.</summary>
    static void RemoveStaleTemporaryFiles()
    {
        string store = StoreFolder;
        if (!Directory.Exists(store)) return;
        try
        {
            foreach (string f in Directory.EnumerateFiles(store, "*" + EXTENSION + "*" + TEMP_SUFFIX))
            {
                if (!IsTemporaryName(Path.GetFileName(f))) continue;
                try { File.Delete(f); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>"X.txt.tmp" (older builds) or "X.txt.PID.tmp".</summary>
    static bool IsTemporaryName(string name)
    {
        if (!name.EndsWith(TEMP_SUFFIX, StringComparison.Ordinal)) return false;
        string rest = name[..^TEMP_SUFFIX.Length];
        if (rest.EndsWith(EXTENSION, StringComparison.Ordinal)) return true;
        int dot = rest.LastIndexOf('.');
        string digits = dot < 0 ? "" : rest[(dot + 1)..];
        return digits.Length > 0 && digits.All(char.IsAsciiDigit) && rest[..dot].EndsWith(EXTENSION, StringComparison.Ordinal);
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

namespace Velmora.Content;

/// <summary>Writes every generated clip as DIR/&lt;path&gt;.wav and every generated file as DIR/&lt;path&gt;.</summary>
public static class ContentExporter
{
    /// <summary>
    /// Exports everything (or what <paramref name="include"/> takes, by resource path); <paramref name="progress"/> gets
    /// (done, total, path) after each file. Returns the count written.
    /// </summary>
    public static int ExportAll(string dir, Action<int, int, string>? progress, Func<string, bool>? include = null)
    {
        IReadOnlyList<string> clipPaths = include is null ? GeneratedContent.AllClipPaths : GeneratedContent.AllClipPaths.Where(include).ToList();
        IReadOnlyList<string> binaryPaths = include is null ? GeneratedContent.AllBinaryPaths : GeneratedContent.AllBinaryPaths.Where(include).ToList();
        int total = clipPaths.Count + binaryPaths.Count;
        int done = 0, written = 0;
        foreach (string path in clipPaths)
        {
            if (GeneratedContent.TryGetClip(path, out GeneratedClip? clip))
            {
                using FileStream file = Create(dir, path + ".wav");
                WavWriter.Write(file, clip!);
                written++;
            }
            done++;
            progress?.Invoke(done, total, path);
        }
        foreach (string path in binaryPaths)
        {
            if (GeneratedContent.TryGetBinary(path, out byte[]? data))
            {
                using FileStream file = Create(dir, path);
                file.Write(data!);
                written++;
            }
            done++;
            progress?.Invoke(done, total, path);
        }
        return written;
    }

    static FileStream Create(string dir, string relative)
    {
        string full = Path.Combine(dir, relative.Replace('/', Path.DirectorySeparatorChar));
        // Opening a file does not create its folders, so they are made first; an existing file is
        // overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None);
    }
}

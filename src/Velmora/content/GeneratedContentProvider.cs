using Velmora.Platform;

namespace Velmora.Content;

/// <summary>Serves the synthesized recordings and charts as if they were shipped files.</summary>
public sealed class GeneratedContentProvider : IResourceProvider
{
    long sampleReads;

    /// <summary>How many of the clips this provider gave out have had their samples asked for.</summary>
    internal long SampleReads => Interlocked.Read(ref sampleReads);

    public object? Load(string path, Type type)
    {
        if (type == typeof(AudioClip))
        {
            // A clip whose shape is known is given out at once and reads its samples when it is first played.
            if (GeneratedContent.TryGetShape(path, out ClipShape shape))
                return new AudioClip(LastSegment(path), shape.Channels, shape.SampleRate, shape.Frames, () => ReadSamples(path, shape));
            if (!GeneratedContent.TryGetClip(path, out GeneratedClip? clip) || clip is null) return null;
            return ToAudioClip(clip, path);
        }
        if (type == typeof(TextAsset) || type == typeof(object))
        {
            if (GeneratedContent.TryGetBinary(path, out byte[]? data) && data is not null)
                return new TextAsset(LastSegment(path), data);
        }
        return null;
    }

    public void List(string folder, Type type, List<string> paths)
    {
        if (type != typeof(AudioClip)) return;
        IReadOnlyList<string> found = GeneratedContent.ListClips(folder);
        List<string>? missing = null;
        for (int i = 0; i < found.Count; i++)
            if (!GeneratedContent.TryGetShape(found[i], out _)) (missing ??= new()).Add(found[i]);
        // A folder about to be loaded whole (a note package) on a first run: its clips are made on all cores at once.
        if (missing is not null) Parallel.For(0, missing.Count, i => GeneratedContent.TryGetClip(missing[i], out _));
        paths.AddRange(found);
    }

    float[]? ReadSamples(string path, ClipShape shape)
    {
        Interlocked.Increment(ref sampleReads);
        if (!GeneratedContent.TryGetClip(path, out GeneratedClip? clip) || clip is null) return null;
        // Made again since its shape was read and now of another layout: the mixer would misread it.
        return clip.Channels == shape.Channels ? clip.Samples : null;
    }

    static AudioClip ToAudioClip(GeneratedClip clip, string path) =>
        new(LastSegment(path), clip.Samples, clip.Channels, clip.SampleRate);

    static string LastSegment(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}

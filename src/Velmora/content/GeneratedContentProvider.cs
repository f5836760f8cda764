using Velmora.Platform;

namespace Velmora.Content;

/// <summary>Serves the synthesized recordings and charts as if they were shipped files.</summary>
public sealed class GeneratedContentProvider : IResourceProvider
{
    public object? Load(string path, Type type)
    {
        if (type == typeof(AudioClip))
        {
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
        // A folder is about to be loaded whole (a note package): make its clips on all cores at once.
        Parallel.For(0, found.Count, i => GeneratedContent.TryGetClip(found[i], out _));
        paths.AddRange(found);
    }

    static AudioClip ToAudioClip(GeneratedClip clip, string path) =>
        new(LastSegment(path), clip.Samples, clip.Channels, clip.SampleRate);

    static string LastSegment(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}

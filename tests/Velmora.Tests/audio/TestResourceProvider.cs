using Velmora.Platform;

namespace Velmora.Tests.Audio;

/// <summary>Serves clips and files made by a test, ahead of every other provider.</summary>
sealed class TestResourceProvider : IResourceProvider
{
    readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);

    public static TestResourceProvider Install()
    {
        var provider = new TestResourceProvider();
        Resources.InsertProvider(0, provider);
        return provider;
    }

    /// <summary>A mono clip at 48 kHz whose samples all hold <paramref name="level"/>, so mixes show which clip sounds.</summary>
    public AudioClip AddClip(string path, float seconds = 0.25f, float level = 0.5f)
    {
        var data = new float[(int)(seconds * 48000)];
        Array.Fill(data, level);
        var clip = new AudioClip(path[(path.LastIndexOf('/') + 1)..], data, 1, 48000);
        assets[path] = clip;
        return clip;
    }

    /// <summary>A template served for this test only (registrations would outlive it).</summary>
    public void AddTemplate(string path, Func<GameObject> factory) => assets[path] = Templates.Build(factory);

    public void AddFile(string path, byte[] bytes) => assets[path] = new TextAsset(path[(path.LastIndexOf('/') + 1)..], bytes);

    public object? Load(string path, Type type) =>
        assets.TryGetValue(path, out object? asset) && type.IsInstanceOfType(asset) ? asset : null;

    public void List(string folder, Type type, List<string> paths)
    {
        string prefix = folder + "/";
        foreach ((string path, object asset) in assets)
            if (path.StartsWith(prefix, StringComparison.Ordinal) && path.IndexOf('/', prefix.Length) < 0 && type.IsInstanceOfType(asset))
                paths.Add(path);
    }
}

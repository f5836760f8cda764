namespace Velmora.Platform;

/// <summary>One place resources come from: the user's override folder, the shipped assets, generated content.</summary>
public interface IResourceProvider
{
    /// <summary>The asset of that type at the checked path (no extension, '/'-separated), or null.</summary>
    object? Load(string path, Type type);

    /// <summary>Adds the paths of the assets of that type directly inside the folder.</summary>
    void List(string folder, Type type, List<string> paths);
}

/*
 * Answers sprite requests by splitting a path into atlas and picture name and drawing that
 * background through GameViewArt; List gives the paths that Load accepts.
 */
using Velmora.GuitarGame.UI;
using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>Serves the drawn song backgrounds as the sprites of "Textures/" + atlas name.</summary>
public sealed class GameBackgroundsProvider : IResourceProvider
{
    const string ROOT = "Textures/";

    public object? Load(string path, Type type)
    {
        if (type != typeof(Sprite) && type != typeof(object)) return null;
        if (!path.StartsWith(ROOT, StringComparison.Ordinal)) return null;
        int slash = path.LastIndexOf('/');
        // The atlas name must not be empty. "Textures/rock/a" has its last slash at 13, past the
        // root's 9 characters, giving "rock" and "a"; "Textures/a" has it at 8 and gives null.
        if (slash <= ROOT.Length) return null;
        return GameViewArt.CreateBackground(path.Substring(ROOT.Length, slash - ROOT.Length), path.Substring(slash + 1));
    }

    public void List(string folder, Type type, List<string> paths)
    {
        if (type != typeof(Sprite) || !folder.StartsWith(ROOT, StringComparison.Ordinal)) return;
        if (!GameViewArt.BackgroundAtlases.TryGetValue(folder.Substring(ROOT.Length), out string[]? names)) return;
        for (int i = 0; i < names.Length; i++) paths.Add(folder + "/" + names[i]);
    }
}

using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>The key layers of the GUI's open parts: what a sheet, and what a modal pop-up or overlay, takes from the screen under it.</summary>
public static class KeyLayers
{
    /// <summary>A sheet over a playing screen takes the keys that move and press (the letters still play below).</summary>
    public static KeyLayer Sheet(GameObject root)
    {
        KeyLayer layer = Of(root);
        layer.Take(KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.Return, KeyCode.Space,
            KeyCode.PageUp, KeyCode.PageDown, KeyCode.Home, KeyCode.End);
        return layer;
    }

    /// <summary>A modal part takes every key but the back key, the help and full screen.</summary>
    public static KeyLayer Modal(GameObject root)
    {
        KeyLayer layer = Of(root);
        layer.takesAllKeys = true;
        foreach (KeyCode k in (ReadOnlySpan<KeyCode>)[KeyCode.Escape, KeyCode.F1, KeyCode.F11])
            if (!layer.passes.Contains(k)) layer.passes.Add(k);
        return layer;
    }

    static KeyLayer Of(GameObject root) => root.GetComponent<KeyLayer>() ?? root.AddComponent<KeyLayer>();
}

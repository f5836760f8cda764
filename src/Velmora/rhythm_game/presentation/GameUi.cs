/*
 * Builds canvas elements in code: each builder creates a game object under a parent and adds the
 * components that draw it or take its clicks. All of them start from Node, directly or through
 * Picture, so positions are local to the parent. The button builders stack a face, its children, a
 * collider and a GameButton, then attach the click handler. No state is kept between calls.
 */
using Velmora.GuitarGame.Game;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.GuitarGame.UI;

/// <summary>Small builders for the game's canvas elements: pictures, texts and buttons in canvas units.</summary>
public static class GameUi
{
    public static GameObject Node(Transform parent, string name, Vector2 position, bool active = true)
    {
        var go = new GameObject(name);
        // Parented first without keeping the world position, so the position set next counts from
        // the parent's origin.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(position.x, position.y, 0f);
        if (!active) go.SetActive(false);
        return go;
    }

    public static Image Picture(Transform parent, string name, Vector2 position, Vector2 size, Sprite? sprite, Color color)
    {
        Image image = Node(parent, name, position).AddComponent<Image>();
        image.sprite = sprite;
        image.size = size;
        image.color = color;
        return image;
    }

    /// <summary>A rounded panel drawn at its pixel size, so its corners stay round.</summary>
    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Color fill, Color edge, int radius = 28)
    {
        // Fill and edge are drawn into the sprite, so the Image colour stays white. Fractions are
        // cut for the sprite only: a width of 300.6 gives 300 pixels on an Image still 300.6 wide.
        Sprite s = GuiArt.Rounded("game-panel" + fill + edge, (int)size.x, (int)size.y, radius, fill, edge);
        return Picture(parent, name, position, size, s, Color.white);
    }

    public static TextRenderer Text(Transform parent, string name, Vector2 position, string text, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        TextRenderer t = Node(parent, name, position).AddComponent<TextRenderer>();
        t.text = text;
        t.characterSize = size;
        t.color = color;
        t.anchor = anchor;
        return t;
    }

    /// <summary>A button: a face, an optional symbol and an optional caption under the face.</summary>
    public static GameButton Button(Transform parent, string name, Vector2 position, Vector2 size, Sprite face, Sprite? symbol, string? caption, Action? onClick = null)
    {
        GameObject go = Node(parent, name, position);
        Image bg = go.AddComponent<Image>();
        bg.sprite = face;
        bg.size = size;
        if (symbol is not null) Picture(go.transform, "Symbol", Vector2.zero, size * 0.62f, symbol, Color.white);
        // Centred 22 units below the face's lower edge: a face 200 high puts it at y = -122.
        if (caption is not null) Text(go.transform, "Caption", new Vector2(0f, -size.y * 0.5f - 22f), caption, 26f, GameViewArt.Label);
        // The collider matches the face, so the caption below lies outside it.
        go.AddComponent<BoxCollider2D>().size = size;
        GameButton button = go.AddComponent<GameButton>();
        if (onClick is not null) button.onClick.Add(onClick);
        return button;
    }

    /// <summary>A wide text button on a rounded face.</summary>
    public static GameButton TextButton(Transform parent, string name, Vector2 position, Vector2 size, string label, Color fill, Action? onClick = null)
    {
        GameObject go = Node(parent, name, position);
        Image bg = go.AddComponent<Image>();
        // A radius of half the height makes the ends semicircles: a button 96 high gets 48.
        bg.sprite = GuiArt.Rounded("game-btn" + fill, (int)size.x, (int)size.y, (int)(size.y * 0.5f), fill, new Color(1f, 1f, 1f, 0.55f));
        bg.size = size;
        Text(go.transform, "Label", Vector2.zero, label, size.y * 0.42f, GameViewArt.Label);
        go.AddComponent<BoxCollider2D>().size = size;
        GameButton button = go.AddComponent<GameButton>();
        if (onClick is not null) button.onClick.Add(onClick);
        return button;
    }
}

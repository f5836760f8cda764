using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Tests.Gui;

/// <summary>Buttons built as a scene builds them, with a sprite per state, and the hits gestures hand over.</summary>
internal static class ButtonFixture
{
    public static readonly Sprite Normal = MakeSprite("normal");
    public static readonly Sprite Pressed = MakeSprite("pressed");
    public static readonly Sprite Disabled = MakeSprite("disabled");

    public static T Make<T>(string name = "Button", Transform? parent = null, bool withIcons = true) where T : UIBaseButton, new()
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localScale = new Vector3(2f, 2f, 1f);
        go.AddComponent<SpriteRenderer>().sprite = Normal;
        go.AddComponent<BoxCollider2D>();
        go.AddComponent<PressGesture>();
        go.AddComponent<ReleaseGesture>();
        go.AddComponent<PanGesture>();
        T button = go.AddComponent<T>();
        if (withIcons)
        {
            button.enabledIcon = Pressed;
            button.disableIcon = Disabled;
        }
        return button;
    }

    /// <summary>A hit on the button's own touch area.</summary>
    public static RaycastHit2D On(UIBaseButton button) => new() { collider = button.GetComponent<BoxCollider2D>() };

    /// <summary>A release where no touch area is.</summary>
    public static RaycastHit2D Nowhere => default;

    static Sprite MakeSprite(string name)
    {
        var t = new Texture2D(2, 2, name);
        return Sprite.Create(t, 100f, name);
    }
}

using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>The press look of a lane button: its icon shrinks a little while held.</summary>
public class StringButton : Component
{
    public static readonly Vector3 NORMAL_SCALE = new(1f, 1f, 1f);
    public static readonly Vector3 PRESSED_SCALE = new(0.9f, 0.9f, 1f);

    public Transform? icon;
    /// <summary>A ring of the lane colour that lights while the button is held.</summary>
    public SpriteRenderer? pressGlow;

    public bool IsPressed { get; private set; }

    public void SetPressed(bool pressed)
    {
        IsPressed = pressed;
        if (icon is not null) icon.localScale = pressed ? PRESSED_SCALE : NORMAL_SCALE;
        if (pressGlow is not null) pressGlow.enabled = pressed;
    }
}

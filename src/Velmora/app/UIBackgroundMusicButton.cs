using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>The backing-track switch: lit in <see cref="activeColor"/> while on, and it tells who listens.</summary>
public class UIBackgroundMusicButton : UIButtonState
{
    public delegate void BackgroundMusicAction(bool value);

    public static event BackgroundMusicAction? OnClicked;

    public Color activeColor = GuiArt.BUTTON_PRESSED;

    /// <summary>The press has already flipped the state: the colour and the event follow the new one.</summary>
    public override void ButtonClick()
    {
        bool on = _currentState == BUTTON_STATE.ENABLE;
        if (SpriteRenderer is { } sr) sr.color = on ? activeColor : Color.white;
        base.ButtonClick();
        OnClicked?.Invoke(on);
    }
}

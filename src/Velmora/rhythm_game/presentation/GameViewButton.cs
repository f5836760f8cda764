using Velmora.VelmoraGUI;

namespace Velmora.GuitarGame.UI;

/// <summary>A button of the game's notices that calls its action when clicked, with the interface click.</summary>
public class GameViewButton : UIButtonClick
{
    public Action? onClick;

    public override void ButtonClick()
    {
        base.ButtonClick();
        AudioUtils.Existing?.PlayBtnClickSound();
        onClick?.Invoke();
    }
}

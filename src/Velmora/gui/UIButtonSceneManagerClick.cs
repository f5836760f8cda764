using Velmora.Guitar;

namespace Velmora.VelmoraGUI;

/// <summary>A push button whose click goes to the scene's GUI manager, whatever its state.</summary>
public class UIButtonSceneManagerClick : UIButtonClick
{
    protected GUISceneManager? guiSceneManager;

    protected override void OnEnable()
    {
        base.OnEnable();
        guiSceneManager = GameManager.Instance?.GuiInstance;
    }

    public override void ButtonClick()
    {
        if (IsAlive(guiSceneManager)) guiSceneManager!.UIButtonTouchHandler(this);
    }
}

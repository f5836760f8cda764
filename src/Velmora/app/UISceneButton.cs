using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>A button that names the scene it opens (a menu entry: another mode, a side screen).</summary>
public class UISceneButton : UIButtonSceneManagerClick
{
    public GameManager.Scenes scene = GameManager.Scenes.SplashScreenScene;
}

using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>A stand-in scene's button that names the scene it opens.</summary>
public class PlaceholderSceneButton : UIButtonSceneManagerClick
{
    public GameManager.Scenes scene = GameManager.Scenes.SplashScreenScene;
}

using Velmora.Platform;
using Velmora.Utils.Localization;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>The way between the two playing modes: in Solo mode it leads to the riff player, there back to Solo.</summary>
public class PlayModeButton : UIButtonSceneManagerClick
{
    public Sprite? soloModeSprite;
    public Sprite? chordModeSprite;
    public LocalizedString soloModeString = new("SoloMode", "Solo mode");
    public LocalizedString chordModeString = new("ChordMode", "Chord mode");
    public LocalizedString riffPlayerString = new("RiffPlayer", "Riff player");
    public GameManager.Scenes sceneToLoad = GameManager.Scenes.RiffPlayerScene;
    public TextRenderer? title;

    protected override void Start()
    {
        base.Start();
        title ??= GetComponentInChildren<TextRenderer>(true);
        GameManager? manager = GameManager.Existing;
        if (manager is null) return;
        GameManager.Scenes mode = manager.CurrentScene;
        // A scene opened straight from the command line has not been through the app manager's scene change.
        if (mode != GameManager.Scenes.SoloModeScene && mode != GameManager.Scenes.RiffPlayerScene && SceneManager.GetActiveScene().name == SoloModeScene.NAME)
            mode = GameManager.Scenes.SoloModeScene;
        if (mode == GameManager.Scenes.SoloModeScene) Show(chordModeSprite, riffPlayerString, GameManager.Scenes.RiffPlayerScene);
        else if (mode == GameManager.Scenes.RiffPlayerScene) Show(soloModeSprite, soloModeString, GameManager.Scenes.SoloModeScene);
    }

    void Show(Sprite? icon, LocalizedString text, GameManager.Scenes scene)
    {
        if (icon is not null && ChildSpriteRenderer() is { } child) child.sprite = icon;
        text.Load();
        if (title is not null) title.text = text.Text;
        sceneToLoad = scene;
    }
}

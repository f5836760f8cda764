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
        if (manager.CurrentScene == GameManager.Scenes.SoloModeScene) Show(chordModeSprite, riffPlayerString, GameManager.Scenes.RiffPlayerScene);
        else if (manager.CurrentScene == GameManager.Scenes.RiffPlayerScene) Show(soloModeSprite, soloModeString, GameManager.Scenes.SoloModeScene);
    }

    void Show(Sprite? icon, LocalizedString text, GameManager.Scenes scene)
    {
        if (icon is not null && ChildSpriteRenderer() is { } child) child.sprite = icon;
        text.Load();
        if (title is not null) title.text = text.Text;
        sceneToLoad = scene;
    }
}

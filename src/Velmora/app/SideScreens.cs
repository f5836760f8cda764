using Velmora.Platform;
using Velmora.Utils;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>What the credits and more-apps screens share: the stage, the title, the back button in the top left corner.</summary>
public static class SideScreens
{
    public const int ORDER = 20;
    public const float TEXT = 0.28f;

    /// <summary>The camera, a stage that covers any view, the strings motif and the title; returns the screen's root.</summary>
    public static Transform Stage(string title)
    {
        ShellStage.MainCamera(ShellStage.STAGE_BOTTOM);
        var root = new GameObject("Screen");
        SpriteRenderer stage = ShellStage.Stage();
        stage.gameObject.AddComponent<ScaleSpriteToFillCamera>();
        ShellStage.Strings(root.transform, -4.2f, 0.22f, 12f, ShellStage.LAYER_STAGE, 0, 0.25f);
        GuiWidgets.Label(root.transform, "Title", title, new Vector3(0f, 4.1f, 0f), 0.62f, new Color(0.97f, 0.94f, 0.86f, 1f), ORDER);
        root.AddComponent<UIEscapeAction>();
        return root.transform;
    }

    /// <summary>"Back" in the top left corner of any view.</summary>
    public static void BackButton(Transform parent)
    {
        UIButtonClick back = GuiWidgets.Button<UIButtonClick>(parent, "UIBackButton", "< Back", Vector3.zero, new Vector2(1.9f, 0.7f), ORDER + 5);
        back.gameObject.SetActive(false);
        ScreenRelativePosition place = back.gameObject.AddComponent<ScreenRelativePosition>();
        place.horizontalEdge = ScreenRelativePosition.HorizontalEdge.TOP;
        place.horizontalMargin = 0.25f;
        place.verticalEdge = ScreenRelativePosition.VerticalEdge.LEFT;
        place.verticalMargin = 0.25f;
        place.renderer = back.gameObject.GetComponent<SpriteRenderer>();
        back.gameObject.SetActive(true);
    }
}

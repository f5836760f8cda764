using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The more-apps screen: a page of cards, one per application listed in the shipped links file, each a
/// button named as the file names it. Laid out inside 12.4 units across, so a 4:3 view shows all of it.
/// </summary>
public static class MoreAppsScene
{
    public const string NAME = nameof(GameManager.Scenes.MoreAppsScene);
    const float CARD_W = 6f, CARD_H = 2.15f, GAP = 0.3f;
    const int MAX_CARDS = 6;

    public static void RegisterTemplates() => Templates.Register(MoreAppsGUIManager.PAGE_TEMPLATE, BuildPage);

    public static void Build()
    {
        Transform root = SideScreens.Stage("More apps");
        GuiWidgets.Label(root, "Subtitle", "Other instruments from the makers of Velmora Bass", new Vector3(0f, 3.45f, 0f), 0.3f, GuiArt.MUTED_LABEL, SideScreens.ORDER);
        SideScreens.BackButton(root);
        root.gameObject.AddComponent<MoreAppsGUIManager>();
    }

    /// <summary>The cards in two columns, top to bottom; more than six would not fit and are left out with a warning.</summary>
    static GameObject BuildPage()
    {
        var page = new GameObject(MoreAppsGUIManager.PAGE_TEMPLATE);
        List<AppLinks.MoreApp> apps = AppLinks.Current.Apps;
        if (apps.Count > MAX_CARDS) Log.Warning("More apps: " + apps.Count + " applications listed, the page shows the first " + MAX_CARDS);
        int count = Math.Min(apps.Count, MAX_CARDS);
        int rows = (count + 1) / 2;
        float top = 2.55f;
        for (int i = 0; i < count; i++)
        {
            AppLinks.MoreApp app = apps[i];
            int row = i / 2, column = i % 2;
            // A last card alone in its row sits in the middle.
            float x = count % 2 == 1 && i == count - 1 ? 0f : (column == 0 ? -1f : 1f) * (CARD_W + GAP) * 0.5f;
            float y = top - CARD_H * 0.5f - row * (CARD_H + GAP) - (3 - rows) * (CARD_H + GAP) * 0.25f;
            string name = string.IsNullOrEmpty(app.name) ? "UIApp" + i : app.name;
            UIButtonClick card = GuiWidgets.Button<UIButtonClick>(page.transform, name, "", new Vector3(x, y, 0f), new Vector2(CARD_W, CARD_H), SideScreens.ORDER);
            card.scaleDown = false;
            GuiWidgets.Label(card.transform, "Title", app.Title, new Vector3(-CARD_W * 0.5f + 0.3f, 0.62f, -0.01f), 0.38f, ShellStage.ACCENT, SideScreens.ORDER + 1, TextAnchor.MiddleLeft);
            GuiWidgets.Label(card.transform, "Text", GuiWidgets.Wrap(app.Text, 34), new Vector3(-CARD_W * 0.5f + 0.3f, 0.28f, -0.01f), 0.25f, GuiArt.LABEL, SideScreens.ORDER + 1, TextAnchor.UpperLeft);
            GuiWidgets.Label(card.transform, "Open", "Open its store page >", new Vector3(CARD_W * 0.5f - 0.3f, -0.75f, -0.01f), 0.24f, GuiArt.MUTED_LABEL, SideScreens.ORDER + 1, TextAnchor.MiddleRight);
        }
        return page;
    }
}

using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The exit and rate pop-ups, laid out for a view 4 units high on each side of its centre (the pop-up
/// scales itself to the camera): a dimmed backdrop that takes every touch, a plate, a question and buttons.
/// </summary>
public static class PopUpTemplates
{
    public const int ORDER = 500;
    const float PLATE_W = 7.4f, PLATE_H = 3.9f;

    public static void Register()
    {
        Templates.Register(ExitPopUp.TEMPLATE, BuildExit);
        Templates.Register(RateUsPopUp.TEMPLATE, BuildRateUs);
    }

    static GameObject BuildExit()
    {
        GameObject root = Frame(ExitPopUp.TEMPLATE, "Leave Velmora Bass?", "Your settings are kept for next time.");
        Buttons(root.transform, ("Yes", "Yes, quit"), ("No", "No, play on"), ("RateUs", "Rate us"));
        root.AddComponent<ExitPopUp>();
        root.SetActive(true);
        return root;
    }

    static GameObject BuildRateUs()
    {
        GameObject root = Frame(RateUsPopUp.TEMPLATE, "Enjoying Velmora Bass?", "A rating helps other players find it.");
        Buttons(root.transform, ("RateUsYes", "Rate now"), ("RateUsNo", "Later"), ("RateUsDont", "Never"));
        root.AddComponent<RateUsPopUp>();
        root.SetActive(true);
        return root;
    }

    static GameObject Frame(string name, string title, string text)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        // Wide enough for a 4:1 view: nothing behind the pop-up can be touched.
        SpriteRenderer dim = GuiWidgets.Quad(root.transform, "Backdrop", Vector3.zero, new Vector2(34f, 8.2f), new Color(0f, 0f, 0f, 0.6f), ORDER);
        dim.gameObject.AddComponent<BoxCollider2D>().size = new Vector2(34f, 8.2f);
        GuiWidgets.Plate(root.transform, "Plate", Vector3.zero, new Vector2(PLATE_W, PLATE_H), ORDER + 1);
        GuiWidgets.Label(root.transform, "Title", title, new Vector3(0f, 1.15f, 0f), 0.5f, GuiArt.LABEL, ORDER + 5);
        GuiWidgets.Label(root.transform, "Text", text, new Vector3(0f, 0.35f, 0f), 0.3f, GuiArt.MUTED_LABEL, ORDER + 5);
        return root;
    }

    static void Buttons(Transform parent, params (string name, string label)[] buttons)
    {
        const float W = 2.1f, GAP = 0.2f;
        float x = -(buttons.Length * W + (buttons.Length - 1) * GAP) * 0.5f + W * 0.5f;
        for (int i = 0; i < buttons.Length; i++, x += W + GAP)
            GuiWidgets.Button<UIButtonPopUp>(parent, buttons[i].name, buttons[i].label, new Vector3(x, -1.0f, 0f), new Vector2(W, 0.8f), ORDER + 5, 0.3f);
    }
}

/*
 * Builds the whole tutorial as an object tree in code, for TutorialManager to run. Register hands
 * Build over under the name that TutorialManager.TryShow loads. Build lays out the backdrop, the
 * plate, the hidden slides, the menu sign and the buttons, then fills in the manager's fields.
 * Object names tie the two classes together: the manager finds the slides through INFO_CONTAINER
 * and tells the buttons apart by name. Draw order rests on offsets from ORDER, since every
 * renderer ends up on one sorting layer.
 */
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The tutorial's slides, laid out for a view 20.48 units wide (the manager scales them to the camera):
/// striking, bending and sliding on a small drawn neck, then where the menu and the settings are.
/// </summary>
public static class TutorialTemplate
{
    /// <summary>
    /// Base of the stacking: backdrop 100, plate 101, neck wood 102, frets 103, strings 104, slide
    /// text 105, fingers and small plates 106, their marks 107, buttons and page number 120.
    /// </summary>
    const int ORDER = 100;
    const float PLATE_W = 16f, PLATE_H = 8.8f, PLATE_Y = 0.2f;
    const float NECK_Y = -1.1f, NECK_W = 10f, STRING_GAP = 0.5f;
    static readonly Color Finger = new(0.96f, 0.58f, 0.12f, 0.9f);
    /// <summary>
    /// Works out to (7.2, 3.95): 0.8 in from the plate's right edge at 8 and 0.65 below its top
    /// edge at 4.6. The arrows of the last two slides are placed from it too, so they move with the
    /// sign.
    /// </summary>
    static readonly Vector3 MENU_SIGN = new(PLATE_W * 0.5f - 0.8f, PLATE_Y + PLATE_H * 0.5f - 0.65f, 0f);

    /// <summary>
    /// The order here is the order shown, and BuildSlide picks each drawing by index, so moving an
    /// entry means moving its case as well.
    /// </summary>
    static readonly (string title, string text)[] Slides =
    [
        ("Strike a string", "Click or tap a string to play it: it sounds the note of the fret under your finger."),
        ("Bend a note", "Hold a string and drag across it: the string bows and the note rises, like a real bend."),
        ("Slide along the neck", "Hold a string and drag along it to slide from fret to fret without lifting."),
        ("Switch modes", "The button with three bars opens the menu: it leads to Solo mode, the riff player and the rhythm game."),
        ("Open the settings", "Settings, in the same menu, hold the volumes, the tempo, note names and effects. Esc goes back."),
    ];

    public static void Register() => Templates.Register(TutorialManager.TEMPLATE, Build);

    static GameObject Build()
    {
        var root = new GameObject(TutorialManager.TEMPLATE);
        // Off while it is put together, so the manager's fields are filled in before the root is
        // turned on at the end.
        root.SetActive(false);
        // Nothing under the tutorial takes a touch while it shows.
        SpriteRenderer dim = GuiWidgets.Quad(root.transform, "Backdrop", Vector3.zero, new Vector2(60f, 30f), new Color(0f, 0f, 0f, 0.55f), ORDER);
        dim.gameObject.AddComponent<BoxCollider2D>().size = new Vector2(60f, 30f);
        GuiWidgets.Plate(root.transform, "Plate", new Vector3(0f, PLATE_Y, 0f), new Vector2(PLATE_W, PLATE_H), ORDER + 1);

        var container = new GameObject(TutorialManager.INFO_CONTAINER);
        container.transform.SetParent(root.transform, false);
        // TutorialManager.Init collects the container's children in this order, so child i must
        // stay slide i and nothing else may be parented here.
        for (int i = 0; i < Slides.Length; i++) BuildSlide(container.transform, i);

        Transform menu = MenuSign(root.transform, MENU_SIGN);
        float by = PLATE_Y - PLATE_H * 0.5f + 0.7f;
        GuiWidgets.Button<UIButtonClick>(root.transform, "PrevButton", "< Back", new Vector3(-5.6f, by, 0f), new Vector2(2.6f, 0.9f), ORDER + 20, 0.42f);
        GuiWidgets.Button<UIButtonClick>(root.transform, "SkipButton", "Skip", new Vector3(1.2f, by, 0f), new Vector2(2.2f, 0.9f), ORDER + 20, 0.42f);
        UIButtonClick next = GuiWidgets.Button<UIButtonClick>(root.transform, "NextButton", "Next >", new Vector3(5.4f, by, 0f), new Vector2(3.8f, 0.9f), ORDER + 20, 0.42f);
        TextRenderer page = GuiWidgets.Label(root.transform, "Page", "1 / " + Slides.Length, new Vector3(-2.2f, by, 0f), 0.4f, GuiArt.MUTED_LABEL, ORDER + 20);

        TutorialManager manager = root.AddComponent<TutorialManager>();
        manager.downMenu = menu;
        manager.pageText = page;
        // The button must have a child named Label, or this throws. ShowCurrentSlide rewrites its
        // text, to "Start playing" on the last slide.
        manager.nextLabel = next.transform.Find("Label")!.gameObject.GetComponent<TextRenderer>();
        // Runs after all the pieces exist and takes in hidden objects too, because the slides are
        // still off here. It replaces the layer that FingerAt sets.
        foreach (Renderer r in root.GetComponentsInChildren<Renderer>(true)) r.sortingLayerName = DrawPointer.SORTING_LAYER;
        root.SetActive(true);
        return root;
    }

    static void BuildSlide(Transform container, int index)
    {
        var slide = new GameObject("Slide" + index);
        slide.SetActive(false);
        slide.transform.SetParent(container, false);
        (string title, string text) = Slides[index];
        GuiWidgets.Label(slide.transform, "Title", title, new Vector3(0f, PLATE_Y + PLATE_H * 0.5f - 0.8f, 0f), 0.75f, ShellStage.ACCENT, ORDER + 5);
        TextRenderer body = GuiWidgets.Label(slide.transform, "Text", GuiWidgets.Wrap(text, 52), new Vector3(0f, 1.7f, 0f), 0.45f, GuiArt.LABEL, ORDER + 5);
        body.gameObject.AddComponent<TextFade>();

        Transform neck = Neck(slide.transform, index == 1);
        // -0.85, the rest height of the second string from the top (s = 1 in Neck); the fingers
        // and arrows of the first three slides are placed from it.
        float y1 = NECK_Y + STRING_GAP * 0.5f;
        switch (index)
        {
            case 0:
                FingerAt(neck, new Vector3(-0.8f, y1, 0f));
                DrawPointer.Build(slide.transform, "Arrow", new Vector3(-0.8f, y1 + 0.6f, 0f), 0.4f, DrawPointer.Direction.RIGHT_BOTTOM, GuiArt.LABEL, 0.09f);
                break;
            case 1:
                // The same point as the peak of the bowed string in Neck, x 0.6 and 0.45 above the
                // string's rest height, so the finger sits on the bend; change both together.
                FingerAt(neck, new Vector3(0.6f, y1 + 0.45f, 0f));
                DrawPointer.Build(slide.transform, "Arrow", new Vector3(0.1f, y1 + 0.55f, 0f), 0.45f, DrawPointer.Direction.RIGHT_TOP, GuiArt.LABEL, 0.09f);
                break;
            case 2:
                FingerAt(neck, new Vector3(-2.6f, y1, 0f));
                FingerAt(neck, new Vector3(2.2f, y1, 0f), 0.35f);
                DrawPointer.Build(slide.transform, "Arrow", new Vector3(1.5f, y1 + 0.35f, 0f), 0.9f, DrawPointer.Direction.RIGHT_TOP, GuiArt.LABEL, 0.09f);
                break;
            case 3:
            case 4:
                // Points at the menu sign in the top right corner, where the playing screens keep the menu.
                if (index == 3)
                {
                    DrawPointer.Build(slide.transform, "Arrow", new Vector3(MENU_SIGN.x - 0.95f, MENU_SIGN.y, 0f), 0.45f, DrawPointer.Direction.RIGHT_TOP, GuiArt.LABEL, 0.09f);
                    break;
                }
                // At (6.35, 3.23), below and to the left of the sign. The entry is 2.6 wide, so
                // its left edge is at 5.05, and the arrow is placed at 4.7, just outside it.
                var entryAt = new Vector3(MENU_SIGN.x - 0.85f, MENU_SIGN.y - 0.72f, 0f);
                SpriteRenderer entry = GuiWidgets.Plate(slide.transform, "SettingsEntry", entryAt, new Vector2(2.6f, 0.62f), ORDER + 6, GuiArt.BUTTON_FACE, GuiArt.BUTTON_EDGE);
                GuiWidgets.Label(entry.transform, "Label", "Settings", new Vector3(0f, 0f, -0.01f), 0.32f, GuiArt.LABEL, ORDER + 7);
                DrawPointer.Build(slide.transform, "Arrow", new Vector3(entryAt.x - 1.65f, entryAt.y, 0f), 0.35f, DrawPointer.Direction.RIGHT_TOP, GuiArt.LABEL, 0.09f);
                break;
        }
    }

    /// <summary>A short neck with four strings and fret wires; the second string bows up on the bending slide.</summary>
    static Transform Neck(Transform slide, bool bend)
    {
        var neck = new GameObject("Neck");
        neck.transform.SetParent(slide, false);
        float h = STRING_GAP * 4f;
        GuiWidgets.Quad(neck.transform, "Wood", new Vector3(0f, NECK_Y, 0f), new Vector2(NECK_W, h), new Color(0.3f, 0.18f, 0.1f, 1f), ORDER + 2);
        for (int f = 0; f <= 6; f++)
            GuiWidgets.Quad(neck.transform, "Fret" + f, new Vector3(-NECK_W * 0.5f + 0.4f + f * 1.53f, NECK_Y, 0f), new Vector2(f == 0 ? 0.2f : 0.09f, h), f == 0 ? new Color(0.93f, 0.9f, 0.8f, 1f) : new Color(0.8f, 0.8f, 0.78f, 1f), ORDER + 3);
        for (int s = 0; s < 4; s++)
        {
            // Centres the four strings on the neck, at -0.35, -0.85, -1.35 and -1.85 from top to
            // bottom; each is 0.02 thicker than the one above.
            float y = NECK_Y + STRING_GAP * 1.5f - s * STRING_GAP;
            Color c = s < 2 ? new Color(0.86f, 0.87f, 0.9f, 1f) : new Color(0.93f, 0.84f, 0.66f, 1f);
            if (bend && s == 1)
            {
                var go = new GameObject("String" + s);
                go.transform.SetParent(neck.transform, false);
                LineRenderer line = go.AddComponent<LineRenderer>();
                // The points are local to the neck, so the bow follows when the manager scales and
                // moves the root.
                line.useWorldSpace = false;
                line.startWidth = line.endWidth = 0.05f + 0.02f * s;
                line.startColor = line.endColor = c;
                line.sortingOrder = ORDER + 4;
                line.positionCount = 3;
                line.SetPosition(0, new Vector3(-NECK_W * 0.5f + 0.4f, y, 0f));
                line.SetPosition(1, new Vector3(0.6f, y + 0.45f, 0f));
                line.SetPosition(2, new Vector3(NECK_W * 0.5f, y, 0f));
                continue;
            }
            // Centred at 0.2 and 9.6 long, so it runs from -4.6 to 5, the same ends as the bowed
            // string.
            GuiWidgets.Quad(neck.transform, "String" + s, new Vector3(0.2f, y, 0f), new Vector2(NECK_W - 0.4f, 0.05f + 0.02f * s), c, ORDER + 4);
        }
        return neck.transform;
    }

    /// <summary>
    /// The neck object has no offset of its own, so the position is in the slide's coordinates and
    /// the same numbers serve fingers and arrows.
    /// </summary>
    static void FingerAt(Transform neck, Vector3 position, float alpha = 0.9f)
    {
        var go = new GameObject("Finger");
        go.transform.SetParent(neck, false);
        go.transform.localPosition = position;
        SpriteRenderer sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = GuiArt.Rounded("finger", 44, 44, 22, Finger, new Color(1f, 0.85f, 0.55f, 1f));
        sr.color = new Color(1f, 1f, 1f, alpha);
        sr.sortingLayerName = GuiWidgets.LAYER;
        sr.sortingOrder = ORDER + 6;
    }

    /// <summary>The menu's sign as the playing screens show it: three bars on a button face.</summary>
    static Transform MenuSign(Transform parent, Vector3 position)
    {
        // The bars are children of the face, so when the manager rescales the returned transform
        // through downMenu, the whole sign changes together.
        SpriteRenderer face = GuiWidgets.Plate(parent, "DownMenuHint", position, new Vector2(0.9f, 0.62f), ORDER + 6, GuiArt.BUTTON_FACE, GuiArt.BUTTON_EDGE);
        for (int i = 0; i < 3; i++)
            GuiWidgets.Quad(face.transform, "Bar" + i, new Vector3(0f, (1 - i) * 0.124f, -0.01f), new Vector2(0.38f, 0.05f), GuiArt.LABEL, ORDER + 7);
        return face.transform;
    }
}

/*
 * Build creates the whole screen in code: first the stage with camera and guitar model, then the
 * diagram, and under one GUI object the chord panel with its browser, the header and the drop-down
 * menu. Objects are assembled inactive and switched on once their fields are set, because Awake
 * runs on activation and looks for children and references. ChordModeLayout, put on the camera,
 * then moves the finished pieces to the edges of the view. Draw orders and z depths are shared
 * across the builders, so changing one means checking its neighbours. BuildDownMenu and
 * DropDownEntries also serve the riff screen.
 */
using Velmora.Platform;
using Velmora.Utils;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The chord-mode scene: the neck across the view with four strings played by the active chord, the
/// player's chord buttons on the right, the chord diagram along the top, the drop-down menu and the
/// chord library browser.
/// </summary>
public static class ChordModeScene
{
    public const string NAME = nameof(GameManager.Scenes.ChordModeScene);

    const float DIAGRAM_SCALE = 0.45f;
    const float GUI_Z = 50f;
    /// <summary>
    /// The height 1.45 is also written into ChordModeLayout.COLUMN_HEIGHT, which works out how far
    /// the column must shrink; change both together.
    /// </summary>
    static readonly Vector2 ChordButtonSize = new(1.8f, 1.45f);
    static readonly Vector2 RowSize = new(2.8f, 0.8f);
    /// <summary>
    /// At 0.76 high these leave a gap of 0.10 in the drop-down menu, whose entries are 0.86 apart.
    /// </summary>
    static readonly Vector2 MenuButtonSize = new(2.9f, 0.76f);

    public static void Build()
    {
        GameObject cameraObject = ChordGuitarStage.Build(out GuitarModel model);
        // The template may be missing; then no pool is made, and the manager's SpawnMessageInfo
        // returns without showing anything.
        model.messageInfo = Resources.Load<GameObject>(UIMessage.TEMPLATE);
        if (model.messageInfo is not null) ObjectPool.CreatePool(model.messageInfo, 2);

        var gui = new GameObject("GUI");
        // Kept inactive until the manager has its references. Children switched on in the meantime
        // still wait, since an object wakes only when its parents are active too.
        gui.SetActive(false);
        gui.AddComponent<UIEscapeAction>();

        Transform diagram = BuildDiagram(model);
        ChordsPanel panel = BuildChordsPanel(gui.transform, out Transform backing, out Transform browser);
        Transform header = BuildHeader(gui.transform);
        // Starting at 24, the menu takes orders 24 to 27: above the chord buttons at 20 and 21,
        // and below the browser, which starts at 40.
        BuildDownMenu(gui.transform, MenuEntries, 24);

        ChordModeLayout layout = cameraObject.AddComponent<ChordModeLayout>();
        layout.chordsPanel = panel;
        layout.panelBacking = backing;
        layout.header = header;
        layout.diagram = diagram;
        layout.browser = browser;
        // The diagram was built and activated before the panel existed, so the link is made here,
        // after the diagram's Awake.
        diagram.gameObject.GetComponent<ChordsModeSmallGuitar>()!.chordsPanel = panel;

        ChordModeGUIManager manager = gui.AddComponent<ChordModeGUIManager>();
        manager.guitarModel = model;
        manager.chordsPanel = panel;
        // Wakes the panel, the browser, the menu and the manager together; the manager's Awake
        // finds the menu by name, so the menu has to be built before this.
        gui.SetActive(true);
        gui.AddComponent<ChordNameLabel>().label = header.Find("ChordName")?.gameObject.GetComponent<TextRenderer>();
        // Places everything at once instead of waiting for the layout's Start. It follows the
        // activation because it calls into the chord panel.
        layout.Place();

        // The top right corner holds the menu: the icon waits at the bottom left, under the neck.
        Metronome.MetronomeGui.AddTo(new Vector2(0.04f, 0.04f));
        // Beside the metronome icon, bottom left.
        Recording.TakeRecorderControl.AddTo(Vector2.zero, new Vector2(0.19f, 0.078f));
        KeyHelpOverlay.AddTo("Chord mode keys", KeyHelpTexts.Chord);
    }

    // ---- the chord diagram ----

    static Transform BuildDiagram(GuitarModel model)
    {
        var go = new GameObject("ChordsModeSmallGuitar");
        // Inactive until the end of the method, so the small guitar's component wakes with its
        // model set and its strings and finger dots in place.
        go.SetActive(false);
        // Flipped upside down so its strings lie as the big ones do, the highest on top.
        go.transform.localScale = new Vector3(DIAGRAM_SCALE, -DIAGRAM_SCALE, 1f);
        go.transform.localPosition = new Vector3(0f, 0f, 20f);
        Transform t = go.transform;
        float[] wires = model.FretsScreenPositionsX;
        // Reading the last wire needs at least one fret; an empty array would throw. The board
        // runs on 1.5 units past that wire.
        float nut = model.nutPositionX, end = wires[^1] + 1.5f;
        float[] rows = ChordsModeSmallGuitar.startYPositions;
        // The four strings of the bass use the definitions' last four positions; the first two stay unused.
        float yTop = rows[5] * 2f - 0.55f, yBottom = rows[2] * 2f + 0.55f;
        float mid = (yTop + yBottom) * 0.5f, height = yBottom - yTop;
        // The offset of +0.25 in y becomes -0.45 × 0.25, about -0.11 on screen, so the shadow
        // falls below the board and to its right.
        SpriteRenderer shadow = SoloModeArt.Quad(t, "Shadow", new Vector3((nut + end) * 0.5f + 0.2f, mid + 0.25f, 0f), new Vector2(end - nut + 1.5f, height + 0.5f), new Color(0f, 0f, 0f, 0.45f), null, 2);
        shadow.sortingLayerName = ChordModeArt.LAYER;
        SpriteRenderer board = SoloModeArt.Quad(t, "Board", new Vector3((nut + end) * 0.5f, mid, 0f), new Vector2(end - nut, height), Color.white, SoloModeArt.Wood, 3, new Vector2(3f, 0.4f));
        board.sortingLayerName = ChordModeArt.LAYER;
        ChordModeArt.Block(t, "Nut", new Vector3(nut - 0.25f, mid, 0f), new Vector2(0.5f, height + 0.1f), SoloModeArt.Nut, 5);
        var numbers = new GameObject("FretNumbers");
        numbers.transform.SetParent(t, false);
        // A second flip cancels the diagram's own, or the digits would stand on their heads.
        // Positions below this object therefore need their y negated.
        numbers.transform.localScale = new Vector3(1f, -1f, 1f);
        for (int i = 0; i < wires.Length; i++)
        {
            ChordModeArt.Block(t, "Fret" + (i + 1), new Vector3(wires[i], mid, 0f), new Vector2(0.22f, height), new Color(0.8f, 0.8f, 0.78f, 1f), 4);
            // A number sits in the middle of its fret space. The first space has no wire on its
            // left, so it is measured from the nut.
            float centre = i == 0 ? (nut + wires[0]) * 0.5f : (wires[i - 1] + wires[i]) * 0.5f;
            // Above the diagram: below it they would hang over the big neck and read as its frets.
            ChordModeArt.Text(numbers.transform, "Number" + (i + 1), new Vector3(centre, -(yTop - 0.75f), 0f), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 0.7f, SoloModeArt.FretNumber, 4);
        }
        // Starts at 2 to match the board's edges: rows 2 and 3 are the thicker wound strings, rows
        // 4 and 5 the thinner plain ones.
        for (int s = 2; s < rows.Length; s++)
        {
            bool wound = s < 4;
            ChordModeArt.Block(t, "String" + s, new Vector3((nut + end) * 0.5f, rows[s] * 2f, 0f), new Vector2(end - nut, wound ? 0.2f : 0.13f),
                wound ? SoloModeArt.WoundString : SoloModeArt.PlainString, 5);
        }
        var fingers = new GameObject(ChordsModeSmallGuitar.FINGERS);
        fingers.transform.SetParent(t, false);
        // There is a dot for each row, the two undrawn ones included, so dot numbers and row
        // numbers stay equal. All start hidden.
        for (int i = 0; i < rows.Length; i++)
        {
            var dot = new GameObject("Finger" + i);
            dot.transform.SetParent(fingers.transform, false);
            SpriteRenderer ring = SoloModeArt.Quad(dot.transform, "Ring", Vector3.zero, new Vector2(0.8f, 0.8f), new Color(0.1f, 0.06f, 0.02f, 0.9f), SoloModeArt.Dot, 6);
            ring.sortingLayerName = ChordModeArt.LAYER;
            SpriteRenderer face = SoloModeArt.Quad(dot.transform, "Dot", Vector3.zero, new Vector2(0.64f, 0.64f), ChordModeArt.Finger, SoloModeArt.Dot, 7);
            face.sortingLayerName = ChordModeArt.LAYER;
            dot.AddComponent<FingerPosition>().Hide();
        }
        ChordsModeSmallGuitar small = go.AddComponent<ChordsModeSmallGuitar>();
        small.guitarModel = model;
        go.SetActive(true);
        return t;
    }

    // ---- the chord buttons and the browser ----

    static ChordsPanel BuildChordsPanel(Transform gui, out Transform backing, out Transform browserRoot)
    {
        // Built one unit square because the layout sets its scale straight to the wanted width and
        // height. It hangs on the GUI object rather than the panel, so the panel's moves don't
        // carry it along, and lies one unit deeper at z 51.
        SpriteRenderer back = ChordModeArt.Block(gui, "ChordsPanelBacking", new Vector3(0f, 0f, GUI_Z + 1f), Vector2.one, ChordModeArt.Panel, 10);
        backing = back.transform;

        var go = new GameObject("ChordsPanel");
        // Buttons, browser and edge position are all attached before the panel component, so they
        // exist when it wakes.
        go.SetActive(false);
        go.transform.SetParent(gui, false);
        go.transform.localPosition = new Vector3(0f, 0f, GUI_Z);
        for (int i = 0; i < ChordsPanel.MAX_CHORD_BUTTONS_COUNT; i++)
        {
            var b = new GameObject("ChordButton" + i);
            b.transform.SetParent(go.transform, false);
            SpriteRenderer face = b.AddComponent<SpriteRenderer>();
            face.sprite = ChordModeArt.ChordButtonFace;
            face.drawMode = SpriteDrawMode.Sliced;
            face.size = ChordButtonSize;
            face.sortingLayerName = ChordModeArt.LAYER;
            face.sortingOrder = 20;
            b.AddComponent<BoxCollider2D>().size = ChordButtonSize;
            b.AddComponent<PressGesture>();
            b.AddComponent<ReleaseGesture>();
            ChordButton button = b.AddComponent<ChordButton>();
            button.scaleDown = false;
            button.defaultIcon = ChordModeArt.ChordButtonFace;
            button.enabledIcon = ChordModeArt.ChordButtonLit;
            // The label starts empty and lies slightly in front of its face, one draw order
            // higher.
            button.text = ChordModeArt.Text(b.transform, "Label", new Vector3(0f, 0f, -0.01f), "", 0.52f, ChordModeArt.ButtonText, 21);
        }
        // As a child of the panel the browser is dragged along to the right edge; the layout sets
        // its world position after moving the panel, which brings it back to the centre.
        browserRoot = BuildBrowser(go.transform);
        ScreenRelativePosition place = go.AddComponent<ScreenRelativePosition>();
        place.verticalEdge = ScreenRelativePosition.VerticalEdge.RIGHT;
        place.verticalMargin = ChordsPanel.oneLineMargin;
        place.enabledWhilePlaying = true;
        ChordsPanel panel = go.AddComponent<ChordsPanel>();
        go.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Draw orders decide what hides what: dimmed screen 40, frame 41, list wells 42, rows 43, row
    /// labels 44, masks 45, buttons 46, titles and button labels 47. Rows must stay below the
    /// masks, and titles above them, since the titles are drawn over the mask strips.
    /// </summary>
    static Transform BuildBrowser(Transform panel)
    {
        var go = new GameObject(ChordsPanel.LIBRARY_PANEL);
        go.transform.SetParent(panel, false);
        // Puts the browser at z 30 against the panel's 50, apart in depth from the controls it
        // covers.
        go.transform.localPosition = new Vector3(0f, 0f, -20f);
        Transform t = go.transform;
        // The dimmed screen behind takes every touch, so nothing under the browser plays.
        SpriteRenderer dim = ChordModeArt.Block(t, "Dim", Vector3.zero, new Vector2(40f, 40f), new Color(0f, 0f, 0f, 0.62f), 40);
        dim.gameObject.AddComponent<BoxCollider2D>().size = new Vector2(40f, 40f);
        var size = new Vector2(13.2f, 9.2f);
        ChordModeArt.Face(t, "Frame", Vector3.zero, GuiArt.Rounded("lib-frame", 1320, 920, 40, new Color(0.1f, 0.1f, 0.13f, 1f), new Color(0.5f, 0.46f, 0.38f, 1f)), size, 41);
        ChordModeArt.Text(t, "Title", new Vector3(-1.6f, 3.95f, 0f), "Chord library", 0.5f, ChordModeArt.Title, 47);

        // The lists reach from -3.5 to 2.8: half of 6.3 on either side of -0.35. The masks and
        // column titles are derived from these edges, so moving a list means changing only these
        // two numbers.
        const float listHeight = 6.3f, listY = -0.35f;
        BuildList(t, ChordsPanel.KEYS_LIST, ChordLibraryUIList.ListTypes.KeyNote, new Vector3(-4.3f, listY, 0f), new Vector2(3.2f, listHeight), "Key");
        BuildList(t, ChordsPanel.NAMES_LIST, ChordLibraryUIList.ListTypes.Name, new Vector3(-0.6f, listY, 0f), new Vector2(3.2f, listHeight), "Chord");
        // Frame pieces in front of the rows hide what scrolls out of the lists.
        float listTop = listY + listHeight * 0.5f, listBottom = listY - listHeight * 0.5f;
        // Shaded as the frame's soft top light is at their height.
        MaskStrip(t, "MaskTop", new Vector3(-2.45f, (listTop + size.y * 0.5f - 0.1f) * 0.5f, 0f), new Vector2(7.6f, size.y * 0.5f - 0.1f - listTop), new Color(0.1045f, 0.1045f, 0.136f, 1f));
        // With the frame's half height of 4.6 less 0.1 for its border, the upper mask fills 2.8 to
        // 4.5 and the lower one -4.5 to -3.5. Both span x from -6.25 to 1.35, which covers the two
        // lists, -5.9 to 1.0, and ends short of the buttons at 2.7.
        MaskStrip(t, "MaskBottom", new Vector3(-2.45f, (listBottom - size.y * 0.5f + 0.1f) * 0.5f, 0f), new Vector2(7.6f, listBottom + size.y * 0.5f - 0.1f), new Color(0.095f, 0.095f, 0.1235f, 1f));
        ChordModeArt.Text(t, "KeyTitle", new Vector3(-4.3f, listTop + 0.35f, 0f), "Key", 0.36f, ChordModeArt.Muted, 47);
        ChordModeArt.Text(t, "ChordTitle", new Vector3(-0.6f, listTop + 0.35f, 0f), "Chord", 0.36f, ChordModeArt.Muted, 47);

        ChordModeArt.Text(t, "ChosenChord", new Vector3(4.15f, 2.0f, 0f), "", 1.1f, ChordModeArt.Title, 47);
        // The same component serves the header's label; here showBrowsed is switched on, which the
        // header leaves at its default.
        ChordNameLabel chosen = go.AddComponent<ChordNameLabel>();
        chosen.label = t.Find("ChosenChord")!.gameObject.GetComponent<TextRenderer>();
        chosen.showBrowsed = true;
        EditButton(t, "AddButton", "Add to my chords", new Vector3(4.15f, 0.2f, 0f), ChordLibraryEditButton.ButtonTypes.Add);
        EditButton(t, "DeleteButton", "Delete chosen", new Vector3(4.15f, -1.0f, 0f), ChordLibraryEditButton.ButtonTypes.Delete);
        // Sends the action that opened the browser; the manager sees the panel open and closes it.
        UIButtonSceneManagerClick close = MenuButton(t, "CloseButton", "Close", new Vector3(4.15f, -3.3f, 0f), GUIModel.GuiActions.ChordsLibrary, 46);
        close.transform.localScale = new Vector3(0.8f, 1f, 1f);
        return t;
    }

    /// <summary>
    /// The collider makes the strip cover touches as well as pixels, so a row that has scrolled
    /// behind it isn't pressed through it.
    /// </summary>
    static void MaskStrip(Transform parent, string name, Vector3 position, Vector2 size, Color color)
    {
        SpriteRenderer mask = ChordModeArt.Block(parent, name, position, size, color, 45);
        mask.gameObject.AddComponent<BoxCollider2D>().size = size;
    }

    /// <summary>
    /// Builds the touch area, a content object and one row with an empty label, and adds the list
    /// component last, when all of these are in place.
    /// </summary>
    static void BuildList(Transform parent, string name, ChordLibraryUIList.ListTypes type, Vector3 position, Vector2 view, string title)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var content = new GameObject("Content");
        content.transform.SetParent(go.transform, false);
        // The list's own face: its touch area then lies in front of the frame and the dimmed screen.
        SpriteRenderer well = go.AddComponent<SpriteRenderer>();
        well.size = view;
        well.color = new Color(0.05f, 0.05f, 0.07f, 1f);
        well.sortingLayerName = ChordModeArt.LAYER;
        well.sortingOrder = 42;
        go.AddComponent<BoxCollider2D>().size = view;
        go.AddComponent<PressGesture>();
        // List and row use the same small threshold, so a drag starts equally soon on a row or
        // between rows.
        go.AddComponent<PanGesture>().threshold = 0.02f;
        go.AddComponent<ReleaseGesture>();

        var row = new GameObject("LibButton");
        row.transform.SetParent(content.transform, false);
        SpriteRenderer face = row.AddComponent<SpriteRenderer>();
        face.sprite = ChordModeArt.RowFace;
        face.drawMode = SpriteDrawMode.Sliced;
        face.size = RowSize;
        face.sortingLayerName = ChordModeArt.LAYER;
        face.sortingOrder = 43;
        row.AddComponent<BoxCollider2D>().size = RowSize;
        row.AddComponent<PressGesture>();
        row.AddComponent<ReleaseGesture>();
        row.AddComponent<PanGesture>().threshold = 0.02f;
        ChordLibraryButton button = row.AddComponent<ChordLibraryButton>();
        // Only the KeyNote list gives KeyNote buttons; any other list type gets Name buttons.
        button.buttonType = type == ChordLibraryUIList.ListTypes.KeyNote ? ChordLibraryButton.ButtonTypes.KeyNote : ChordLibraryButton.ButtonTypes.Name;
        button.defaultIcon = ChordModeArt.RowFace;
        button.enabledIcon = ChordModeArt.RowLit;
        button.scaleDown = false;
        button.text = ChordModeArt.Text(row.transform, "Label", new Vector3(0f, 0f, -0.01f), "", 0.42f, ChordModeArt.RowText, 44);

        ChordLibraryUIList list = go.AddComponent<ChordLibraryUIList>();
        list.listType = type;
        // Half the view less half a row: for a view 6.3 high and rows of 0.8 that is 3.15 - 0.4 =
        // 2.75, which sets the first row flush with the upper edge.
        list.startYLocal = view.y * 0.5f - RowSize.y * 0.5f;
        list.rowsDifference = 0.12f;
        list.blockListIfSmallerThanCollider = true;
    }

    static void EditButton(Transform parent, string name, string label, Vector3 position, ChordLibraryEditButton.ButtonTypes type)
    {
        ChordLibraryEditButton button = GuiButton<ChordLibraryEditButton>(parent, name, label, position, 46);
        button.buttonType = type;
    }

    /// <summary>
    /// Collider and gestures go on before the button component, so they are there even when the
    /// parent is active and the button wakes as it is added. The label takes order + 1, so callers
    /// have to leave two orders free. Action or type is set by the caller on the returned button.
    /// </summary>
    static T GuiButton<T>(Transform parent, string name, string label, Vector3 position, int order) where T : UIBaseButton, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        SpriteRenderer face = go.AddComponent<SpriteRenderer>();
        face.sprite = ChordModeArt.MenuFace;
        face.drawMode = SpriteDrawMode.Sliced;
        face.size = MenuButtonSize;
        face.sortingLayerName = ChordModeArt.LAYER;
        face.sortingOrder = order;
        go.AddComponent<BoxCollider2D>().size = MenuButtonSize;
        go.AddComponent<PressGesture>();
        go.AddComponent<ReleaseGesture>();
        go.AddComponent<PanGesture>();
        T button = go.AddComponent<T>();
        button.defaultIcon = ChordModeArt.MenuFace;
        button.enabledIcon = ChordModeArt.MenuLit;
        ChordModeArt.Text(go.transform, "Label", new Vector3(0f, 0f, -0.01f), label, 0.34f, ChordModeArt.ButtonText, order + 1);
        return button;
    }

    static UIButtonSceneManagerClick MenuButton(Transform parent, string name, string label, Vector3 position, GUIModel.GuiActions action, int order)
    {
        UIButtonSceneManagerClick button = GuiButton<UIButtonSceneManagerClick>(parent, name, label, position, order);
        button.buttonClickAction = action;
        return button;
    }

    // ---- the header and the menu ----

    static Transform BuildHeader(Transform gui)
    {
        // The origin is the top right corner of the view, where the layout puts this object, so
        // children use negative x and y.
        var go = new GameObject("Header");
        go.transform.SetParent(gui, false);
        go.transform.localPosition = new Vector3(0f, 0f, GUI_Z);
        Transform t = go.transform;
        float h = ChordModeLayout.HEADER_HEIGHT;
        // Tall enough to end the diagram cleanly where the chord buttons begin.
        const float bar = ChordModeLayout.DIAGRAM_BELOW_TOP + 0.45f;
        ChordModeArt.Block(t, "Bar", new Vector3(-3.3f, -bar * 0.5f, 0f), new Vector2(6.6f, bar), ChordModeArt.Panel, 11);
        ChordModeArt.Block(t, "Edge", new Vector3(-6.6f, -bar * 0.5f, 0f), new Vector2(0.04f, bar), new Color(0.5f, 0.46f, 0.38f, 1f), 12);
        ChordModeArt.Text(t, "ChordName", new Vector3(-5.2f, -h * 0.5f, 0f), "", 0.5f, ChordModeArt.Title, 13);
        UIButtonSceneManagerClick library = MenuButton(t, "ChordsLibraryButton", "Chord library", new Vector3(-2.65f, -h * 0.5f, 0f), GUIModel.GuiActions.ChordsLibrary, 14);
        // Squeezed from 2.9 to about 2.41 wide, the button ends at x -1.45. At full width it would
        // reach -1.2 and touch the menu button, whose left side lies at about -1.205.
        library.transform.localScale = new Vector3(0.83f, 1f, 1f);
        return t;
    }

    static readonly (string label, GUIModel.GuiActions action, GameManager.Scenes scene)[] MenuEntries =
        DropDownEntries("Riff player", GameManager.Scenes.RiffPlayerScene);

    /// <summary>The drop-down menu of the chord and riff screens: each offers Solo mode and the other one.</summary>
    internal static (string label, GUIModel.GuiActions action, GameManager.Scenes scene)[] DropDownEntries(string otherMode, GameManager.Scenes otherScene) =>
    [
        ("Settings", GUIModel.GuiActions.Settings, GameManager.Scenes.SplashScreenScene),
        ("Left-handed", GUIModel.GuiActions.Flip, GameManager.Scenes.SplashScreenScene),
        ("Solo mode", GUIModel.GuiActions.ChangePlayMode, GameManager.Scenes.SoloModeScene),
        (otherMode, GUIModel.GuiActions.ChangePlayMode, otherScene),
        ("Rhythm game", GUIModel.GuiActions.Survey, GameManager.Scenes.SplashScreenScene),
        ("More apps", GUIModel.GuiActions.MoreApps, GameManager.Scenes.SplashScreenScene),
        ("Credits", GUIModel.GuiActions.AboutUs, GameManager.Scenes.SplashScreenScene),
    ];

    /// <summary>
    /// The drop-down menu of the chord and riff screens: a three-bar button in the top right corner (the
    /// left-handed flip moves it left) over a column of <paramref name="entries"/>, drawn from <paramref name="order"/> up.
    /// </summary>
    internal static Transform BuildDownMenu(Transform gui, (string label, GUIModel.GuiActions action, GameManager.Scenes scene)[] entries, int order)
    {
        // This name and "DownMenuButtons" below form the path by which the manager finds the menu
        // in Awake.
        var go = new GameObject(ChordModeGUIManager.DOWN_MENU);
        go.transform.SetParent(gui, false);
        go.transform.localPosition = new Vector3(0f, 0f, GUI_Z - 2f);
        Transform t = go.transform;
        ScreenRelativePosition place = go.AddComponent<ScreenRelativePosition>();
        // A vertical edge means left or right and a horizontal one top or bottom. The manager's
        // Flip changes only the vertical edge, so the top margin, half the header's height, holds
        // for both hands.
        place.verticalEdge = ScreenRelativePosition.VerticalEdge.RIGHT;
        place.verticalMargin = ChordModeLayout.MENU_BUTTON_INSET;
        place.horizontalEdge = ScreenRelativePosition.HorizontalEdge.TOP;
        place.horizontalMargin = ChordModeLayout.HEADER_HEIGHT * 0.5f;
        place.enabledWhilePlaying = true;
        var size = new Vector2(1.05f, 1.0f);
        var b = new GameObject("DownMenuButton");
        b.transform.SetParent(t, false);
        SpriteRenderer face = b.AddComponent<SpriteRenderer>();
        face.sprite = GuiArt.Rounded("menu-toggle", 105, 100, 22, new Color(0.2f, 0.21f, 0.27f, 1f), new Color(0.55f, 0.58f, 0.66f, 1f));
        face.drawMode = SpriteDrawMode.Sliced;
        face.size = size;
        face.sortingLayerName = ChordModeArt.LAYER;
        face.sortingOrder = order;
        // Three strips at y 0.22, 0 and -0.22, as children of the button so they move with it.
        for (int i = 0; i < 3; i++)
            ChordModeArt.Block(b.transform, "Bar" + i, new Vector3(0f, 0.22f - 0.22f * i, -0.01f), new Vector2(0.56f, 0.09f), ChordModeArt.ButtonText, order + 1);
        b.AddComponent<BoxCollider2D>().size = size;
        b.AddComponent<PressGesture>();
        b.AddComponent<ReleaseGesture>();
        b.AddComponent<PanGesture>();
        UIButtonSceneManagerClick toggle = b.AddComponent<UIButtonSceneManagerClick>();
        toggle.buttonClickAction = GUIModel.GuiActions.DownMenuButton;

        var items = new GameObject("DownMenuButtons");
        items.transform.SetParent(t, false);
        // Starts in the right-handed place; Flip changes the sign of x and keeps y and z. At -0.95
        // the first entry's upper side lies 0.07 below the toggle, from 0.95 - 0.38 - 0.5.
        items.transform.localPosition = new Vector3(-ChordModeGUIManager.MENU_COLUMN_X, -0.95f, -0.5f);
        for (int i = 0; i < entries.Length; i++)
        {
            // Spaces and hyphens are dropped for the object name, so "Left-handed" becomes
            // "LefthandedButton". Every entry is a scene button, as the manager accepts a mode
            // change from that type alone.
            UISceneButton button = GuiButton<UISceneButton>(items.transform, entries[i].label.Replace(" ", "").Replace("-", "") + "Button", entries[i].label,
                new Vector3(0f, -0.86f * i, 0f), order + 2);
            button.buttonClickAction = entries[i].action;
            button.scene = entries[i].scene;
        }
        return t;
    }
}

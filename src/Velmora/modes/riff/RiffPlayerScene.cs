using Velmora.Platform;
using Velmora.VelmoraGUI;
using Velmora.Utils;

namespace Velmora.Guitar;

/// <summary>
/// The riff-player scene: the guitar with the chord player, the strumming and riff players on its camera,
/// and the riff menu over it: riff toggles with sync and the backing track on one side, the roots on the
/// other, the strumming menu below the strings.
/// </summary>
public static class RiffPlayerScene
{
    public const string NAME = nameof(GameManager.Scenes.RiffPlayerScene);
    public const string MENU = "MainMenu";
    public const string STRUMMING_MENU = "StrummingMenu";
    /// <summary>
    /// Slots 0 to 2 are the patterns StrummingController plays for the first three strum buttons,
    /// so riffs start at slot 3.
    /// </summary>
    public const int FIRST_RIFF_SLOT = 3;

    /// <summary>Where the menu's origin sits once settled (camera-local (0, -0.9)) and its settled scale.</summary>
    const float MENU_ORIGIN_Y = -0.9f;
    /// <summary>
    /// Layout only divides by this scale and does not apply it here. It has to match the scale the
    /// menu really settles at, or buttons come out the wrong size and off their rows.
    /// </summary>
    const float MENU_SCALE = 0.85f;
    const float GUI_Z = 50f;
    /// <summary>
    /// Base of the drawing order: the strumming backing is at 58, faces at 60, their labels at 62,
    /// the strumming menu button at 64 with its text at 66, and the fold-out menu starts from 80.
    /// </summary>
    const int ORDER = 60;

    /// <summary>World centres of the two sides; mirroring swaps them.</summary>
    const float SIDE_X = MainMenuController.MIRROR_SHIFT * MENU_SCALE * 0.5f;
    /// <summary>World heights of the menu's rows, above the strings, in a 16:9 view.</summary>
    const float TOP_ROW_Y = 2.55f;
    const float SECOND_ROW_Y = 1.42f;
    const float STRUM_ROW_Y = -7.0f;

    /// <summary>
    /// These sizes are in world units; pass them through Scaled before building anything under the
    /// menu.
    /// </summary>
    static readonly Vector2 RiffSize = new(1.0f, 0.95f);
    static readonly Vector2 RootSize = new(1.3f, 0.95f);
    static readonly Vector2 ToggleSize = new(2.55f, 0.78f);
    static readonly Vector2 StrumSize = new(2.5f, 1.05f);
    static readonly Vector2 StrumMenuButtonSize = new(1.45f, 1.05f);
    const float GAP = 0.12f;

    /// <summary>
    /// The names are matched literally by StrummingController.ButtonClick, which ignores a name it
    /// doesn't know, and they are also the paths of the fold curves. The labels can change freely.
    /// </summary>
    static readonly (string name, string label)[] Strums =
    [
        ("Strumming1Button", "Strum"), ("Strumming2Button", "Down-up"), ("Strumming3Button", "Pick"), ("Strumming4Button", "Mute"),
    ];

    /// <summary>
    /// GameManager.Instance and its RiffModel should exist before this runs; without them the riff
    /// row stays empty and StrummingController has no patterns to play.
    /// </summary>
    public static void Build()
    {
        GameObject cameraObject = ChordGuitarStage.Build(out _);
        // StrummingController looks for ChordsModeController on its own object when it wakes, so
        // it must go on the stage's camera object and only after the stage is built.
        cameraObject.AddComponent<StrummingController>();
        cameraObject.AddComponent<RiffController>();
        var messages = new GameObject(ChordModeGUIManager.MESSAGE_CONTAINER);
        messages.transform.SetParent(cameraObject.transform, false);

        // The chord screen's manager runs this screen too: fold-out menu, settings sheet, back key. It is
        // there before the riff menu, whose buttons look for it when they wake.
        var gui = new GameObject("GUI");
        // Held inactive so that the manager wakes only once the fold-out menu has been built
        // beneath it.
        gui.SetActive(false);
        gui.AddComponent<UIEscapeAction>();
        ChordModeScene.BuildDownMenu(gui.transform, MenuEntries, ORDER + 20);
        ChordModeLayout layout = cameraObject.AddComponent<ChordModeLayout>();
        ChordModeGUIManager manager = gui.AddComponent<ChordModeGUIManager>();
        gui.SetActive(true);
        // The manager is already awake by now and receives its menu only here, so code in its
        // Awake can't rely on this field. Placing the layout comes last, when the menu exists.
        manager.mainMenuController = BuildMenu(cameraObject.transform);
        layout.Place();

        // The icon waits at the bottom left, under the neck, as in chord mode.
        Metronome.MetronomeGui.AddTo(new Vector2(0.04f, 0.04f));
        Recording.TakeRecorderControl.AddTo(Vector2.zero, new Vector2(0.19f, 0.078f));
        KeyHelpOverlay.AddTo("Riff player keys", KeyHelpTexts.Riff);
    }

    static readonly (string label, GUIModel.GuiActions action, GameManager.Scenes scene)[] MenuEntries =
        ChordModeScene.DropDownEntries("Chords", GameManager.Scenes.ChordModeScene);

    /// <summary>Menu-local coordinates of a world point of the settled menu (the camera at its place).</summary>
    static Vector3 Local(float worldX, float worldY, Transform camera) =>
        new(worldX / MENU_SCALE, (worldY - camera.position.y - MENU_ORIGIN_Y) / MENU_SCALE, GUI_Z);

    /// <summary>
    /// Enlarges a size so that the menu's scale brings it back: a width of 1.0 becomes about 1.18,
    /// and 1.18 times 0.85 shows as 1.0.
    /// </summary>
    static Vector2 Scaled(Vector2 worldSize) => worldSize / MENU_SCALE;

    static MainMenuController BuildMenu(Transform camera)
    {
        var menu = new GameObject(MENU);
        // Keeps the buttons asleep until their icons and colours are assigned and the controller
        // has its fitToView flag.
        menu.SetActive(false);
        menu.transform.SetParent(camera, false);

        // Each side's origin is its centre on the top row, so mirroring only moves it sideways.
        var riffSide = new GameObject(MainMenuController.RIFF_CONTAINER);
        riffSide.transform.SetParent(menu.transform, false);
        // With the camera at y 0, the top row gives (2.55 + 0.9) / 0.85, about 4.06 in menu units.
        riffSide.transform.localPosition = Local(-SIDE_X, TOP_ROW_Y, camera);
        var rootSide = new GameObject(MainMenuController.CHORDS_CONTAINER);
        rootSide.transform.SetParent(menu.transform, false);
        rootSide.transform.localPosition = Local(SIDE_X, TOP_ROW_Y, camera);

        BuildRiffButtons(riffSide.transform);
        BuildRootButtons(rootSide.transform);
        BuildStrummingMenu(menu.transform, camera);

        MainMenuController controller = menu.AddComponent<MainMenuController>();
        controller.fitToView = true;
        menu.SetActive(true);
        return controller;
    }

    static void BuildRiffButtons(Transform side)
    {
        RiffModel? model = GameManager.Instance?.RiffModel;
        var slots = new List<int>();
        for (int slot = FIRST_RIFF_SLOT; slot < RiffModel.PATTERN_SLOTS; slot++)
            if (model is not null && model.strummingPatterns[slot].Count > 0) slots.Add(slot);

        Vector2 size = Scaled(RiffSize);
        float step = size.x + GAP / MENU_SCALE;
        float x0 = -(slots.Count - 1) * step * 0.5f;
        for (int i = 0; i < slots.Count; i++)
        {
            int slot = slots[i];
            string name = slot < model!.strummingSource.Count ? model.strummingSource[slot].Name : "";
            GameObject go = RiffPlayerArt.Face(side, UIRiffButton.NAME_PREFIX + (slot + 1), new Vector3(x0 + i * step, 0f, 0f), size, RiffPlayerArt.Pad(size), ORDER);
            RiffPlayerArt.ButtonLabel(go.transform, "", 0.44f, RiffPlayerArt.Label, ORDER + 2, 0.1f);
            UIRiffButton button = go.AddComponent<UIRiffButton>();
            button.title = name;
            button.defaultIcon = RiffPlayerArt.Pad(size);
            button.enabledIcon = RiffPlayerArt.Lit(size);
            button.activeColor = RiffPlayerArt.RiffLit;
            button.scaleDown = false;
        }

        Vector2 toggle = Scaled(ToggleSize);
        float rowY = (SECOND_ROW_Y - TOP_ROW_Y) / MENU_SCALE;
        float half = (toggle.x + GAP / MENU_SCALE) * 0.5f;
        GameObject sync = RiffPlayerArt.Face(side, "SyncButton", new Vector3(-half, rowY, 0f), toggle, RiffPlayerArt.Pad(toggle), ORDER);
        RiffPlayerArt.ButtonLabel(sync.transform, "Sync to track", 0.31f, RiffPlayerArt.Label, ORDER + 2);
        UISyncButton syncButton = sync.AddComponent<UISyncButton>();
        syncButton.defaultIcon = RiffPlayerArt.Pad(toggle);
        syncButton.enabledIcon = RiffPlayerArt.SyncOn(toggle);
        syncButton.activeColor = Color.white;
        syncButton.scaleDown = false;

        GameObject music = RiffPlayerArt.Face(side, "BackgroundMusicButton", new Vector3(half, rowY, 0f), toggle, RiffPlayerArt.Pad(toggle), ORDER);
        RiffPlayerArt.ButtonLabel(music.transform, "Backing track", 0.31f, RiffPlayerArt.Label, ORDER + 2);
        UIBackgroundMusicButton musicButton = music.AddComponent<UIBackgroundMusicButton>();
        musicButton.defaultIcon = RiffPlayerArt.Pad(toggle);
        musicButton.enabledIcon = RiffPlayerArt.Lit(toggle);
        musicButton.activeColor = RiffPlayerArt.RootLit;
        musicButton.scaleDown = false;

        // A pad is too small for its riff's name at a readable size: the name of the pad in question is shown beside the toggles.
        TextRenderer riffName = RiffPlayerArt.Text(side, RiffNameLabel.NAME, new Vector3(half + toggle.x * 0.5f + 0.2f, rowY, -0.01f), "", 0.3f, RiffPlayerArt.Label, ORDER + 2);
        riffName.anchor = TextAnchor.MiddleLeft;
        riffName.gameObject.AddComponent<RiffNameLabel>();
    }

    static void BuildRootButtons(Transform side)
    {
        Vector2 size = Scaled(RootSize);
        float step = size.x + GAP / MENU_SCALE;
        float rowStep = (TOP_ROW_Y - SECOND_ROW_Y) / MENU_SCALE;
        // The enum supplies both the number of buttons and their order, and each member's name
        // ends up in its button's object name, so renaming a member renames the button.
        string[] roots = Enum.GetNames<RiffModel.Chords>();
        for (int i = 0; i < roots.Length; i++)
        {
            // Six roots to a row, with columns centred by subtracting 2.5. Index 7 falls in row 1,
            // column 1, so it sits 1.5 steps left of centre and one row down.
            int row = i / 6, col = i % 6;
            var at = new Vector3((col - 2.5f) * step, -row * rowStep, 0f);
            GameObject go = RiffPlayerArt.Face(side, UIChordButton.NAME_PREFIX + roots[i], at, size, RiffPlayerArt.Pad(size), ORDER);
            RiffPlayerArt.ButtonLabel(go.transform, "", 0.4f, RiffPlayerArt.Label, ORDER + 2);
            UIChordButton button = go.AddComponent<UIChordButton>();
            button.defaultIcon = RiffPlayerArt.Pad(size);
            button.enabledIcon = RiffPlayerArt.RootOn(size);
            button.scaleDown = false;
        }
    }

    static void BuildStrummingMenu(Transform menu, Transform camera)
    {
        var root = new GameObject(STRUMMING_MENU);
        root.SetActive(false);
        root.transform.SetParent(menu, false);
        Vector2 strum = Scaled(StrumSize), menuButton = Scaled(StrumMenuButtonSize);
        float width = menuButton.x + Strums.Length * (strum.x + GAP / MENU_SCALE) + GAP / MENU_SCALE;
        // The menu's origin is the middle of its row; its button sits at the left end.
        root.transform.localPosition = Local(0f, STRUM_ROW_Y, camera);
        float left = -width * 0.5f;

        var buttons = new GameObject(UIStrummingMenuButton.BUTTONS);
        buttons.transform.SetParent(root.transform, false);
        // The menu's backing sits behind its button and stays when the menu folds.
        RiffPlayerArt.Plate(buttons.transform, UIStrummingMenuButton.SPRITE, new Vector3(left + menuButton.x * 0.5f, 0f, 0.02f), new Vector2(menuButton.x + 0.3f, menuButton.y + 0.3f), ORDER - 2);
        var clip = new AnimationClip("StrummingMenuFold");
        for (int i = 0; i < Strums.Length; i++)
        {
            float x = left + menuButton.x + GAP / MENU_SCALE + strum.x * 0.5f + i * (strum.x + GAP / MENU_SCALE);
            GameObject go = RiffPlayerArt.Face(buttons.transform, Strums[i].name, new Vector3(x, 0f, 0f), strum, RiffPlayerArt.Pad(strum), ORDER);
            RiffPlayerArt.ButtonLabel(go.transform, Strums[i].label, 0.32f, RiffPlayerArt.Label, ORDER + 2, i == 0 ? 0.16f : 0f);
            if (i == 0) RiffPlayerArt.Text(go.transform, "Key", new Vector3(0f, -0.25f, -0.01f), "hold Space", 0.31f, RiffPlayerArt.Caption, ORDER + 2);
            UIStrummingButton button = go.AddComponent<UIStrummingButton>();
            button.defaultIcon = RiffPlayerArt.Pad(strum);
            button.enabledIcon = RiffPlayerArt.RootOn(strum);
            // Folding slides each button into the menu button and hides it; played backward it unfolds.
            float folded = left + menuButton.x * 0.5f;
            clip.SetCurve(Strums[i].name, AnimatedProperty.LocalPositionX, AnimationCurve.EaseInOut(0f, x, 0.2f, folded));
            clip.SetCurve(Strums[i].name, AnimatedProperty.Active, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.18f, 1f), new Keyframe(0.2f, 0f)));
        }
        ClipAnimation animation = buttons.AddComponent<ClipAnimation>();
        animation.clip = clip;
        animation.useUnscaledTime = true;

        GameObject open = RiffPlayerArt.Face(root.transform, "StrummingMenuButton", new Vector3(left + menuButton.x * 0.5f, 0f, 0f), menuButton, RiffPlayerArt.Pad(menuButton), ORDER + 4);
        RiffPlayerArt.ButtonLabel(open.transform, "Strums", 0.31f, RiffPlayerArt.Label, ORDER + 6, 0.15f);
        RiffPlayerArt.Text(open.transform, "Arrows", new Vector3(0f, -0.22f, -0.01f), "< >", 0.31f, RiffPlayerArt.Caption, ORDER + 6);
        UIStrummingMenuButton menuToggle = open.AddComponent<UIStrummingMenuButton>();
        menuToggle.defaultIcon = RiffPlayerArt.Pad(menuButton);
        menuToggle.enabledIcon = RiffPlayerArt.Lit(menuButton);

        root.AddComponent<StrummingMenuRelativeScale>();
        root.SetActive(true);
    }
}

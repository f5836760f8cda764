/*
 * Assembles the playing scene from code. RegisterTemplates offers builders for the two spawnable
 * objects, and Build creates the camera, the sound loader, the guitar and then the GUI that hangs
 * under the camera. Guitar measures are in the guitar's own units; Build works out one scale from
 * these to world units and passes it to the helpers that need it, so strings, bridge and overview
 * strip agree. The GUI helpers hand their parts to a shared SoloModeLayout, which is placed once
 * they have all run. Guitar and GUI are assembled inactive and switched on when complete.
 */
using Velmora.Platform;
using Velmora.Utils;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The solo-mode scene: the long fretboard under a gliding camera, four strings played by touch, the
/// overview strip with its shade and the camera's move buttons.
/// </summary>
public static class SoloModeScene
{
    public const string NAME = nameof(GameManager.Scenes.SoloModeScene);
    /// <summary>
    /// RegisterTemplates and Build both go through these two constants, so the path registered and
    /// the path loaded cannot drift apart.
    /// </summary>
    public const string FRET_NAME_INFO_PATH = "Guitar/FretNameInfo";
    public const string STRING_EFFECT_PATH = "Guitar/StringEffect";

    /// <summary>
    /// In the guitar's own units, like the other board measures here. The touch collider uses it
    /// too, so a change moves the playable area along with the drawing.
    /// </summary>
    const float BOARD_HALF_HEIGHT = 2.95f;
    /// <summary>
    /// Spacing at the nut. Four strings span 3 × 1.125 = 3.375, so the outer ones start at y
    /// ±1.6875, inside the board's ±2.95.
    /// </summary>
    const float STRING_SPACING = 1.125f;
    /// <summary>
    /// The bridge, the pickup and the controls are all placed from this x, so they move with the
    /// string ends.
    /// </summary>
    const float STRING_END_X = 29.5f;
    const float FRET_WIRE_WIDTH = 0.16f;
    const float INLAY_SIZE = 0.55f;
    const float FRET_NUMBERS_Y = -3.3f;
    /// <summary>
    /// Applied to the strip's transform and also told to the layout, which needs the same factor to
    /// know how large the strip appears.
    /// </summary>
    const float PANEL_SCALE = 8f;
    const float LAYER_Z = 95f;
    // The board is drawn for views up to this wide; a wider view shows more frets rather than a taller board.
    const float WIDEST_BOARD_ASPECT = 16f / 9f;
    // Below this the board would be so small that the fanned strings run off it; a narrower view shows fewer frets.
    const float NARROWEST_BOARD_ASPECT = 1.5f;
    const int HINT_POOL = 12;
    const float NORMAL_UI_HEIGHT = 0.14f;

    /// <summary>
    /// Fret numbers counted from 1. FretCentre reads wires[fret - 1] for them, so the model must
    /// supply at least 24 wires for the last double inlay.
    /// </summary>
    static readonly int[] SingleInlays = [3, 5, 7, 9, 15, 17, 19, 21];
    static readonly int[] DoubleInlays = [12, 24];

    // Top to bottom: G, D, A, E; the two lowest are wound.
    static readonly string[] StringNames = ["StringG", "StringD", "StringA", "StringE"];
    /// <summary>
    /// Parallel to StringNames and Wound: one index means the same string in all three, so an entry
    /// added to or moved in one must be matched in the others.
    /// </summary>
    static readonly float[] StringWidths = [0.05f, 0.07f, 0.1f, 0.13f];
    static readonly bool[] Wound = [false, false, true, true];

    public static void RegisterTemplates()
    {
        Templates.Register(FRET_NAME_INFO_PATH, BuildFretNameInfo);
        Templates.Register(STRING_EFFECT_PATH, BuildStringEffect);
    }

    /// <summary>
    /// The order matters: the guitar comes before the GUI because the strip reads its model and the
    /// layout takes its first fret number, and the layout is placed only when its parts are filled
    /// in.
    /// </summary>
    public static void Build()
    {
        // A height of zero would make the ratio infinite and spoil every size derived from it, so
        // 16:9 stands in.
        float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;
        // An orthographic size is half the view's height, so half the UI row is added: 0.07 on top
        // of half the background.
        float normalSize = NORMAL_UI_HEIGHT * 0.5f + SoloModeCamera.HALF_BACKGROUND_HEIGHT;

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera cam = cameraObject.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = normalSize;
        cam.backgroundColor = SoloModeArt.Stage;
        cameraObject.AddComponent<SoloModeCamera>();

        new GameObject("SoloModeSounds").AddComponent<SoloModeSounds>();

        var guitar = new GameObject("Guitar");
        // Kept inactive so that components added below wake only when the strings, collider and
        // model fields exist. The wire and nut positions are read from the model during this time,
        // so they have to be available before it wakes.
        guitar.SetActive(false);
        GuitarModel guitarModel = guitar.AddComponent<GuitarModel>();
        // SoloModeStringsTouch copies this reference once in its SetUp, so it must be set before
        // the guitar is switched on. If it stays null, notes still sound but no name hints appear.
        guitarModel.fretNameInfo = Resources.Load<GameObject>(FRET_NAME_INFO_PATH);
        guitarModel.stringEffect = Resources.Load<GameObject>(STRING_EFFECT_PATH);
        // The placement scales the guitar by aspect / 2 from its own scale; outside these aspects it keeps the size of the nearest.
        float fit = Mathf.Clamp(aspect, NARROWEST_BOARD_ASPECT, WIDEST_BOARD_ASPECT) / aspect;
        // Set before the placement component is added, because that component multiplies the scale
        // it finds here.
        guitar.transform.localScale = new Vector3(fit, fit, fit);
        guitar.AddComponent<GuitarSmallRelativeTransform>();
        // Own units to world units, equal to the clamped aspect halved. A 16:9 view gives fit 1
        // and scale 0.889; a 21:9 view gives fit 0.762 and the same 0.889; a 4:3 view gives fit
        // 1.125 and scale 0.75.
        float scale = aspect / 2f * fit;
        BuildBoard(guitar.transform, guitarModel, scale);
        BuildStrings(guitar.transform, guitarModel, scale);
        TextRenderer fretNumber = BuildFretNumbers(guitar.transform, guitarModel);
        guitar.SetActive(true);

        // The screen under the camera: the normal state's row and menu, the full-screen state's way back.
        var gui = new GameObject("SoloModeGUI");
        // Stays off until the layout is placed and the manager added, so the strip and buttons
        // wake in their final places. Being a child of the camera, it travels with the view.
        gui.SetActive(false);
        gui.transform.SetParent(cameraObject.transform, false);
        gui.AddComponent<UIEscapeAction>();
        // Both state roots take their names from the manager's own constants, so a rename belongs
        // there.
        var normalUI = new GameObject(SoloModeGUIManager.NORMAL_UI);
        normalUI.transform.SetParent(gui.transform, false);
        var fullScreenUI = new GameObject(SoloModeGUIManager.FULL_SCREEN_UI);
        fullScreenUI.transform.SetParent(gui.transform, false);

        // The builders below both read from it (buttonSize) and write to it (panel, panelSize and
        // the two button lists), so it has to exist before them.
        SoloModeLayout layout = cameraObject.AddComponent<SoloModeLayout>();
        layout.fretNumber = fretNumber;
        layout.panelScale = PANEL_SCALE;
        BuildOverview(normalUI.transform, guitarModel, scale, aspect, layout);
        BuildMoveButtons(normalUI.transform, layout);
        BuildMenu(normalUI.transform, layout);
        BuildFullScreenUI(fullScreenUI.transform, layout.buttonSize);
        // Needs the complete lists: BuildMoveButtons creates them and BuildMenu appends to them.
        layout.Place();
        gui.AddComponent<SoloModeGUIManager>();
        gui.SetActive(true);

        // SpawnFretInfo takes a hint for each note played, and one fast stroke can sound several
        // strings at once, so a stock is made ahead. Without a template there is nothing to pool.
        if (guitarModel.fretNameInfo is not null) ObjectPool.CreatePool(guitarModel.fretNameInfo, HINT_POOL);

        Metronome.MetronomeGui.AddTo();
        // Beside the metronome icon, top right; the letter keys play here, so R needs Ctrl.
        Recording.TakeRecorderControl.AddTo(new Vector2(1f, 1f), new Vector2(-0.25f, -0.085f), lettersPlay: true);
        KeyHelpOverlay.AddTo("Solo mode keys", KeyHelpTexts.Solo);
    }

    /// <summary>
    /// wires[i] is the wire that closes fret i + 1, so fret 5 lies midway between wires[3] and
    /// wires[4]. Fret 1 has no wire on its left and gives 0 here; a caller that wants its centre
    /// must use the nut, as BuildFretNumbers does.
    /// </summary>
    static float FretCentre(float[] wires, int fret) => fret <= 1 ? 0f : (wires[fret - 2] + wires[fret - 1]) * 0.5f;

    static void BuildBoard(Transform root, GuitarModel model, float scale)
    {
        float[] wires = model.FretsScreenPositionsX;
        float nut = model.nutPositionX;
        // Throws on an empty wire list, so the code that runs after this can count on at least one
        // wire.
        float last = wires[^1];
        // The background width is in world units, so it is divided by the scale to get the
        // guitar's own. One extra unit lets the stage run past the edge of the background.
        float farLeft = -SoloModeCamera.backgroundWidth * 0.5f / scale - 1f;
        float farRight = -farLeft;
        var board = new GameObject("Background");
        board.transform.SetParent(root, false);
        Transform b = board.transform;

        // The stage behind it all, as wide as the camera may go.
        SoloModeArt.Quad(b, "Body", Vector3.zero, new Vector2(farRight - farLeft, SoloModeCamera.backgroundHeight * 2f), SoloModeArt.Body, null, 0);
        // The last number of each quad is its sorting order. On the guitar: body 0, headstock and
        // body top 1, fretboard 2, inlays 3, fret shadows 4, wires 5, nut 6, strings 10.
        SoloModeArt.Quad(b, "Headstock", new Vector3((farLeft + nut) * 0.5f, 0f, 0f), new Vector2(nut - farLeft, BOARD_HALF_HEIGHT * 2f - 0.6f),
            Color.white, SoloModeArt.HeadWood, 1, new Vector2(2f, 1f));
        // Given the true edge of the background, without the extra unit in farLeft, so the posts
        // stay where the camera can show them.
        BuildTuners(b, nut, -SoloModeCamera.backgroundWidth * 0.5f / scale);
        // BuildOverview repeats this 1.1 for the small board, so the two must change together.
        float boardEnd = last + 1.1f;
        BuildBodyTop(b, boardEnd, farRight);
        SoloModeArt.Quad(b, "Fretboard", new Vector3((nut + boardEnd) * 0.5f, 0f, 0f), new Vector2(boardEnd - nut, BOARD_HALF_HEIGHT * 2f),
            Color.white, SoloModeArt.Wood, 2, new Vector2(6f, 1f));
        // Binding along both edges of the board.
        SoloModeArt.Quad(b, "BindingTop", new Vector3((nut + boardEnd) * 0.5f, BOARD_HALF_HEIGHT, 0f), new Vector2(boardEnd - nut, 0.08f), new Color(0.9f, 0.86f, 0.74f, 1f), null, 3);
        SoloModeArt.Quad(b, "BindingBottom", new Vector3((nut + boardEnd) * 0.5f, -BOARD_HALF_HEIGHT, 0f), new Vector2(boardEnd - nut, 0.08f), new Color(0.9f, 0.86f, 0.74f, 1f), null, 3);

        var inlays = new GameObject("Inlays");
        inlays.transform.SetParent(b, false);
        for (int i = 0; i < SingleInlays.Length; i++)
            SoloModeArt.Quad(inlays.transform, "Inlay" + SingleInlays[i], new Vector3(FretCentre(wires, SingleInlays[i]), 0f, 0f), new Vector2(INLAY_SIZE, INLAY_SIZE), SoloModeArt.Inlay, SoloModeArt.Dot, 3);
        for (int i = 0; i < DoubleInlays.Length; i++)
        {
            float x = FretCentre(wires, DoubleInlays[i]);
            // At the nut's spacing the strings lie at ±0.5625 and ±1.6875, so a dot at ±1.125
            // falls midway between the two upper or the two lower ones.
            SoloModeArt.Quad(inlays.transform, "Inlay" + DoubleInlays[i] + "Top", new Vector3(x, STRING_SPACING, 0f), new Vector2(INLAY_SIZE, INLAY_SIZE), SoloModeArt.Inlay, SoloModeArt.Dot, 3);
            SoloModeArt.Quad(inlays.transform, "Inlay" + DoubleInlays[i] + "Bottom", new Vector3(x, -STRING_SPACING, 0f), new Vector2(INLAY_SIZE, INLAY_SIZE), SoloModeArt.Inlay, SoloModeArt.Dot, 3);
        }

        var frets = new GameObject("Frets");
        frets.transform.SetParent(b, false);
        for (int i = 0; i < wires.Length; i++)
        {
            // Shifted right and down and sorted one below the wire, so only a thin dark edge shows
            // beside it.
            SoloModeArt.Quad(frets.transform, "FretShadow" + (i + 1), new Vector3(wires[i] + 0.07f, -0.04f, 0f), new Vector2(FRET_WIRE_WIDTH, BOARD_HALF_HEIGHT * 2f), new Color(0f, 0f, 0f, 0.35f), null, 4);
            SoloModeArt.Quad(frets.transform, "Fret" + (i + 1), new Vector3(wires[i], 0f, 0f), new Vector2(FRET_WIRE_WIDTH, BOARD_HALF_HEIGHT * 2f), Color.white, SoloModeArt.Metal, 5);
        }
        // Centred half its width left of the nut position, so its right face lies exactly where
        // the strings start.
        SoloModeArt.Quad(b, "Nut", new Vector3(nut - 0.18f, 0f, 0f), new Vector2(0.36f, BOARD_HALF_HEIGHT * 2f + 0.1f), SoloModeArt.Nut, null, 6);
        float pickupX = (boardEnd + STRING_END_X) * 0.5f;
        // Wider than the spacing at the nut because the strings have fanned out by the time they
        // reach the pickup. It is a fixed factor, unlike the bridge's spread, which follows the
        // scale.
        float poleSpread = STRING_SPACING * 1.45f;
        SoloModeArt.Quad(b, "PickupSurround", new Vector3(pickupX, 0f, 0f), new Vector2(1.25f, BOARD_HALF_HEIGHT * 2f - 0.35f), new Color(0.2f, 0.2f, 0.22f, 1f), null, 3);
        SoloModeArt.Quad(b, "Pickup", new Vector3(pickupX, 0f, 0f), new Vector2(1.0f, BOARD_HALF_HEIGHT * 2f - 0.6f), new Color(0.09f, 0.09f, 0.1f, 1f), null, 4);
        for (int i = 0; i < StringNames.Length; i++)
            SoloModeArt.Quad(b, "PolePiece" + i, new Vector3(pickupX, (StringNames.Length - 1) * 0.5f * poleSpread - poleSpread * i, 0f),
                new Vector2(0.42f, 0.42f), new Color(0.58f, 0.58f, 0.62f, 1f), SoloModeArt.Dot, 5);
        BuildBridge(b, scale);
        BuildControls(b, SoloModeCamera.backgroundWidth * 0.5f / scale);
    }

    /// <summary>
    /// The body's top: its outline curves away above and below the end of the neck, and it runs on under
    /// the board to the far end of the view.
    /// </summary>
    static void BuildBodyTop(Transform board, float boardEnd, float farRight)
    {
        // Starts 2.6 units before the board's end and sorts below the fretboard, so the neck
        // overlaps the body and the curved outline shows above and below it.
        float start = boardEnd - 2.6f;
        float width = farRight - start, height = SoloModeCamera.backgroundHeight * 2f;
        SoloModeArt.Quad(board, "BodyTop", new Vector3(start + width * 0.5f, 0f, 0f), new Vector2(width, height), Color.white,
            SoloModeArt.BodyTop(width, height, 4.4f), 1);
    }

    /// <summary>A chrome bridge plate with a saddle for each string, where the strings end.</summary>
    static void BuildBridge(Transform board, float scale)
    {
        // The same function sets the string ends in BuildStrings, so each saddle sits under its
        // string at any scale.
        float endSpread = StringEndSpread(scale);
        int n = StringNames.Length;
        float plateFront = STRING_END_X - 0.35f, plateBack = STRING_END_X + 1.7f;
        SoloModeArt.Quad(board, "Bridge", new Vector3((plateFront + plateBack) * 0.5f, 0f, 0f), new Vector2(plateBack - plateFront, endSpread + 1.3f),
            new Color(0.62f, 0.63f, 0.67f, 1f), SoloModeArt.Metal, 6, new Vector2(1f, 1f));
        for (int i = 0; i < n; i++)
        {
            // Spreads the saddles evenly from the top down. With a spread of 5.0625 they lie at
            // 2.531, 0.844, -0.844 and -2.531.
            float y = endSpread * 0.5f - endSpread / (n - 1) * i;
            SoloModeArt.Quad(board, "SaddleScrew" + i, new Vector3(STRING_END_X + 1.05f, y, 0f), new Vector2(0.9f, 0.07f), new Color(0.35f, 0.35f, 0.38f, 1f), null, 7);
            SoloModeArt.Quad(board, "Saddle" + i, new Vector3(STRING_END_X + 0.28f, y, 0f), new Vector2(0.75f, 0.62f), new Color(0.8f, 0.81f, 0.84f, 1f), SoloModeArt.Metal, 8);
            SoloModeArt.Quad(board, "SaddleHex" + i, new Vector3(STRING_END_X + 0.38f, y + 0.17f, 0f), new Vector2(0.14f, 0.14f), new Color(0.2f, 0.2f, 0.22f, 1f), SoloModeArt.Dot, 9);
            SoloModeArt.Quad(board, "SaddleHexLow" + i, new Vector3(STRING_END_X + 0.38f, y - 0.17f, 0f), new Vector2(0.14f, 0.14f), new Color(0.2f, 0.2f, 0.22f, 1f), SoloModeArt.Dot, 9);
        }
        // One screw above the top string and one below the bottom string: 0.4 past each, within
        // the plate, which reaches 0.65 past them.
        for (int k = 0; k < 2; k++)
            SoloModeArt.Quad(board, "BridgeScrew" + k, new Vector3(plateBack - 0.25f, (k == 0 ? 1f : -1f) * (endSpread * 0.5f + 0.4f), 0f), new Vector2(0.2f, 0.2f), new Color(0.3f, 0.3f, 0.33f, 1f), SoloModeArt.Dot, 7);
    }

    /// <summary>Volume and tone knobs and the output jack behind the bridge, where the view's far end leaves room.</summary>
    static void BuildControls(Transform board, float viewRight)
    {
        float from = STRING_END_X + 2.6f, to = viewRight - 0.5f;
        // The parts reach from 0.15 before this start to 4.1 after it (the jack plate's right
        // edge), so with less than 4.4 units the whole group is left out rather than cut off.
        if (to - from < 4.4f) return;
        float x0 = from + 0.7f;
        SoloModeArt.Quad(board, "ControlPlate", new Vector3(x0 + 1.2f, -1.6f, 0f), new Vector2(4.1f, 1.7f), new Color(0.16f, 0.16f, 0.17f, 0.92f), SoloModeArt.Dot, 2, null);
        SoloModeArt.Quad(board, "VolumeKnob", new Vector3(x0, -1.6f, 0f), new Vector2(1.25f, 1.25f), Color.white, SoloModeArt.Knob, 3);
        SoloModeArt.Quad(board, "ToneKnob", new Vector3(x0 + 1.6f, -1.6f, 0f), new Vector2(1.25f, 1.25f), Color.white, SoloModeArt.Knob, 3);
        SoloModeArt.Quad(board, "JackPlate", new Vector3(x0 + 3.0f, -1.6f, 0f), new Vector2(0.8f, 0.8f), new Color(0.7f, 0.71f, 0.74f, 1f), SoloModeArt.Dot, 3);
        SoloModeArt.Quad(board, "Jack", new Vector3(x0 + 3.0f, -1.6f, 0f), new Vector2(0.34f, 0.34f), new Color(0.08f, 0.08f, 0.09f, 1f), SoloModeArt.Dot, 4);
    }

    /// <summary>The strings fan out towards the bridge by the ratio that keeps each in the middle of its touch band.</summary>
    static float StringEndSpread(float scale)
    {
        float startSpread = STRING_SPACING * (StringNames.Length - 1);
        float worldSpread = startSpread * scale;
        // With S the world spread at the nut and f the fan, the touch band's spread at the bridge
        // is S + f and the drawn one is S × f; they agree when f = S / (S - 1). At scale 0.889, S
        // is 3 and f is 1.5: 3 + 1.5 = 3 × 1.5 = 4.5. The guard keeps the divisor above 0.2; a
        // smaller spread leaves the strings parallel.
        float fan = worldSpread > 1.2f ? worldSpread / (worldSpread - 1f) : 1f;
        return startSpread * fan;
    }

    /// <summary>The strings run on past the nut to their posts on the headstock, all of them within the view's far end.</summary>
    static void BuildTuners(Transform board, float nut, float viewLeft)
    {
        int n = StringNames.Length;
        float spread = STRING_SPACING * (n - 1);
        float first = nut - 1.6f, room = first - (viewLeft + 1.0f);
        // Posts stand 1.1 apart when there is room and closer when there is not: a room of 1.5 for
        // four strings gives steps of 0.5. No room at all gives 0, which puts them in one column
        // instead of running back over the nut.
        float step = n > 1 ? Math.Clamp(room / (n - 1), 0f, 1.1f) : 0f;
        for (int i = 0; i < n; i++)
        {
            float y = spread * 0.5f - STRING_SPACING * i;
            float postX = first - step * i;
            SoloModeArt.Quad(board, "Post" + i, new Vector3(postX, y, 0f), new Vector2(0.7f, 0.7f), new Color(0.62f, 0.63f, 0.66f, 1f), SoloModeArt.Dot, 3);
            SoloModeArt.Quad(board, "PostHole" + i, new Vector3(postX, y, 0f), new Vector2(0.22f, 0.22f), new Color(0.1f, 0.1f, 0.1f, 1f), SoloModeArt.Dot, 4);
            // Continues the string at the same height and width as its start in BuildStrings, so
            // the two pieces meet at the nut as one line.
            SoloModeArt.Quad(board, "StringEnd" + i, new Vector3((postX + nut) * 0.5f, y, 0f), new Vector2(nut - postX, StringWidths[i]),
                Wound[i] ? SoloModeArt.WoundString : SoloModeArt.PlainString, Wound[i] ? SoloModeArt.Stripes : null, 5, new Vector2(0.1f, 1f));
        }
    }

    static void BuildStrings(Transform root, GuitarModel model, float scale)
    {
        var strings = new GameObject("Strings");
        strings.transform.SetParent(root, false);
        // The depth matters: SoloModeStringsTouch takes its parent's parent as the guitar root and
        // reads the scale and height from it. A level added or removed here would give it the
        // wrong transform.
        var touchObject = new GameObject("StringsSoloMode");
        touchObject.transform.SetParent(strings.transform, false);

        // The touch band widens along x by one unit over a string length more than the strings' own spread does;
        // fanning the strings by the matching ratio keeps each drawn string in the middle of its band.
        int n = StringNames.Length;
        float startSpread = STRING_SPACING * (n - 1);
        float endSpread = StringEndSpread(scale);
        float[] wires = model.FretsScreenPositionsX;
        float nut = model.nutPositionX;
        // Created from the top down, because the touch lookup counts string indexes from the top
        // and takes the first string as the highest.
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject(StringNames[i]);
            go.transform.SetParent(touchObject.transform, false);
            GuitarString s = go.AddComponent<GuitarString>();
            s.startPosition = new Vector3(nut, startSpread * 0.5f - STRING_SPACING * i, 0f);
            s.endPosition = new Vector3(STRING_END_X, endSpread * 0.5f - endSpread / (n - 1) * i, 0f);
            s.startWidth = StringWidths[i];
            s.endWidth = StringWidths[i] * 1.05f;
            s.hasStripes = Wound[i];
            LineRenderer line = go.AddComponent<LineRenderer>();
            line.sortingOrder = 10;
            line.startColor = line.endColor = Wound[i] ? SoloModeArt.WoundString : SoloModeArt.PlainString;
            // Each wound string gets its own copy of the material, so a change to one string's
            // stripes does not reach the others or the shared original.
            line.sharedMaterial = Wound[i] ? new Material(SoloModeArt.Stripes) : null;
        }

        BoxCollider2D area = touchObject.AddComponent<BoxCollider2D>();
        // The same one-unit margins as the touch area in SoloModeStringsTouch.InitStrings. A
        // narrower collider would cut off touches that the lookup accepts, above all on the open
        // strings left of the nut.
        float left = nut - 1f, right = wires[^1] + 1f;
        area.offset = new Vector2((left + right) * 0.5f, 0f);
        area.size = new Vector2(right - left, BOARD_HALF_HEIGHT * 2f);
        // The touch component looks these gestures up once, in its SetUp, and leaves out whichever
        // it does not find, so all three must be on the object before the guitar is switched on.
        touchObject.AddComponent<PressGesture>();
        PanGesture pan = touchObject.AddComponent<PanGesture>();
        pan.threshold = 0.05f;
        touchObject.AddComponent<ReleaseGesture>();
        touchObject.AddComponent<SoloModeStringsTouch>();
        touchObject.AddComponent<SoloModeKeyboard>();
        strings.AddComponent<SoloModeBassStripes>();
    }

    static TextRenderer BuildFretNumbers(Transform root, GuitarModel model)
    {
        TextRenderer? first = null;
        float[] wires = model.FretsScreenPositionsX;
        var numbers = new GameObject("FretsInfoNumbers");
        numbers.transform.SetParent(root, false);
        for (int f = 1; f <= wires.Length; f++)
        {
            // Fret 1 runs from the nut to the first wire, a case FretCentre does not cover.
            float x = f == 1 ? (model.nutPositionX + wires[0]) * 0.5f : FretCentre(wires, f);
            TextRenderer label = SoloModeArt.Label(numbers.transform, "Fret" + f, new Vector3(x, FRET_NUMBERS_Y, 0f), f.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.34f, SoloModeArt.FretNumber, 7);
            first ??= label;
        }
        // Cannot be null here: BuildBoard runs first and already fails on an empty wire list, so
        // the loop has made at least one label.
        return first!;
    }

    static void BuildOverview(Transform cameraTransform, GuitarModel model, float scale, float aspect, SoloModeLayout layout)
    {
        // How much the strip shrinks the world. SoloModeSmallGuitarPanel computes the same ratio
        // to size and move its shade, so the two formulas must stay alike.
        float ratio = model.soloModeSmallGuitarHeight / SoloModeCamera.backgroundHeight;
        float width = SoloModeCamera.backgroundWidth * ratio, height = model.soloModeSmallGuitarHeight;
        var panel = new GameObject("SoloModeSmallGuitarPanel");
        panel.SetActive(false);
        Transform p = panel.transform;
        p.SetParent(cameraTransform, false);
        p.localPosition = new Vector3(0f, 0f, LAYER_Z);
        // The children, the collider size and the shade's travel are all in the strip's unscaled
        // units; only this transform enlarges them.
        p.localScale = new Vector3(PANEL_SCALE, PANEL_SCALE, 1f);
        // Leaves a border of 0.015 on every side of the strip.
        var frame = new Vector2(width + 0.03f, height + 0.03f);
        layout.panel = p;
        layout.panelSize = frame;

        SoloModeArt.Quad(p, "Frame", Vector3.zero, frame, new Color(0.02f, 0.02f, 0.03f, 0.95f), null, 40);
        SoloModeArt.Quad(p, "Body", Vector3.zero, new Vector2(width, height), SoloModeArt.Body, null, 41);
        float[] wires = model.FretsScreenPositionsX;
        // Drawn at the world's own positions shrunk by the ratio, so a touch on it maps straight to the board;
        // the board never reaches past the frame, which stands for the whole background.
        float nutX = MathF.Max(-width * 0.5f, model.nutPositionX * scale * ratio), endX = MathF.Min(width * 0.5f, (wires[^1] + 1.1f) * scale * ratio);
        SoloModeArt.Quad(p, "Board", new Vector3((nutX + endX) * 0.5f, 0f, 0f), new Vector2(endX - nutX, height * 0.8f), Color.white, SoloModeArt.Wood, 42);
        // Own units become world units through scale and strip units through ratio: a wire at x 9
        // with scale 0.889 is at 8 in the world and at 8 × ratio here.
        for (int i = 0; i < wires.Length; i++)
            SoloModeArt.Quad(p, "Fret" + (i + 1), new Vector3(wires[i] * scale * ratio, 0f, 0f), new Vector2(0.0025f, height * 0.8f), new Color(0.85f, 0.85f, 0.8f, 1f), null, 43);
        // The heights are 0.3, 0.1, -0.1 and -0.3 of the strip's height, inside the board's ±0.4,
        // and the lines thicken downwards from 0.002 to 0.0038.
        for (int i = 0; i < 4; i++)
            SoloModeArt.Quad(p, "String" + i, new Vector3((nutX + endX) * 0.5f, height * 0.3f - height * 0.2f * i, 0f), new Vector2(endX - nutX, 0.002f + 0.0006f * i), SoloModeArt.PlainString, null, 44);

        // One unit wide and shaped like the view, because the panel scales it evenly. With aspect
        // 2 and orthographic size 5 the factor is 20 × ratio, which makes the shade 20 × ratio
        // wide and 10 × ratio high, the view's own size shrunk.
        SpriteRenderer shade = SoloModeArt.Quad(p, "Shade", new Vector3(0f, 0f, 0f), new Vector2(1f, 1f / aspect), new Color(1f, 0.93f, 0.75f, 0.28f), null, 45);
        // The panel's shade field is not set here; its SetUp finds the child by this name. Under
        // another name the shade would neither be sized nor follow the camera.
        shade.gameObject.name = "Shade";

        BoxCollider2D area = panel.AddComponent<BoxCollider2D>();
        // The width is exactly the strip's, since the panel derives the shade's farthest positions
        // from it. Only the height is padded, to make the thin strip easier to hit.
        area.size = new Vector2(width, height + 0.02f);
        panel.AddComponent<PressGesture>();
        PanGesture pan = panel.AddComponent<PanGesture>();
        pan.threshold = 0.02f;
        panel.AddComponent<SoloModeSmallGuitarPanel>().guitarModel = model;
        // The GUI above it is still inactive, so the panel really wakes when Build switches that
        // on.
        panel.SetActive(true);
    }

    static void BuildMoveButtons(Transform cameraTransform, SoloModeLayout layout)
    {
        // Nearest the strip first on each side; the layout puts them beside it.
        layout.leftButtons =
        [
            MoveButton(cameraTransform, "MoveCameraLeftButton", "<", layout.buttonSize, SoloModeCamera.CameraMovesTypes.SingleStep, SoloModeCamera.CameraMoveDirection.Left),
            MoveButton(cameraTransform, "MoveCameraBigLeftButton", "<<", layout.buttonSize, SoloModeCamera.CameraMovesTypes.BigJump, SoloModeCamera.CameraMoveDirection.Left),
        ];
        layout.rightButtons =
        [
            MoveButton(cameraTransform, "MoveCameraRightButton", ">", layout.buttonSize, SoloModeCamera.CameraMovesTypes.SingleStep, SoloModeCamera.CameraMoveDirection.Right),
            MoveButton(cameraTransform, "MoveCameraBigRightButton", ">>", layout.buttonSize, SoloModeCamera.CameraMovesTypes.BigJump, SoloModeCamera.CameraMoveDirection.Right),
        ];
    }

    /// <summary>
    /// The order here is the order handed to DownMenu.Build. The fret numbers switch is this
    /// scene's own entry; the others are shared ones from DownMenu.
    /// </summary>
    static readonly DownMenu.Entry[] MenuEntries =
    [
        DownMenu.SettingsEntry,
        DownMenu.PlayModeEntry,
        DownMenu.ChordModeEntry,
        DownMenu.RhythmGameEntry,
        new("FretNumbersButton", "Fret numbers", GUIModel.GuiActions.ShowHideFretNumbers),
        DownMenu.CreditsEntry,
        DownMenu.MoreAppsEntry,
    ];

    /// <summary>The menu at the row's left end and the full-screen switch at its right end.</summary>
    static void BuildMenu(Transform normalUI, SoloModeLayout layout)
    {
        UIDownMenuButton menu = DownMenu.Build(normalUI, new Vector3(0f, 0f, LAYER_Z), layout.buttonSize, MenuEntries);
        ChangeSoloModeGUIStateButton state = ChangeSoloModeGUIStateButton.Build(normalUI, "ChangeSoloModeGUIStateButton", layout.buttonSize, GuiWidgets.LAYER, DownMenu.ORDER + 10);
        state.transform.localPosition = new Vector3(0f, 0f, LAYER_Z);
        // Appended after the move buttons, so the lists still run from the strip outwards and the
        // menu and switch come last. This must follow BuildMoveButtons, which assigns new lists
        // and would drop them. The menu is placed by its button's parent, so DownMenu.Build has to
        // give it one.
        layout.leftButtons = [.. layout.leftButtons, menu.transform.parent!];
        layout.rightButtons = [.. layout.rightButtons, state.transform];
    }

    /// <summary>Full screen keeps only the way back, in the bottom right corner under the fret numbers, where the row was.</summary>
    static void BuildFullScreenUI(Transform fullScreenUI, Vector2 size)
    {
        ChangeSoloModeGUIStateButton back = ChangeSoloModeGUIStateButton.Build(fullScreenUI, "ChangeSoloModeGUIStateButton", size * 0.85f, GuiWidgets.LAYER, DownMenu.ORDER + 10);
        // Off while the edges and margins are filled in, so that the positioning component does
        // not wake with its defaults.
        back.gameObject.SetActive(false);
        back.transform.localPosition = new Vector3(0f, 0f, LAYER_Z);
        ScreenRelativePosition place = back.gameObject.AddComponent<ScreenRelativePosition>();
        // The edge is named for the line's own direction: the horizontal edge is the top or bottom
        // of the screen, the vertical edge its left or right.
        place.horizontalEdge = ScreenRelativePosition.HorizontalEdge.BOTTOM;
        place.horizontalMargin = 0.15f;
        place.verticalEdge = ScreenRelativePosition.VerticalEdge.RIGHT;
        place.verticalMargin = 0.15f;
        place.renderer = back.gameObject.GetComponent<SpriteRenderer>();
        back.gameObject.SetActive(true);
    }

    /// <summary>
    /// Makes the button at the centre of the view; only the layout moves it beside the strip, so a
    /// button left out of the layout's lists would stay there.
    /// </summary>
    static Transform MoveButton(Transform parent, string name, string label, Vector2 size, SoloModeCamera.CameraMovesTypes type, SoloModeCamera.CameraMoveDirection direction)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, 0f, LAYER_Z);
        SpriteRenderer face = go.AddComponent<SpriteRenderer>();
        // World size to whole pixels, worked out once so that both icons get the same dimensions
        // and the button keeps its size when they are swapped.
        int w = (int)MathF.Round(size.x * GuiArt.PIXELS_PER_UNIT), h = (int)MathF.Round(size.y * GuiArt.PIXELS_PER_UNIT);
        face.sprite = GuiArt.ButtonSprite(UIBaseButton.BUTTON_STATE.NORMAL, w, h);
        face.sortingOrder = 40;
        SoloModeArt.Label(go.transform, "Label", new Vector3(0f, 0f, 0f), label, 0.4f, SoloModeArt.ButtonText, 41);
        go.AddComponent<BoxCollider2D>().size = size;
        go.AddComponent<PressGesture>();
        go.AddComponent<ReleaseGesture>();
        MoveCameraButton button = go.AddComponent<MoveCameraButton>();
        button.defaultIcon = face.sprite;
        button.enabledIcon = GuiArt.ButtonSprite(UIBaseButton.BUTTON_STATE.ENABLE, w, h);
        button.cameraMovesType = type;
        button.cameraMoveDirection = direction;
        go.SetActive(true);
        return go.transform;
    }

    static GameObject BuildFretNameInfo()
    {
        var go = new GameObject("FretNameInfo");
        // SpawnFretInfo takes x and y from the touch but z from this template, so this depth
        // applies to every hint.
        go.transform.localPosition = new Vector3(0f, 0f, -8f);
        // Orders 29 and 30 keep the hint above the strings (10) and sparks (20) and below the
        // overview strip and buttons (40 and up).
        SoloModeArt.Quad(go.transform, "Back", Vector3.zero, new Vector2(0.95f, 0.5f), new Color(0.05f, 0.04f, 0.04f, 0.6f), SoloModeArt.Dot, 29);
        SoloModeArt.Label(go.transform, "Text", Vector3.zero, "", 0.42f, SoloModeArt.HintText, 30);
        go.AddComponent<FretNameInfo>();
        return go;
    }

    static GameObject BuildStringEffect()
    {
        var go = new GameObject("StringEffect");
        var particles = new GameObject("Particles");
        particles.transform.SetParent(go.transform, false);
        ParticleEmitter e = particles.AddComponent<ParticleEmitter>();
        e.playOnAwake = false;
        e.loop = true;
        // At 70 a second and 0.35 seconds of life, about 25 particles are alive at once, well
        // under the limit of 120. Raising either value far enough would make the limit cut the
        // stream.
        e.rateOverTime = 70f;
        e.maxParticles = 120;
        e.startLifetime = 0.35f;
        e.startSpeed = 0.9f;
        e.startSize = 0.12f;
        e.endSize = 0.02f;
        e.spreadAngle = 360f;
        e.startColor = SoloModeArt.Spark;
        // An alpha of 0 lets each spark fade out as it shrinks instead of vanishing at the end of
        // its life.
        e.endColor = new Color(1f, 0.45f, 0.1f, 0f);
        e.sortingOrder = 20;
        go.AddComponent<StringEffect>().particleSystem = e;
        return go;
    }
}

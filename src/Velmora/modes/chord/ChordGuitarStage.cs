/*
 * Builds the camera and the guitar of the chord and riff scenes entirely in code. Build creates
 * the camera object first, then a guitar that stays inactive while BuildBoard draws the neck and
 * BuildStrings adds the strings and touch components, and activates it last. Everything under the
 * guitar is measured in the neck's own units, which the scale of 0.332 shrinks to world units; L
 * converts the other way. Fret and nut positions come from the GuitarModel, so board and strings
 * stay aligned with it.
 */
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Guitar;

/// <summary>
/// The guitar of the chord and riff scenes: the camera that shows 20.48 units across with the chord
/// player on it, the whole neck lying across the view, and the four strings with their touch band.
/// </summary>
public static class ChordGuitarStage
{
    public const string FRET_NAME_RIFF_INFO_PATH = "Guitar/FretNameRiffInfo";
    public const string STRINGS_PATH = "Guitar/Strings/StringsSoloMode";

    /// <summary>The neck's scale: nut to bridge fills the view.</summary>
    public const float GUITAR_SCALE = 0.332f;
    /// <summary>World y of the middle of the strings.</summary>
    public const float GUITAR_Y = -3.35f;
    /// <summary>World distance between two strings.</summary>
    public const float STRING_SPACING = 1.5f;
    public const float BOARD_HALF_HEIGHT = 3.05f;
    /// <summary>
    /// In the neck's units: 29.5 times 0.332 is about 9.79 world units, just inside the view's half
    /// width of 10.24.
    /// </summary>
    const float STRING_END_X = 29.5f;
    const float FRET_WIRE_WIDTH = 0.1f;
    const int HINT_POOL = 12;

    static readonly int[] SingleInlays = [3, 5, 7, 9, 15, 17, 19, 21];
    static readonly int[] DoubleInlays = [12, 24];
    /// <summary>
    /// These names and the two arrays after them share one index, from the top string to the bottom
    /// one. Keep their lengths and order equal.
    /// </summary>
    static readonly string[] StringNames = ["StringG", "StringD", "StringA", "StringE"];
    static readonly float[] StringWidths = [0.05f, 0.07f, 0.1f, 0.13f];
    static readonly bool[] Wound = [false, false, true, true];

    /// <summary>
    /// Call this before Build, which loads the same path. If that load gives null, Build still
    /// finishes but creates no pool of hints.
    /// </summary>
    public static void RegisterTemplates() => Templates.Register(FRET_NAME_RIFF_INFO_PATH, BuildFretNameRiffInfo);

    /// <summary>Camera, guitar and strings; returns the camera object (it carries the chord player).</summary>
    public static GameObject Build(out GuitarModel model)
    {
        // The cast comes before the division to avoid an integer result; a window without height
        // counts as 16:9.
        float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera cam = cameraObject.AddComponent<Camera>();
        cam.orthographic = true;
        // ChordModeCamera applies the same size again in Start and whenever the aspect changes. At
        // 16:9 it is 5.76, at 4:3 it is 7.68.
        cam.orthographicSize = ChordModeCamera.SizeFor(aspect);
        cam.backgroundColor = SoloModeArt.Stage;
        cameraObject.transform.position = ChordModeCamera.initPosition;
        cameraObject.AddComponent<ChordModeCamera>().cameraMain = cam;
        cameraObject.AddComponent<ChordsModeController>();
        cameraObject.AddComponent<ChordModeKeyboard>();

        var guitar = new GameObject("Guitar");
        // Held inactive so that the components wake only once the model's fields are set and the
        // board and strings exist. The two builders read the nut and fret positions before that,
        // so those values must not come to depend on activation.
        guitar.SetActive(false);
        guitar.transform.localPosition = new Vector3(0f, GUITAR_Y, 0f);
        guitar.transform.localScale = new Vector3(GUITAR_SCALE, GUITAR_SCALE, 1f);
        model = guitar.AddComponent<GuitarModel>();
        model.fretNameRiffInfo = Resources.Load<GameObject>(FRET_NAME_RIFF_INFO_PATH);
        model.stringEffect = Resources.Load<GameObject>(SoloModeScene.STRING_EFFECT_PATH);
        BuildBoard(guitar.transform, model);
        BuildStrings(guitar.transform, model);
        guitar.SetActive(true);

        if (model.fretNameRiffInfo is not null) ObjectPool.CreatePool(model.fretNameRiffInfo, HINT_POOL);
        return cameraObject;
    }

    /// <summary>World units to the neck's own units.</summary>
    static float L(float world) => world / GUITAR_SCALE;

    /// <summary>
    /// A fret's middle lies between its own wire and the one before it; the first fret has the nut
    /// on that side. Fret 3 uses wires[1] and wires[2], so the inlay at 24 needs at least 24 wires.
    /// </summary>
    static float FretCentre(float[] wires, float nut, int fret) => fret <= 1 ? (nut + wires[0]) * 0.5f : (wires[fret - 2] + wires[fret - 1]) * 0.5f;

    static void BuildBoard(Transform root, GuitarModel model)
    {
        float[] wires = model.FretsScreenPositionsX;
        float nut = model.nutPositionX;
        float half = L(BOARD_HALF_HEIGHT);
        var board = new GameObject("Background");
        board.transform.SetParent(root, false);
        Transform b = board.transform;

        // Half the background's width is about 30.84 neck units, and 2 more on each side carry the
        // body past the edge of the view.
        float left = L(-ChordModeCamera.backgroundWidth * 0.5f) - 2f, right = -left;
        // The last number is the drawing order: body 0, headstock 1, fretboard 2, bindings and
        // inlays 3, fret shadows 4, wires 5, nut and bridge 6. The strings at 10 lie over them
        // all.
        SoloModeArt.Quad(b, "Body", new Vector3(0f, 0f, 0f), new Vector2(right - left, half * 2f + L(0.9f)), SoloModeArt.Body, null, 0);
        SoloModeArt.Quad(b, "Headstock", new Vector3((left + nut) * 0.5f, 0f, 0f), new Vector2(nut - left, half * 2f - L(0.3f)), Color.white, SoloModeArt.HeadWood, 1, new Vector2(0.5f, 1f));
        // The wood runs a little past the last wire, so there must be at least one wire.
        float boardEnd = wires[^1] + 1.1f;
        SoloModeArt.Quad(b, "Fretboard", new Vector3((nut + boardEnd) * 0.5f, 0f, 0f), new Vector2(boardEnd - nut, half * 2f), Color.white, SoloModeArt.Wood, 2, new Vector2(3f, 1f));
        Color binding = new(0.9f, 0.86f, 0.74f, 1f);
        SoloModeArt.Quad(b, "BindingTop", new Vector3((nut + boardEnd) * 0.5f, half, 0f), new Vector2(boardEnd - nut, L(0.05f)), binding, null, 3);
        SoloModeArt.Quad(b, "BindingBottom", new Vector3((nut + boardEnd) * 0.5f, -half, 0f), new Vector2(boardEnd - nut, L(0.05f)), binding, null, 3);

        float inlay = L(0.42f);
        for (int i = 0; i < SingleInlays.Length; i++)
            SoloModeArt.Quad(b, "Inlay" + SingleInlays[i], new Vector3(FretCentre(wires, nut, SingleInlays[i]), 0f, 0f), new Vector2(inlay, inlay), SoloModeArt.Inlay, SoloModeArt.Dot, 3);
        for (int i = 0; i < DoubleInlays.Length; i++)
        {
            float x = FretCentre(wires, nut, DoubleInlays[i]);
            // The strings sit at 2.25, 0.75, -0.75 and -2.25 world units from the middle, so dots
            // at 1.5 and -1.5 fall halfway between the outer pairs.
            SoloModeArt.Quad(b, "Inlay" + DoubleInlays[i] + "Top", new Vector3(x, L(STRING_SPACING), 0f), new Vector2(inlay, inlay), SoloModeArt.Inlay, SoloModeArt.Dot, 3);
            SoloModeArt.Quad(b, "Inlay" + DoubleInlays[i] + "Bottom", new Vector3(x, -L(STRING_SPACING), 0f), new Vector2(inlay, inlay), SoloModeArt.Inlay, SoloModeArt.Dot, 3);
        }
        for (int i = 0; i < wires.Length; i++)
        {
            // Shifted slightly right and down, and drawn under the wire, so that only its edge
            // shows.
            SoloModeArt.Quad(b, "FretShadow" + (i + 1), new Vector3(wires[i] + L(0.05f), -L(0.03f), 0f), new Vector2(L(FRET_WIRE_WIDTH), half * 2f), new Color(0f, 0f, 0f, 0.35f), null, 4);
            SoloModeArt.Quad(b, "Fret" + (i + 1), new Vector3(wires[i], 0f, 0f), new Vector2(L(FRET_WIRE_WIDTH), half * 2f), Color.white, SoloModeArt.Metal, 5);
        }
        // Centred half its width to the left, which puts the right edge exactly on the nut
        // position where the strings begin.
        SoloModeArt.Quad(b, "Nut", new Vector3(nut - L(0.1f), 0f, 0f), new Vector2(L(0.2f), half * 2f + L(0.06f)), SoloModeArt.Nut, null, 6);
        // Its left edge starts 0.05 world units before the string ends, leaving no gap.
        SoloModeArt.Quad(b, "Bridge", new Vector3(STRING_END_X + L(0.15f), 0f, 0f), new Vector2(L(0.4f), half * 2f + L(0.2f)), new Color(0.55f, 0.56f, 0.6f, 1f), SoloModeArt.Metal, 6);
    }

    static void BuildStrings(Transform root, GuitarModel model)
    {
        var strings = new GameObject("Strings");
        strings.transform.SetParent(root, false);
        var touchObject = new GameObject("StringsSoloMode");
        touchObject.transform.SetParent(strings.transform, false);
        int n = StringNames.Length;
        float spacing = L(STRING_SPACING);
        // Centres the strings on the guitar's y. For four strings the first is one and a half
        // spacings up, 2.25 world units, and each next one is a spacing lower.
        float top = spacing * (n - 1) * 0.5f;
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject(StringNames[i]);
            go.transform.SetParent(touchObject.transform, false);
            GuitarString s = go.AddComponent<GuitarString>();
            s.startPosition = new Vector3(model.nutPositionX, top - spacing * i, 0f);
            s.endPosition = new Vector3(STRING_END_X, top - spacing * i, 0f);
            // Line widths are in the neck's units and shrink with it.
            s.startWidth = s.endWidth = StringWidths[i] * 1.6f / GUITAR_SCALE;
            s.hasStripes = Wound[i];
            LineRenderer line = go.AddComponent<LineRenderer>();
            line.sortingOrder = 10;
            line.startColor = line.endColor = Wound[i] ? SoloModeArt.WoundString : SoloModeArt.PlainString;
            // Each wound string gets its own copy of the material, so a change to one string's
            // stripes leaves the others alone.
            line.sharedMaterial = Wound[i] ? new Material(SoloModeArt.Stripes) : null;
        }

        // The solo-mode script sets the strings up in every guitar scene; here it leaves the touches alone.
        touchObject.AddComponent<SoloModeStringsTouch>().reactToTouches = false;
        touchObject.AddComponent<BoxCollider2D>();
        touchObject.AddComponent<PressGesture>();
        PanGesture pan = touchObject.AddComponent<PanGesture>();
        pan.threshold = 0.05f;
        touchObject.AddComponent<ChordModeStringsTouch>();
    }

    /// <summary>
    /// Builds the template that Build loads and pools. Orders 29 and 30 put the back and its text
    /// above the strings, and the text stays empty until a hint is filled in.
    /// </summary>
    static GameObject BuildFretNameRiffInfo()
    {
        var go = new GameObject(FretNameRiffInfo.OBJECT_NAME);
        go.transform.localPosition = new Vector3(0f, 0f, -8f);
        SoloModeArt.Quad(go.transform, "Back", Vector3.zero, new Vector2(1.0f, 0.56f), new Color(0.05f, 0.04f, 0.04f, 0.7f), SoloModeArt.Dot, 29);
        SoloModeArt.Label(go.transform, "Text", Vector3.zero, "", 0.44f, SoloModeArt.HintText, 30);
        go.AddComponent<FretNameRiffInfo>();
        return go;
    }
}

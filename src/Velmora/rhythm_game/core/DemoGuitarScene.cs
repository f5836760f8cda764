/*
 * Assembles the playable scene in code, from cameras down to note templates. RegisterTemplates
 * files the shared effects and AudioUtils under their paths, and Build loads the two effects by
 * those paths to fill object pools. Build then makes the backdrop, guitar and sound sources, hands
 * the main pieces to GamePresentation, and creates the controller last. BuildGuitar passes the
 * note and string builders to Templates.Build, and nearly all visible pieces come from the helpers
 * Child, Quad and Textured. Sorting orders, from -20 for the song picture to 10 for bolts, decide
 * what covers what, so change one only with its neighbours in view.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Utils;
using Velmora.GuitarGame.UI;
using Velmora.VelmoraGUI;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The rhythm game's scene, upright (9:16): the four-lane guitar under a portrait camera, the stage and
/// the song's picture behind it (drawn over the whole window, so a landscape window shows them on both
/// sides of the column), the note pools, the sound effects and the game controller. The views of the
/// presentation are added by <see cref="GamePresentation.Build"/>.
/// </summary>
public static class DemoGuitarScene
{
    public const string NAME = Guitar.GameManager.DEMO_SCENE;

    public const float CAMERA_SIZE = 10f;
    public const float CAMERA_Y = 3.5f;
    /// <summary>
    /// Width of one lane in world units. Four lanes make 8.8, and the rails, hit glow and far
    /// shadow are all sized from this, while the board's 9.8 and the swipe area are written out
    /// separately.
    /// </summary>
    public const float STRING_WIDTH = 2.2f;
    /// <summary>Object layer of the backdrop, which only the backdrop camera draws.</summary>
    public const int BACKDROP_LAYER = 8;
    /// <summary>
    /// Copies of the tapped and the held note that the notes pool is asked to prepare at the start.
    /// </summary>
    public const int SINGLE_POOL = 48;
    public const int LONG_POOL = 12;
    public const int EFFECT_SOURCES = 4;

    /// <summary>Where the pieces the presentation hangs its views on are.</summary>
    public sealed class Parts
    {
        public required Camera camera;
        public required Transform root;
        public required GuitarController guitar;
        public required Transform backdrop;
    }

    /// <summary>
    /// The order matters: the presentation needs the camera, guitar and backdrop, and the
    /// controller looks for the views the presentation adds. The keyboard input is made before the
    /// controller, so its references are filled in at the very end.
    /// </summary>
    public static void Build()
    {
        Screen.orientation = ScreenOrientation.Portrait;
        var root = new GameObject("DemoGuitar");

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, CAMERA_Y, -10f);
        Camera cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = CAMERA_SIZE;
        cam.backgroundColor = new Color(0.04f, 0.03f, 0.06f, 1f);
        // The two masks are complements: this camera draws all layers except 8, and the backdrop
        // camera below draws layer 8 alone. Nothing is drawn twice, and the backdrop can fill the
        // window while the guitar keeps to its column.
        cam.cullingMask = ~(1 << BACKDROP_LAYER);

        var backGo = new GameObject("BackdropCamera");
        backGo.transform.position = new Vector3(0f, CAMERA_Y, -10f);
        Camera back = backGo.AddComponent<Camera>();
        back.orthographicSize = CAMERA_SIZE;
        // The lower depth puts this camera's picture beneath the main camera's.
        back.depth = -1f;
        back.drawOverWindow = true;
        back.cullingMask = 1 << BACKDROP_LAYER;
        back.backgroundColor = cam.backgroundColor;

        // Both paths are the constants RegisterTemplates uses, and the note and string templates
        // load the same two objects, so the pools are made for the very templates the effects are
        // later taken from.
        ObjectPool.CreatePool(Resources.Load<GameObject>(BONUS_GLOW_PATH), 4);
        ObjectPool.CreatePool(Resources.Load<GameObject>(HIT_FORCE_FX_PATH), 8);
        Transform backdrop = BuildBackdrop(root.transform);
        GuitarController guitar = BuildGuitar(root.transform);

        var pool = new GameObject("AudioSourcePool");
        pool.transform.SetParent(root.transform, false);
        AudioSourcePool sources = pool.AddComponent<AudioSourcePool>();
        // The pool makes its sources on Start or first use and copies the group into each one
        // then, so the size and the group must both be set before anything asks it for a source.
        sources.initPoolSize = EFFECT_SOURCES;
        sources.outputGroup = Audio.AudioManager.Existing?.GetAudioMixerGroup(Audio.AudioMixerGroupsNames.Effects);

        var parts = new Parts { camera = cam, root = root.transform, guitar = guitar, backdrop = backdrop };
        GamePresentation.Build(parts);

        var keys = new GameObject("GameKeys");
        keys.transform.SetParent(root.transform, false);
        GameKeyboardInput keyboard = keys.AddComponent<GameKeyboardInput>();

        // Last: the controller finds the views above when it wakes.
        var controllerGo = new GameObject("GameController");
        controllerGo.transform.SetParent(root.transform, false);
        AudioSource backing = controllerGo.AddComponent<AudioSource>();
        backing.playOnAwake = false;
        SoundFxController fx = controllerGo.AddComponent<SoundFxController>();
        fx.audioSourcePool = sources;
        // The numbering of the clips starts at 1, so the first path is "Audio/GameFx/Mistake_1".
        fx.mistakeAudio = LoadClips("Mistake_", Content.GameSounds.MISTAKE_COUNT);
        fx.crowdAudio = LoadClips("Crowd_", Content.GameSounds.CROWD_COUNT);
        GameController controller = controllerGo.AddComponent<GameController>();
        controller.powerupClearWaySound = Resources.Load<AudioClip>(AudioUtils.CLIPS_FOLDER + "PowerUpClearWay");
        controller.powerupDoubleScoreSound = Resources.Load<AudioClip>(AudioUtils.CLIPS_FOLDER + "PowerUpDoubleScore");
        // The keyboard object was created before the controller existed, so it can be connected
        // only now.
        keyboard.controller = controller;
        keyboard.guitar = guitar;
    }

    /// <summary>
    /// Loads prefix1 to prefixN and leaves out the ones that are missing. The array can therefore
    /// be shorter than count, or empty, and an index need not match the file number: if clip 2 is
    /// missing, clip 3 lands at index 1.
    /// </summary>
    static AudioClip[] LoadClips(string prefix, int count)
    {
        var clips = new List<AudioClip>(count);
        for (int i = 1; i <= count; i++)
        {
            AudioClip? clip = Resources.Load<AudioClip>(AudioUtils.CLIPS_FOLDER + prefix + i);
            if (clip is not null) clips.Add(clip);
        }
        return clips.ToArray();
    }

    /// <summary>
    /// The layer is not taken from the parent. Whatever belongs to the backdrop must pass
    /// BACKDROP_LAYER itself, or it lands on layer 0, where the main camera draws it and the
    /// backdrop camera does not.
    /// </summary>
    static GameObject Child(Transform parent, string name, Vector3 localPosition, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>
    /// Slicing is set only when there is a sprite. A null sprite is used for plain coloured bars,
    /// for quads that Textured gives a material, and for icons whose picture is set later.
    /// </summary>
    static SpriteRenderer Quad(Transform parent, string name, Vector3 position, Vector2 size, Color color, Sprite? sprite, int order, int layer = 0)
    {
        GameObject go = Child(parent, name, position, layer);
        SpriteRenderer r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        if (sprite is not null) r.drawMode = SpriteDrawMode.Sliced;
        r.size = size;
        r.color = color;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// Each call makes its own material, so the repeat chosen for one quad does not disturb another
    /// that uses the same texture. The floor, 48 wide with a repeat of 12, shows one tile every 4
    /// units.
    /// </summary>
    static SpriteRenderer Textured(Transform parent, string name, Vector3 position, Vector2 size, Color color, Texture2D texture, Vector2 repeat, int order, int layer = 0)
    {
        SpriteRenderer r = Quad(parent, name, position, size, color, null, order, layer);
        r.sharedMaterial = new Material(texture) { mainTextureScale = repeat };
        return r;
    }

    /// <summary>The song's picture and the stage around it, seen by the backdrop camera across the whole window.</summary>
    static Transform BuildBackdrop(Transform root)
    {
        // Sits at the camera's height, so the positions of its children are measured from the
        // middle of the view.
        GameObject backdrop = Child(root, "Backdrop", new Vector3(0f, CAMERA_Y, 0f), BACKDROP_LAYER);
        SpriteRenderer song = Textured(backdrop.transform, "SongBackground", Vector3.zero, new Vector2(48f, 24f), Color.white, GameArt.StageTexture, Vector2.one, -20, BACKDROP_LAYER);
        // Lies one order above the song picture at 35 percent opacity, so the picture shows
        // through. Both quads start with the stage texture and are handed to GameBackground below.
        SpriteRenderer stage = Textured(backdrop.transform, "StageLights", Vector3.zero, new Vector2(48f, 24f), new Color(1f, 1f, 1f, 0.35f), GameArt.StageTexture, Vector2.one, -19, BACKDROP_LAYER);
        // The stage floor and the amplifiers standing on it, left and right of the guitar.
        Textured(backdrop.transform, "Floor", new Vector3(0f, -9.2f, 0f), new Vector2(48f, 3.2f), new Color(0.35f, 0.3f, 0.32f, 1f), GameArt.LaneTexture, new Vector2(12f, 1f), -18, BACKDROP_LAYER);
        // Runs twice, for side -1 and side 1. The cabinets are centred 9.2 from the middle and 5.2
        // wide, so their inner edges are at 6.6, clear of the board's edge at 4.9.
        for (int side = -1; side <= 1; side += 2)
        {
            GameObject amp = Child(backdrop.transform, side < 0 ? "AmpLeft" : "AmpRight", new Vector3(side * 9.2f, -4.6f, 0f), BACKDROP_LAYER);
            Textured(amp.transform, "Cabinet", Vector3.zero, new Vector2(5.2f, 6.6f), Color.white, GameArt.TolexTexture, new Vector2(3f, 4f), -17, BACKDROP_LAYER);
            // Larger than the grille by 0.1 on each side, which leaves a thin border visible
            // around the cloth. The grille is raised to order -15 so that it reliably covers this
            // quad at -16.
            Quad(amp.transform, "Piping", new Vector3(0f, -0.5f, 0f), new Vector2(4.8f, 5.2f), new Color(0.55f, 0.52f, 0.45f, 1f), null, -16, BACKDROP_LAYER);
            Textured(amp.transform, "Grille", new Vector3(0f, -0.5f, 0f), new Vector2(4.6f, 5f), Color.white, GameArt.GrilleTexture, new Vector2(6f, 6f), -16, BACKDROP_LAYER)
                .sortingOrder = -15;
            // Fills a two by two grid: s 0 and 1 are the upper pair at y 0.7, s 2 and 3 the lower
            // pair at y -1.7, and an even s is on the left.
            for (int s = 0; s < 4; s++)
            {
                var p = new Vector3((s % 2 == 0 ? -1.1f : 1.1f), -0.5f + (s < 2 ? 1.2f : -1.2f), 0f);
                // The speakers show through the cloth as darker rounds.
                Quad(amp.transform, "Speaker" + s, p, new Vector2(2f, 2f), new Color(0f, 0f, 0f, 0.55f), GameArt.ButtonShadowSprite, -14, BACKDROP_LAYER);
            }
            // The head spans y 3.25 to 4.55 and the cabinet ends at 3.3, so they overlap slightly
            // and leave no gap.
            Textured(amp.transform, "Head", new Vector3(0f, 3.9f, 0f), new Vector2(5.2f, 1.3f), Color.white, GameArt.TolexTexture, new Vector2(3f, 1f), -16, BACKDROP_LAYER);
            Quad(amp.transform, "Panel", new Vector3(0f, 3.9f, 0f), new Vector2(4.6f, 0.55f), new Color(0.78f, 0.72f, 0.58f, 1f), null, -15, BACKDROP_LAYER);
            for (int k = 0; k < 5; k++)
                Quad(amp.transform, "Knob" + k, new Vector3(-1.6f + k * 0.55f, 3.9f, 0f), new Vector2(0.32f, 0.32f), new Color(0.1f, 0.1f, 0.1f, 1f), GameArt.ButtonShadowSprite, -14, BACKDROP_LAYER);
            // The left lamp takes lane colour 1 and the right one lane colour 3; the x of 1.75
            // keeps it clear of the last knob at 0.6.
            Quad(amp.transform, "Lamp", new Vector3(1.75f, 3.9f, 0f), new Vector2(0.5f, 0.5f), GameArt.LaneColors[side < 0 ? 1 : 3], GameArt.GlowSprite, -13, BACKDROP_LAYER);
        }
        GameBackground bg = backdrop.AddComponent<GameBackground>();
        bg.picture = song;
        bg.lights = stage;
        return backdrop.transform;
    }

    static GuitarController BuildGuitar(Transform root)
    {
        GameObject guitarGo = Child(root, "Guitar", Vector3.zero);
        // Kept inactive while its parts are added, so that the guitar does not wake before its
        // templates, sprites, gesture and pool are assigned. SetActive(true) must stay after the
        // last assignment.
        guitarGo.SetActive(false);
        // The board behind the lanes and the bar across them at the hit line.
        Textured(guitarGo.transform, "Background", new Vector3(0f, 3f, 0f), new Vector2(1f, 22f), new Color(0.7f, 0.62f, 0.6f, 0.96f), GameArt.LaneTexture, new Vector2(1f, 3f), -5)
            .transform.localScale = new Vector3(9.8f, 1f, 1f);
        // In the guitar's space the hit line is STRING_Y plus TARGET_Y, while inside a string it
        // is TARGET_Y alone, as StringTemplate uses it. Bar, glow and buttons line up only while
        // they share these constants.
        Quad(guitarGo.transform, "BgBar", new Vector3(0f, GuitarController.STRING_Y + NoteController.TARGET_Y, 0f), new Vector2(1f, 0.22f), new Color(0.95f, 0.92f, 0.85f, 0.9f), null, 3)
            .transform.localScale = new Vector3(9.8f, 1f, 1f);

        // Chrome rails along both edges of the board, a glow along the hit line, and the lanes' far end lost in shadow.
        for (int side = -1; side <= 1; side += 2)
        {
            // Half of four lanes is 4.4, so the rail centres are at 4.52 on either side; being
            // 0.18 wide, they begin at 4.43, just outside the lanes.
            Textured(guitarGo.transform, side < 0 ? "RailLeft" : "RailRight", new Vector3(side * (2f * STRING_WIDTH + 0.12f), 3f, 0f),
                new Vector2(0.18f, 22f), new Color(0.72f, 0.72f, 0.78f, 1f), SoloModeArt.Metal, Vector2.one, 4);
        }
        Quad(guitarGo.transform, "HitGlow", new Vector3(0f, GuitarController.STRING_Y + NoteController.TARGET_Y, 0f), new Vector2(4f * STRING_WIDTH + 0.4f, 1.2f),
            new Color(1f, 0.9f, 0.7f, 0.18f), GameArt.GlowSprite, 2);
        // Order 9 puts the shadow over gems at 7 and tails at 6, so notes emerge from it. Its
        // opaque colour equals the cameras' background colour; if that changes, change this too.
        Quad(guitarGo.transform, "FarShadow", new Vector3(0f, 12.2f, 0f), new Vector2(4f * STRING_WIDTH + 0.6f, 3.2f), Color.white,
            VelmoraGUI.GuiArt.Gradient("game-far-shadow", new Color(0.04f, 0.03f, 0.06f, 1f), new Color(0.04f, 0.03f, 0.06f, 0f)), 9);

        GameObject swipe = Child(guitarGo.transform, "SwipeArea", new Vector3(0f, 5f, 0f));
        swipe.AddComponent<BoxCollider2D>().size = new Vector2(9.8f, 16f);
        SwipeGesture gesture = swipe.AddComponent<SwipeGesture>();

        // Parked at y -40, far below the board, whose lower end is at -8.
        GameObject poolGo = Child(guitarGo.transform, "NotesPool", new Vector3(0f, -40f, 0f));
        NotesPool pool = poolGo.AddComponent<NotesPool>();
        pool.pooledObjects =
        [
            new NotePoolElement { template = Templates.Build(NoteTemplate), initPoolSize = SINGLE_POOL },
            new NotePoolElement { template = Templates.Build(LongNoteTemplate), initPoolSize = LONG_POOL },
        ];

        GuitarController guitar = guitarGo.AddComponent<GuitarController>();
        guitar.stringViewTemplate = Templates.Build(StringTemplate);
        // The four sprite arrays are parallel: index i must describe the same lane in each of
        // them.
        guitar.noteSprites = new Sprite?[4];
        guitar.btnSprites = new Sprite?[4];
        guitar.btnShadowSprites = new Sprite?[4];
        guitar.bonusNoteSprites = new Sprite?[4];
        for (int i = 0; i < 4; i++)
        {
            guitar.noteSprites[i] = GameArt.NoteSprite(i);
            guitar.btnSprites[i] = GameArt.ButtonSprite(i);
            guitar.btnShadowSprites[i] = GameArt.ButtonShadowSprite;
            guitar.bonusNoteSprites[i] = GameArt.BonusNoteSprite(i);
        }
        guitar.swipeGesture = gesture;
        guitar.notePool = pool;
        // Everything the guitar needs is assigned by now, so it may wake.
        guitarGo.SetActive(true);
        return guitar;
    }

    /// <summary>
    /// Builds one lane with its origin at the string's own position. The pieces that change during
    /// play are stored in the StringController, StringButton and StringPathAnimation fields; the
    /// lane and wire are fixed decoration.
    /// </summary>
    static GameObject StringTemplate()
    {
        var go = new GameObject("String");
        StringController s = go.AddComponent<StringController>();
        float hit = NoteController.TARGET_Y;

        Textured(go.transform, "Lane", new Vector3(0f, -0.25f, 0f), new Vector2(STRING_WIDTH - 0.12f, 20.5f), Color.white, GameArt.LaneTexture, new Vector2(1f, 4f), -3);
        // The string itself down the middle of the lane.
        Quad(go.transform, "Wire", new Vector3(0f, -0.25f, 0f), new Vector2(0.07f, 20.5f), new Color(0.85f, 0.85f, 0.88f, 0.55f), null, -2);

        GameObject path = Child(go.transform, "Path", Vector3.zero);
        GameObject stripes = Child(path.transform, "Stripes", new Vector3(0f, StringPathAnimation.TOP_Y, 0f));
        const float L = StringPathAnimation.TOP_Y - StringPathAnimation.BOTTOM_Y;
        // The offsets are -1.5, -0.5, 0.5 and 1.5 times L, so the four tiles touch without gaps
        // and cover 4 L around TOP_Y. That leaves spare length above and below the visible stretch
        // when the parent is moved.
        for (int i = 0; i < 4; i++)
            Textured(stripes.transform, "Stripe" + i, new Vector3(0f, (i - 1.5f) * L, 0f), new Vector2(STRING_WIDTH - 0.2f, L), new Color(1f, 0.95f, 0.85f, 0.5f), GameArt.StripesTexture, new Vector2(1f, 4f), -1);
        StringPathAnimation anim = go.AddComponent<StringPathAnimation>();
        anim.stripes = stripes.transform;
        s.stripes = stripes;
        s.pathTransform = path.transform;

        GameObject button = Child(go.transform, "Button", new Vector3(0f, hit, 0f));
        button.AddComponent<BoxCollider2D>().size = new Vector2(STRING_WIDTH, 2.6f);
        StringButton btn = button.AddComponent<StringButton>();
        // Groups the shadow and the face, so that moving or scaling btn.icon affects both, while
        // the press glow beside it stays put.
        GameObject icon = Child(button.transform, "Icon", Vector3.zero);
        Quad(icon.transform, "Shadow", new Vector3(0.08f, -0.16f, 0f), new Vector2(2.1f, 2.1f), Color.white, GameArt.ButtonShadowSprite, 2);
        // No sprite here, because one template serves all lanes; the guitar holds the button
        // pictures by lane.
        Quad(icon.transform, "Icon", Vector3.zero, new Vector2(2.1f, 2.1f), Color.white, null, 3);
        SpriteRenderer pressGlow = Quad(button.transform, "PressGlow", Vector3.zero, new Vector2(2.6f, 2.6f), new Color(1f, 1f, 1f, 0.8f), GameArt.RingSprite, 4);
        pressGlow.enabled = false;
        btn.icon = icon.transform;
        btn.pressGlow = pressGlow;
        // The lane's key, under its button.
        GameObject keyHint = Child(go.transform, "KeyHint", new Vector3(0f, hit - 1.45f, 0f));
        TextRenderer keyText = keyHint.AddComponent<TextRenderer>();
        // Read at a glance beside the wire that runs through it.
        keyText.characterSize = 0.6f;
        keyText.color = new Color(0.95f, 0.92f, 0.86f, 0.95f);
        keyText.anchor = TextAnchor.MiddleCenter;
        keyText.sortingOrder = 5;
        s.btnView = btn;

        // A length of 0 gives an effect without a bolt and a glowSize of 0 one without a glow, so
        // the ball is only a glow and the looping bolt only a line. All five sit on the hit line.
        s.electricityBall = Effect(go.transform, "ElectricityBall", hit, GameArt.Bolt, loop: true, length: 0f, glowSize: 2.6f);
        s.electricityBolt = Effect(go.transform, "ElectricityBolt", hit, GameArt.Bolt, loop: false, length: 3.2f, glowSize: 2.8f);
        s.electricityBoltRed = Effect(go.transform, "ElectricityBoltRed", hit, GameArt.BoltRed, loop: false, length: 2.6f, glowSize: 2.6f, duration: 0.3f);
        s.electricityBoltLoop = Effect(go.transform, "ElectricityBoltLoop", hit, GameArt.Bolt, loop: true, length: 5f, glowSize: 0f);
        s.fxShot = Effect(go.transform, "FXShot", hit, GameArt.Bonus, loop: false, length: 17f, glowSize: 3.4f, duration: 0.45f);
        s.hitForceFXTemplate = Resources.Load<GameObject>(HIT_FORCE_FX_PATH);
        return go;
    }

    /// <summary>
    /// Creates only the parts asked for: fx.glow stays unset when glowSize is 0, and fx.bolt when
    /// length is 0.
    /// </summary>
    static ElectricityEffect Effect(Transform parent, string name, float y, Color color, bool loop, float length, float glowSize, float duration = 0.22f)
    {
        GameObject go = Child(parent, name, new Vector3(0f, y, 0f));
        ElectricityEffect fx = go.AddComponent<ElectricityEffect>();
        fx.color = color;
        fx.loop = loop;
        fx.length = length;
        fx.duration = duration;
        fx.glowSize = glowSize;
        // Longer bolts get a wider jitter: the shot, 17 long, gets 0.5, while the others, at most
        // 5 long, get 0.3.
        fx.jitter = length > 6f ? 0.5f : 0.3f;
        if (glowSize > 0f)
        {
            SpriteRenderer glow = Quad(go.transform, "Glow", Vector3.zero, new Vector2(1f, 1f), color, GameArt.GlowSprite, 9);
            fx.glow = glow;
        }
        if (length > 0f)
        {
            GameObject boltGo = Child(go.transform, "Bolt", Vector3.zero);
            LineRenderer line = boltGo.AddComponent<LineRenderer>();
            // Points are relative to the bolt object, so the line follows its string wherever that
            // is placed.
            line.useWorldSpace = false;
            line.startWidth = 0.2f;
            line.endWidth = 0.06f;
            line.sortingOrder = 10;
            fx.bolt = line;
        }
        return fx;
    }

    /// <summary>
    /// A glow with no bolt, built by hand because it is a root object of its own and Effect needs a
    /// parent.
    /// </summary>
    static GameObject ClearedBurstTemplate()
    {
        var go = new GameObject("HitForceFX");
        ElectricityEffect fx = go.AddComponent<ElectricityEffect>();
        fx.color = GameArt.Bonus;
        fx.duration = 0.35f;
        fx.glowSize = 3f;
        fx.length = 0f;
        SpriteRenderer glow = Quad(go.transform, "Glow", Vector3.zero, new Vector2(1f, 1f), GameArt.Bonus, GameArt.GlowSprite, 9);
        fx.glow = glow;
        return go;
    }

    static GameObject NoteTemplate()
    {
        var go = new GameObject("NoteSingle");
        NoteController note = go.AddComponent<NoteController>();
        // The gem has no sprite yet; the guitar holds the normal and bonus pictures for each lane.
        note.spriteIcon = Quad(go.transform, "Icon", Vector3.zero, new Vector2(GameArt.GEM_SIZE, GameArt.GEM_SIZE), Color.white, null, 7);
        note.strikeBonusFxTemplate = BonusGlowTemplate();
        return go;
    }

    static GameObject LongNoteTemplate()
    {
        var go = new GameObject("NoteLong");
        NoteLongController note = go.AddComponent<NoteLongController>();
        note.spriteIcon = Quad(go.transform, "Icon", Vector3.zero, new Vector2(GameArt.GEM_SIZE, GameArt.GEM_SIZE), Color.white, null, 7);
        note.strikeBonusFxTemplate = BonusGlowTemplate();

        GameObject tail = Child(go.transform, "Tail", Vector3.zero);
        LineRenderer line = tail.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.positionCount = 2;
        // Point 0 is the far end of the tail and point 1 the gem itself. Order 6 keeps the tail
        // under the gem at 7.
        line.SetPosition(0, new Vector3(0f, note.baseLineHeight, 0f));
        line.SetPosition(1, Vector3.zero);
        line.startWidth = line.endWidth = 0.22f;
        line.sortingOrder = 6;
        line.sharedMaterial = new Material(GameArt.TailTexture);
        note.line = line;

        GameObject path = Child(go.transform, "Path", Vector3.zero);
        ParticleEmitter glow = path.AddComponent<ParticleEmitter>();
        glow.simulateInWorldSpace = false;
        // The emitter does not start by itself; the note receives it in glow, and its transform in
        // glowTransform.
        glow.playOnAwake = false;
        glow.loop = true;
        // At 60 a second and a life of 0.35 seconds about 21 particles exist at once, well under
        // the limit of 80. Raise the limit if the rate or life grows past it.
        glow.rateOverTime = 60f;
        glow.maxParticles = 80;
        glow.startLifetime = 0.35f;
        glow.startSpeed = 0.6f;
        glow.spreadAngle = 360f;
        glow.startSize = 0.35f;
        glow.endSize = 0.05f;
        glow.startColor = new Color(0.75f, 0.95f, 1f, 0.9f);
        glow.endColor = new Color(0.4f, 0.7f, 1f, 0f);
        glow.sprite = GameArt.GlowSprite;
        glow.sortingOrder = 8;
        note.glow = glow;
        note.glowTransform = path.transform;
        return go;
    }

    static GameObject? BonusGlowTemplate() => Resources.Load<GameObject>(BONUS_GLOW_PATH);

    public const string BONUS_GLOW_PATH = "Game/StrikeBonusFX";
    public const string HIT_FORCE_FX_PATH = "Game/HitForceFX";

    /// <summary>
    /// Has to run before the scene is built, since the pools and templates fetch these objects by
    /// path. It registers the builder methods themselves and does not call them here.
    /// </summary>
    public static void RegisterTemplates()
    {
        Templates.Register(BONUS_GLOW_PATH, BonusGlow);
        Templates.Register(HIT_FORCE_FX_PATH, ClearedBurstTemplate);
        Templates.Register(AudioUtils.TEMPLATE_PATH, AudioUtils.BuildTemplate);
    }

    static GameObject BonusGlow()
    {
        var go = new GameObject("StrikeBonusFX");
        // Order 5 keeps the glow behind the tail and the gem it surrounds.
        Quad(go.transform, "Glow", Vector3.zero, new Vector2(3f, 3f), new Color(1f, 0.85f, 0.35f, 0.75f), GameArt.GlowSprite, 5);
        return go;
    }
}

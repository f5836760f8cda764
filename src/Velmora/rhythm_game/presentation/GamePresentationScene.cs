/*
 * Creates the object tree of the game's presentation in code and wires it together. The two public
 * Build overloads dress the camera, one for the full game scene and one for any scene being built,
 * then both go through BuildViews, which makes the canvas, calls one builder per view and connects
 * the buttons to GameView and the power-up picker. The results a session drives come back in
 * GamePresentationParts. Creation order matters, because later siblings draw over earlier ones,
 * and so do object names and the order of the returned button arrays, which other code relies on.
 */
using Velmora.GuitarGame.UI;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// Builds the presentation of the game scene: the HUD and counters, the power-up queue and the overlay
/// views on the game's canvas, and the camera fit, background and shake on the camera. Positions are
/// canvas units of the reference column (720 wide, at least 960 tall), anchored to its top or middle.
/// </summary>
public static class GamePresentationScene
{
    /// <summary>
    /// Also used by GamePresentation to place the loop bar's label just under the HUD, so changing
    /// it moves that label too.
    /// </summary>
    public const float HUD_HEIGHT = 136f;
    /// <summary>
    /// Far more than the 720-unit column, so the HUD's band and the dimmers run on past its sides
    /// in a wide window.
    /// </summary>
    const float WIDE = 4000f;

    /// <summary>
    /// The grade colours tint the captions of the win view's hit counts; this one also colours the
    /// perfect badge's sparks and the perfect view.
    /// </summary>
    static readonly Color GradePerfect = new(0.78f, 0.55f, 1f, 1f);
    static readonly Color GradeGreat = new(0.45f, 0.72f, 1f, 1f);
    static readonly Color GradeGood = new(0.45f, 0.9f, 0.55f, 1f);
    static readonly Color GradeOk = new(1f, 0.85f, 0.4f, 1f);
    static readonly Color GradeMiss = new(1f, 0.42f, 0.42f, 1f);

    /// <summary>The width the game scene's camera shows upright at 9:16, which the fit keeps in every view.</summary>
    public const float GAME_VIEW_WIDTH = DemoGuitarScene.CAMERA_SIZE * 2f * 9f / 16f;

    /// <summary>
    /// Adds the presentation to the game scene: the camera keeps the guitar's framing at 9:16 and fits its
    /// width in other views; the song's picture is sized to the column in front of the stage.
    /// </summary>
    public static GamePresentationParts Build(DemoGuitarScene.Parts scene)
    {
        var parts = new GamePresentationParts();
        Camera camera = scene.camera;
        CameraController fit = camera.gameObject.AddComponent<CameraController>();
        // Kept off while its guitar, width, base height and followers are filled in, then turned
        // on again, so enabling it works from complete values.
        fit.enabled = false;
        fit.guitarController = scene.guitar;
        fit.guitarWidth = GAME_VIEW_WIDTH;
        // At 9:16 the guitar stays where the scene put it.
        float aspect = 9f / 16f;
        // GAME_VIEW_WIDTH / aspect * 0.5 is half the view's height at 9:16, which comes back to
        // CAMERA_SIZE. The sum is therefore the guitar's height above the view's lower edge plus
        // 0.5: with a half height of 5 and the guitar 2 below the camera, -2 + 5 + 0.5 = 3.5.
        fit.guitarBaseY = scene.guitar.transform.position.y - camera.transform.position.y + GAME_VIEW_WIDTH / aspect * 0.5f + 0.5f;
        // The backdrop camera is optional; when the scene has none, followers keeps its default.
        if (GameObject.Find("BackdropCamera")?.GetComponent<Camera>() is Camera backdropCamera) fit.followers = [backdropCamera];
        fit.enabled = true;
        parts.cameraController = fit;
        parts.shaker = camera.gameObject.AddComponent<ObjectShaker>();

        // The song's picture in front of the stage, sized to the column; beside it the stage's lights over
        // the song's wide drawing, which this controller now loads.
        SpriteRenderer? windowPicture = null, windowLights = null;
        // The stand-alone background gives up its picture and lights to the new controller. Its
        // picture is hidden and the component is destroyed at once, so it is gone before
        // BackgroundController is added below.
        if (scene.backdrop.GetComponent<GameBackground>() is GameBackground stand)
        {
            windowPicture = stand.picture;
            windowLights = stand.lights;
            windowPicture?.gameObject.SetActive(false);
            Velmora.Platform.Object.DestroyImmediate(stand);
        }
        GameObject bg = GameUi.Node(scene.backdrop, "SongPicture", Vector2.zero);
        // The node and its picture both get the backdrop's layer, so a camera that picks by layer
        // treats them like the rest of the backdrop.
        bg.layer = scene.backdrop.gameObject.layer;
        var picture = new GameObject("Picture") { layer = bg.layer };
        picture.transform.SetParent(bg.transform, false);
        SpriteRenderer sr = picture.AddComponent<SpriteRenderer>();
        sr.sortingOrder = -20;
        BackgroundController background = bg.AddComponent<BackgroundController>();
        background.bgSprite = sr;
        background.cameraController = fit;
        background.windowPicture = windowPicture;
        background.windowLights = windowLights;
        parts.backgroundController = background;

        BuildViews(parts, withEscape: false);
        return parts;
    }

    /// <summary>Adds the presentation to a scene being built; the camera and guitar, when given, get the fit, background and shake.</summary>
    public static GamePresentationParts Build(Camera? camera, Transform? guitar, float guitarWidth = 8f)
    {
        // With no camera, the fit, shaker and background stay null in the result, so callers must
        // allow for that; the views are built either way.
        var parts = new GamePresentationParts();
        if (camera is not null) BuildDressing(camera, guitar, guitarWidth, parts);
        BuildViews(parts, withEscape: true);
        return parts;
    }

    // The game scene's keys already send the back key to the session; elsewhere the view listens for it.
    static void BuildViews(GamePresentationParts parts, bool withEscape)
    {
        // Builds from back to front: the play field, then the HUD, then the overlays under
        // "CanvasTop". Handlers are attached at the end, when both the buttons and the GameView
        // they call exist.
        var root = new GameObject("GameView");
        if (withEscape) root.AddComponent<UIEscapeAction>();
        GameObject canvasObject = GameUi.Node(root.transform, "Canvas", Vector2.zero);
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        parts.layout = canvasObject.AddComponent<GameViewLayout>();
        Transform c = canvasObject.transform;

        // The counters and the power-up queue over the guitar: they make way while the picker shows.
        Transform field = GameUi.Node(c, "PlayField", Vector2.zero).transform;
        // The three builders below share the play field as their parent, so GameView can treat
        // them as one group. The HUD hangs on the canvas itself and isn't affected by what happens
        // to that group.
        parts.streakCounter = BuildStreakCounter(field);
        parts.scoreBonusCounter = BuildScoreBonusCounter(field);
        parts.powerUpsController = BuildPowerUps(field);
        parts.hud = BuildHud(c, out GameButton pause);

        // Made after the play field and the HUD so that its children draw over them. Among those
        // children the picker follows the pause view, which keeps its switches above the pause
        // view's dimmer.
        GameObject top = GameUi.Node(c, "CanvasTop", Vector2.zero);
        StartCounter(top.transform);
        GameButton[] pauseButtons = BuildPauseView(top.transform);
        PowerUpsPicker picker = BuildPicker(top.transform);
        TextRenderer levelText = BuildTitle(top.transform);
        GameButton[] winButtons = BuildWinView(top.transform);
        BuildNewRecordView(top.transform);
        BuildPerfectView(top.transform);

        GameView view = root.AddComponent<GameView>();
        view.levelText = levelText;
        view.playField = field;
        parts.gameView = view;
        // The arrays are bound by position: continue, restart, menu for the pause view, and menu,
        // restart, next level, songs for the win view. Reordering a builder's return value without
        // changing these lines would swap what the buttons do.
        pause.onClick.Add(view.PauseBtnClick);
        pauseButtons[0].onClick.Add(view.ContinueGameBtnClick);
        pauseButtons[1].onClick.Add(view.RestartBtnClick);
        pauseButtons[2].onClick.Add(view.BackToMenuBtnClick);
        winButtons[0].onClick.Add(view.BackToMenuBtnClick);
        winButtons[1].onClick.Add(view.RestartBtnClick);
        winButtons[2].onClick.Add(view.NextLvlBtnClick);
        winButtons[3].onClick.Add(view.SongsBtnClick);
        // Switch puts the GameButton on the same object as the icon it returns, which is what
        // makes the null-forgiving lookups hold. The picker's icons and their buttons must stay on
        // one object.
        picker.slowTimeBtn!.GetComponent<GameButton>()!.onClick.Add(picker.SlowTimeToggle);
        picker.clearWayBtn!.GetComponent<GameButton>()!.onClick.Add(picker.ClearWayToggle);
        picker.doubleScoreBtn!.GetComponent<GameButton>()!.onClick.Add(picker.DoubleScoreToggle);
        // Subscribed before the Layout call below, so the handler is in place for the first pass.
        // It repositions what depends on the view: the picker's unlocked switches and the power-up
        // queue.
        parts.layout.OnLayout += () =>
        {
            picker.UpdateUnlockedPowerUps();
            parts.powerUpsController.UpdateLayout();
        };
        parts.layout.Layout();
    }

    /// <summary>
    /// The variant for scenes that have no ready-made stage. The guitar may be null and is passed
    /// on as it is; only its transform is given here, where the game scene hands over its
    /// GuitarController.
    /// </summary>
    static void BuildDressing(Camera camera, Transform? guitar, float guitarWidth, GamePresentationParts parts)
    {
        CameraController fit = camera.gameObject.AddComponent<CameraController>();
        fit.guitarTransform = guitar;
        fit.guitarWidth = guitarWidth;
        parts.cameraController = fit;
        parts.shaker = camera.gameObject.AddComponent<ObjectShaker>();

        GameObject bg = GameUi.Node(camera.transform, "Background", Vector2.zero);
        // Child of the camera and 40 units in front of it, so the background moves with the
        // camera. Its sorting order of -1000 puts it behind sprites of a higher order despite the
        // depth.
        bg.transform.localPosition = new Vector3(0f, 0f, 40f);
        var picture = new GameObject("Picture");
        picture.transform.SetParent(bg.transform, false);
        SpriteRenderer sr = picture.AddComponent<SpriteRenderer>();
        sr.sortingOrder = -1000;
        BackgroundController background = bg.AddComponent<BackgroundController>();
        background.bgSprite = sr;
        background.cameraController = fit;
        parts.backgroundController = background;
    }

    /// <summary>
    /// The pause button leaves through the out parameter because its handler belongs to GameView,
    /// which BuildViews creates later.
    /// </summary>
    static HUDController BuildHud(Transform c, out GameButton pause)
    {
        GameObject hud = GameUi.Node(c, "HUD", Vector2.zero);
        // The HUD's origin sits on the view's top edge, so the heights below are negative: the
        // band is centred at -68 and covers 0 to -136.
        Anchor(hud, GameAnchor.Edge.Top, Vector2.zero);
        Transform h = hud.transform;
        GameUi.Picture(h, "Band", new Vector2(0f, -HUD_HEIGHT * 0.5f), new Vector2(WIDE, HUD_HEIGHT),
            GuiArt.Gradient("hud-band", new Color(0.02f, 0.02f, 0.06f, 0.92f), new Color(0.04f, 0.05f, 0.12f, 0.55f)), Color.white);
        GameUi.Picture(h, "Edge", new Vector2(0f, -HUD_HEIGHT), new Vector2(WIDE, 2f), null, new Color(0.55f, 0.6f, 0.9f, 0.45f));
        // The name comes from HUDController's constant, so the two stay in step if it is changed
        // there.
        GameUi.Picture(h, HUDController.PROGRESS_BAR_BG_PATH, new Vector2(0f, -14f), new Vector2(680f, 14f), GameViewArt.Bar(new Color(1f, 1f, 1f, 0.16f)), Color.white);
        GameObject update = GameUi.Node(h, "CanvasUpdate", Vector2.zero);
        // Same place and size as the background bar, so a full bar covers it exactly. Filled
        // horizontally, it shows a share of its width given by fillAmount and starts empty.
        Image bar = GameUi.Picture(update.transform, "ProgressBar", new Vector2(0f, -14f), new Vector2(680f, 14f), GameViewArt.Bar(GameViewArt.Gold), Color.white);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;

        // Left-aligned at -336, 24 units inside the column's left edge at -360, so a growing score
        // extends to the right.
        GameObject scoreBox = GameUi.Node(h, "ScoreText", new Vector2(-336f, -74f));
        scoreBox.AddComponent<HUDTextContainer>();
        GameUi.Text(scoreBox.transform, "Caption", new Vector2(0f, 30f), "SCORE", 30f, GameViewArt.Muted, TextAnchor.MiddleLeft);
        TextRenderer score = GameUi.Text(scoreBox.transform, "Value", new Vector2(0f, -12f), "0", 54f, GameViewArt.ScoreColor, TextAnchor.MiddleLeft);

        // Right-aligned at 236, so a longer rate grows to the left, away from the pause button,
        // whose left edge is at 306 - 40 = 266.
        GameObject rateBox = GameUi.Node(h, "HitRateText", new Vector2(236f, -74f));
        rateBox.AddComponent<HUDTextContainer>();
        GameUi.Text(rateBox.transform, "Caption", new Vector2(0f, 30f), "HIT RATE", 30f, GameViewArt.Muted, TextAnchor.MiddleRight);
        TextRenderer rate = GameUi.Text(rateBox.transform, "Value", new Vector2(0f, -12f), "0%", 46f, GameViewArt.Label, TextAnchor.MiddleRight);

        pause = GameUi.Button(h, "PauseButton", new Vector2(306f, -76f), new Vector2(80f, 80f), GameViewArt.RoundButton(new Color(0.22f, 0.25f, 0.38f, 1f)), GameViewArt.PauseSymbol, null);

        HUDController controller = hud.AddComponent<HUDController>();
        controller.scoreLabel = score;
        controller.hitRateLabel = rate;
        controller.progressBar = bar;
        return controller;
    }

    static StreakCounter BuildStreakCounter(Transform c)
    {
        GameObject go = GameUi.Node(c, "StreakCounter", Vector2.zero);
        // Apply adds the offset to half the view's height: with a half height of 640 the counter
        // sits at 640 - 520 = 120, and it keeps its distance from the top in a taller view.
        Anchor(go, GameAnchor.Edge.Top, new Vector2(0f, -520f));
        GameObject container = GameUi.Node(go.transform, "Container", Vector2.zero);
        Transform t = container.transform;
        // The emitters are made before the texts, so as earlier siblings they draw behind the
        // digits.
        ParticleEmitter bolt = Sparks(t, "ElectricityBolt", new Color(0.6f, 0.85f, 1f, 1f), 80f, 160f);
        ParticleEmitter bolt2 = Sparks(t, "ElectricityBolt2", new Color(1f, 1f, 1f, 1f), 40f, 240f);
        ParticleEmitter thunder = Sparks(t, "Thunder", new Color(1f, 0.85f, 0.4f, 1f), 20f, 90f, 46f);
        // The three texts aren't assigned to the counter's fields below; just their names and
        // their place under "Container" identify them, so rename or move them with care.
        GameUi.Text(t, "ComboText", new Vector2(0f, 70f), "STREAK", 28f, GameViewArt.Accent);
        GameUi.Text(t, "StreakText", new Vector2(0f, 0f), "0", 104f, GameViewArt.ScoreColor);
        GameUi.Text(t, "HitText", new Vector2(0f, -66f), "NOTES IN A ROW", 22f, GameViewArt.Muted);
        StreakCounter counter = go.AddComponent<StreakCounter>();
        counter.electricityBoltFx = bolt;
        counter.electricityBoltFx2 = bolt2;
        counter.thunderFx = thunder;
        return counter;
    }

    static ScoreBonusCounter BuildScoreBonusCounter(Transform c)
    {
        GameObject go = GameUi.Node(c, "ScoreBonusCounter", Vector2.zero);
        Anchor(go, GameAnchor.Edge.Top, new Vector2(262f, -232f));
        GameObject container = GameUi.Node(go.transform, "Container", Vector2.zero);
        Transform t = container.transform;
        GameObject particle = GameUi.Node(t, "Particle", Vector2.zero);
        ParticleEmitter glow = Sparks(particle.transform, "Glow", new Color(1f, 0.6f, 1f, 1f), 30f, 60f, 22f);
        // Turns the burst into a steady glow. Sparks would give 30 / 0.3 = 100 particles a second;
        // at 40 a second and a life of 0.7 seconds about 28 are alive, well under the cap of 60.
        glow.loop = true;
        glow.rateOverTime = 40f;
        glow.playOnAwake = true;
        // Shows plate 0 from the start, the same sprite as the first entry of bonusBg.
        GameUi.Picture(t, "Bg", Vector2.zero, new Vector2(124f, 124f), GameViewArt.BonusPlate(0), Color.white);
        Image cover = GameUi.Picture(t, "CoverIcon", Vector2.zero, new Vector2(170f, 170f), GameViewArt.Glow, Color.white);
        cover.gameObject.SetActive(false);
        TextRenderer text = GameUi.Text(t, "CounterText", new Vector2(0f, 2f), "", 56f, Color.white);
        GameUi.Picture(t, "BonusBarBg", new Vector2(0f, -84f), new Vector2(124f, 14f), GameViewArt.Bar(new Color(1f, 1f, 1f, 0.18f)), Color.white);
        Image bar = GameUi.Picture(t, "BonusBar", new Vector2(0f, -84f), new Vector2(124f, 14f), GameViewArt.Bar(new Color(0.55f, 0.95f, 1f, 1f)), Color.white);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        ScoreBonusCounter counter = go.AddComponent<ScoreBonusCounter>();
        counter.counterText = text;
        // One sprite per index that GameViewArt offers, so a new plate there is picked up without
        // a change here.
        var plates = new Sprite[GameViewArt.BonusPlateCount];
        for (int i = 0; i < plates.Length; i++) plates[i] = GameViewArt.BonusPlate(i);
        counter.bonusBg = plates;
        return counter;
    }

    static PowerUpsController BuildPowerUps(Transform c)
    {
        GameObject go = GameUi.Node(c, "PowerUpsController", Vector2.zero);
        Anchor(go, GameAnchor.Edge.Top, new Vector2(0f, -306f));
        GameObject container = GameUi.Node(go.transform, "Container", Vector2.zero);
        PowerUpsController controller = go.AddComponent<PowerUpsController>();
        controller.containerTransform = container.transform;
        controller.moreText = GameUi.Text(container.transform, "MoreText", Vector2.zero, "", 30f, GameViewArt.Label, TextAnchor.MiddleRight);
        // The effects are siblings of the container, not children, so moving or hiding the queue
        // leaves them alone. They draw over it, being created later.
        controller.slowTimeFX = Sparks(go.transform, "SlowTimeFX", GameViewArt.SlowTimeColor, 60f, 220f, 30f);
        controller.doubleScoreFX = Sparks(go.transform, "DoubleScoreFX", GameViewArt.DoubleScoreColor, 60f, 220f, 30f);
        controller.clearWayFX = Sparks(go.transform, "ClearWayFX", GameViewArt.ClearWayColor, 90f, 320f, 30f);
        return controller;
    }

    static void StartCounter(Transform top)
    {
        GameObject go = GameUi.Node(top, "StartCounterView", Vector2.zero);
        Image bg = go.AddComponent<Image>();
        bg.color = new Color(0.01f, 0.01f, 0.04f, 0.55f);
        // Covers 720 by 1144 units, unlike the WIDE dimmers of the pause and win views. The
        // collider copies this size, so the size must be set first; while the view shows, presses
        // in that area land on it.
        bg.size = new Vector2(720f, 1144f);
        go.AddComponent<BoxCollider2D>().size = bg.size;
        AudioSource source = go.AddComponent<AudioSource>();
        // The clip is assigned but doesn't sound on its own when the object appears; something has
        // to start it.
        source.playOnAwake = false;
        source.clip = GameTones.CountIn;
        StartCounterController counter = go.AddComponent<StartCounterController>();
        counter.label = GameUi.Text(go.transform, "Label", Vector2.zero, "", 220f, Color.white);
    }

    static GameButton[] BuildPauseView(Transform top)
    {
        GameObject go = GameUi.Node(top, "PauseView", Vector2.zero);
        go.AddComponent<PauseView>();
        Image dim = GameUi.Picture(go.transform, "Dimmer", Vector2.zero, new Vector2(WIDE, WIDE), null, GameViewArt.Dimmer);
        // The dimmer's collider catches presses beside the panel, so they don't reach the controls
        // behind the pause view.
        dim.gameObject.AddComponent<BoxCollider2D>().size = dim.size;
        // GamePresentation finds this panel by the name "Panel" directly under the view and grows
        // it at its foot to add more buttons. Keep the name, the parent and the Image on the same
        // object.
        Image panel = GameUi.Panel(go.transform, "Panel", Vector2.zero, new Vector2(520f, 430f), GameViewArt.Panel, GameViewArt.PanelEdge);
        // The panel's top edge starts at -110 + 215 = 105, below the picker's touch areas, which
        // begin at 290 - 95 = 195. GamePresentation shifts this anchor's offset when it grows the
        // panel, so the move survives the next layout.
        Anchor(panel.gameObject, GameAnchor.Edge.Middle, new Vector2(0f, -110f));
        Transform p = panel.transform;
        GameUi.Text(p, "Title", new Vector2(0f, 160f), "PAUSED", 46f, GameViewArt.Label);
        GameButton resume = GameUi.TextButton(p, "ContinueButton", new Vector2(0f, 64f), new Vector2(380f, 80f), "Continue", GameViewArt.ClearWayColor);
        GameButton restart = GameUi.TextButton(p, "RestartButton", new Vector2(0f, -40f), new Vector2(380f, 80f), "Restart", new Color(0.25f, 0.4f, 0.75f, 1f));
        GameButton menu = GameUi.TextButton(p, "BackToMenuButton", new Vector2(0f, -144f), new Vector2(380f, 80f), "Back to the bass", new Color(0.35f, 0.33f, 0.42f, 1f));
        // Built complete and then switched off; code that looks for the view while it is hidden
        // has to include inactive objects in its search.
        go.SetActive(false);
        return [resume, restart, menu];
    }

    static PowerUpsPicker BuildPicker(Transform top)
    {
        GameObject go = GameUi.Node(top, "PowerUpsPicker", Vector2.zero);
        Anchor(go, GameAnchor.Edge.Middle, new Vector2(0f, 290f));
        GameUi.Text(go.transform, "Caption", new Vector2(0f, 84f), "POWER-UPS  ·  tap to switch", 30f, GameViewArt.Muted);
        PowerUpsPicker picker = go.AddComponent<PowerUpsPicker>();
        // The columns are 220 units apart and each touch area is 180 wide, which leaves 40 units
        // between neighbours. The emitters are written straight into the picker's fields through
        // the out parameter.
        picker.slowTimeBtn = Switch(go.transform, "SlowTimeBtn", GameModel.PowerUpType.SlowTime, "Slow time", -220f, out picker.slowTimeFX);
        picker.clearWayBtn = Switch(go.transform, "ClearWayBtn", GameModel.PowerUpType.ClearWay, "Clear way", 0f, out picker.clearWayFX);
        picker.doubleScoreBtn = Switch(go.transform, "DoubleScoreBtn", GameModel.PowerUpType.DoubleScore, "Double score", 220f, out picker.doubleScoreFX);
        go.SetActive(false);
        return picker;
    }

    static Image Switch(Transform parent, string name, GameModel.PowerUpType type, string label, float x, out ParticleEmitter? glow)
    {
        GameObject go = GameUi.Node(parent, name, new Vector2(x, 0f));
        glow = Sparks(go.transform, "Glow", GameViewArt.Gold, 24f, 40f, 62f);
        // Looping at 24 a second in place of the burst's 24 / 0.3 = 80. playOnAwake stays off, so
        // the glow waits until it is told to play.
        glow.loop = true;
        glow.rateOverTime = 24f;
        Image icon = go.AddComponent<Image>();
        icon.sprite = GameViewArt.PowerUpSprite(type);
        icon.size = new Vector2(120f, 120f);
        GameUi.Text(go.transform, "Label", new Vector2(0f, -84f), label, 30f, GameViewArt.Label);
        GameUi.Text(go.transform, "State", new Vector2(0f, -118f), "ON", 30f, GameViewArt.ClearWayColor);
        // Larger than the 120-unit icon: it reaches down to -95 and so takes in the middle of the
        // label at -84.
        go.AddComponent<BoxCollider2D>().size = new Vector2(180f, 190f);
        // Must stay on the icon's object, because BuildViews fetches it from there to attach the
        // toggle.
        go.AddComponent<GameButton>();
        return icon;
    }

    /// <summary>
    /// The plate carries its own TitleView, while the empty text is returned so that BuildViews can
    /// give it to GameView as levelText.
    /// </summary>
    static TextRenderer BuildTitle(Transform top)
    {
        Image plate = GameUi.Panel(top, "Title", Vector2.zero, new Vector2(560f, 120f), new Color(0.05f, 0.05f, 0.12f, 0.85f), GameViewArt.Gold, 24);
        TitleView title = plate.gameObject.AddComponent<TitleView>();
        title.startGameSound = GameTones.Strike;
        TextRenderer text = GameUi.Text(plate.transform, "LevelText", Vector2.zero, "", 38f, GameViewArt.Label);
        text.lineSpacing = 1.15f;
        return text;
    }

    static GameButton[] BuildWinView(Transform top)
    {
        GameObject go = GameUi.Node(top, "WinView", Vector2.zero);
        Image dim = GameUi.Picture(go.transform, "Dimmer", Vector2.zero, new Vector2(WIDE, WIDE), null, GameViewArt.Dimmer);
        dim.gameObject.AddComponent<BoxCollider2D>().size = dim.size;
        // GamePresentation looks up "Panel" here and "Buttons" beneath it by name when it makes
        // room for the hit-error bar, so both names and their nesting must stay.
        Transform p = GameUi.Panel(go.transform, "Panel", Vector2.zero, new Vector2(660f, 900f), GameViewArt.Panel, GameViewArt.PanelEdge, 36).transform;
        TextRenderer title = GameUi.Text(p, "Title", new Vector2(0f, 392f), WinView.COMPLETE, 48f, GameViewArt.Gold);

        GameObject row = GameUi.Node(p, "Badges", new Vector2(0f, 262f));
        var badges = new BadgeView[4];
        var stars = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            // The stars stand at x = -135, 0 and 135, named Badge1 to Badge3. Their transforms are
            // collected for the perfect badge, which needs them as a group.
            badges[i] = Badge(row.transform, "Badge" + (i + 1), new Vector2(-135f + 135f * i, 0f), GameViewArt.StarBadge, GameViewArt.Gold);
            stars[i] = badges[i].transform;
        }
        // The cast holds because a non-null perfectBadges makes Badge add a PerfectBadgeView;
        // without that argument it would throw. The position is worked out from the view's own
        // constants, so changing them moves the starting place too.
        PerfectBadgeView perfect = (PerfectBadgeView)Badge(row.transform, "PerfectBadge", new Vector2(PerfectBadgeView.BADGE_SPACING * 2f - PerfectBadgeView.SLIDE, 0f), GameViewArt.PerfectBadge, GradePerfect, perfectBadges: stars);
        badges[3] = perfect;

        GameUi.Text(p, "ScoreCaption", new Vector2(0f, 150f), "SCORE", 24f, GameViewArt.Muted);
        TextRenderer score = GameUi.Text(p, "ScoreLabel", new Vector2(0f, 96f), "0", 76f, GameViewArt.ScoreColor);
        TextRenderer multiplier = GameUi.Text(p, "MultiplierScoreLabel", new Vector2(0f, 42f), "HARD  ×1.1", 26f, GameViewArt.Accent);
        // The score has two effect objects, one with the "NEW BEST" tag and one with the sparkle,
        // so WinView can switch them separately.
        GameObject score1 = GameUi.Node(p, "Score1Fx", new Vector2(0f, 150f));
        Image tag = GameUi.Panel(score1.transform, "NewBest", new Vector2(196f, 0f), new Vector2(150f, 40f), GameViewArt.Accent, new Color(1f, 0.9f, 0.6f, 1f), 20);
        GameUi.Text(tag.transform, "Text", Vector2.zero, "NEW BEST", 22f, Color.white);
        GameObject score2 = GameUi.Node(p, "Score2Fx", new Vector2(0f, 96f));
        Sparks(score2.transform, "Sparkle", GameViewArt.Gold, 30f, 70f, 150f).loop = true;

        TextRenderer combo = Stat(p, "MaxCombo", new Vector2(-150f, -30f), "LONGEST STREAK", GameViewArt.Label, 46f);
        TextRenderer rate = Stat(p, "HitRate", new Vector2(150f, -30f), "HIT RATE", GameViewArt.Label, 46f);
        // Centred at -76, close to the values, which Stat places at -30 - 44 = -74. Combo2Fx and
        // HitRate2Fx start as empty nodes that still give WinView's fields an object to refer to.
        GameObject combo1 = GameUi.Node(p, "Combo1Fx", new Vector2(-150f, -76f));
        GameObject combo2 = GameUi.Node(p, "Combo2Fx", new Vector2(-150f, -76f));
        GameObject rate1 = GameUi.Node(p, "HitRate1Fx", new Vector2(150f, -76f));
        GameObject rate2 = GameUi.Node(p, "HitRate2Fx", new Vector2(150f, -76f));
        Sparks(combo1.transform, "Sparkle", GameViewArt.Gold, 20f, 50f, 60f).loop = true;
        Sparks(rate1.transform, "Sparkle", GameViewArt.Gold, 20f, 50f, 60f).loop = true;

        GameUi.Picture(p, "Divider", new Vector2(0f, -140f), new Vector2(580f, 2f), null, new Color(1f, 1f, 1f, 0.15f));
        // Five columns 120 units apart, from -240 to 240, in falling order of grade.
        TextRenderer perfectHits = Stat(p, "Perfect", new Vector2(-240f, -180f), "PERFECT", GradePerfect, 40f);
        TextRenderer great = Stat(p, "Great", new Vector2(-120f, -180f), "GREAT", GradeGreat, 40f);
        TextRenderer good = Stat(p, "Good", new Vector2(0f, -180f), "GOOD", GradeGood, 40f);
        TextRenderer ok = Stat(p, "Ok", new Vector2(120f, -180f), "OK", GradeOk, 40f);
        TextRenderer miss = Stat(p, "Miss", new Vector2(240f, -180f), "MISS", GradeMiss, 40f);

        // The row has a node of its own so that it can be moved as one: when the panel grows by
        // 130 units at its foot, GamePresentation lowers this node by the same amount to keep it
        // near the foot.
        GameObject buttons = GameUi.Node(p, "Buttons", new Vector2(0f, -338f));
        Sprite face = GameViewArt.RoundButton(new Color(0.25f, 0.28f, 0.42f, 1f));
        GameButton menu = GameUi.Button(buttons.transform, "BackToMenuButton", new Vector2(-200f, 0f), new Vector2(100f, 100f), face, GameViewArt.MenuSymbol, "Menu");
        GameButton restart = GameUi.Button(buttons.transform, "RestartButton", new Vector2(0f, 0f), new Vector2(100f, 100f), face, GameViewArt.RestartSymbol, "Restart");
        GameButton next = GameUi.Button(buttons.transform, "NextLvlButton", new Vector2(200f, 0f), new Vector2(100f, 100f), GameViewArt.RoundButton(new Color(0.16f, 0.62f, 0.36f, 1f)), GameViewArt.NextSymbol, "Next level");
        // In the next level's place for a song outside the catalogue (a take, a song of the player's): the list to pick another.
        GameButton songs = GameUi.Button(buttons.transform, "SongsButton", new Vector2(200f, 0f), new Vector2(100f, 100f), GameViewArt.RoundButton(new Color(0.16f, 0.62f, 0.36f, 1f)), GameViewArt.MenuSymbol, "Songs");
        // Shares x = 200 with the next-level button, so just one of the two may show at a time;
        // the next-level button is the one visible at first.
        songs.gameObject.SetActive(false);

        WinView win = go.AddComponent<WinView>();
        win.slideSound = GameTones.Slide;
        win.riffSound = GameTones.Riff;
        win.badges = badges;
        win.scoreLabel = score;
        win.multiplierScoreLabel = multiplier;
        win.maxComboLabel = combo;
        win.hitRateLabel = rate;
        win.perfectHitLabel = perfectHits;
        win.greatHitLabel = great;
        win.goodHitLabel = good;
        win.badHitLabel = ok;
        win.missHitLabel = miss;
        win.score1Fx = score1;
        win.score2Fx = score2;
        win.combo1Fx = combo1;
        win.combo2Fx = combo2;
        win.hitRate1Fx = rate1;
        win.hitRate2Fx = rate2;
        win.nextLvlBtn = next.gameObject;
        win.songsBtn = songs.gameObject;
        win.titleLabel = title;
        // Holds four transforms for three places, since next and songs overlap. WinView gets them
        // in left-to-right order.
        win.buttonRow = [menu.transform, restart.transform, next.transform, songs.transform];
        // BuildViews attaches the handlers by this order.
        return [menu, restart, next, songs];
    }

    /// <summary>
    /// Builds a badge with its sparks, picture and animator. perfectBadges decides the class: null
    /// gives a plain BadgeView, an array gives a PerfectBadgeView that keeps those transforms.
    /// </summary>
    static BadgeView Badge(Transform parent, string name, Vector2 position, Sprite sprite, Color glow, Transform[]? perfectBadges = null)
    {
        GameObject go = GameUi.Node(parent, name, position);
        GameObject fx = GameUi.Node(go.transform, "FX", Vector2.zero);
        ParticleEmitter sparks = Sparks(fx.transform, "Sparkle", glow, 26f, 60f, 58f);
        sparks.loop = true;
        // The sparks start by themselves whenever their "FX" parent becomes active, so the view
        // can control them through that one object, handed over as particle.
        sparks.playOnAwake = true;
        Image image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.size = new Vector2(118f, 118f);
        BadgeAnimator animator = go.AddComponent<BadgeAnimator>();
        BadgeView badge;
        if (perfectBadges is not null)
        {
            PerfectBadgeView perfect = go.AddComponent<PerfectBadgeView>();
            perfect.badges = perfectBadges;
            // The animator calls back into the view for its sound, so the perfect badge plays the
            // lightning and the other badges the ordinary badge sound.
            animator.onStart = perfect.PlayLightningSound;
            badge = perfect;
        }
        else
        {
            badge = go.AddComponent<BadgeView>();
            animator.onStart = badge.PlayBadgeSound;
        }
        badge.badgeSound = GameTones.Badge;
        badge.image = image;
        badge.particle = fx;
        badge.animator = animator;
        // Behind the picture: a sibling drawn first.
        fx.transform.SetAsFirstSibling();
        return badge;
    }

    /// <summary>
    /// Creates a caption with its value 44 units below and returns just the value, since the
    /// caption doesn't change. The objects are named from the given name plus "Caption" and
    /// "Label".
    /// </summary>
    static TextRenderer Stat(Transform parent, string name, Vector2 position, string caption, Color captionColor, float size)
    {
        GameUi.Text(parent, name + "Caption", position, caption, 22f, captionColor);
        return GameUi.Text(parent, name + "Label", position + new Vector2(0f, -44f), "0", size, GameViewArt.Label);
    }

    static void BuildNewRecordView(Transform top)
    {
        // The view is the panel itself, with no dimmer or collider added here, unlike the pause
        // and win views.
        Image panel = GameUi.Panel(top, "NewRecordView", new Vector2(0f, 60f), new Vector2(560f, 300f), GameViewArt.Panel, GameViewArt.Gold, 36);
        Transform p = panel.transform;
        Sparks(p, "Sparkle", GameViewArt.Gold, 40f, 120f, 240f).loop = true;
        GameUi.Text(p, "Title", new Vector2(0f, 78f), "NEW RECORD!", 58f, GameViewArt.Gold);
        TextRenderer score = GameUi.Text(p, "ScoreText", new Vector2(0f, -30f), "0", 84f, GameViewArt.ScoreColor);
        GameUi.Text(p, "Caption", new Vector2(0f, -104f), "your best score on this level", 24f, GameViewArt.Muted);
        // The score text is assigned so that the view can replace the "0" with the record; the
        // caption and title are fixed.
        NewRecordView view = panel.gameObject.AddComponent<NewRecordView>();
        view.scoreText = score;
        view.slideSound = GameTones.Slide;
        view.riffSound = GameTones.Riff;
    }

    static void BuildPerfectView(Transform top)
    {
        Image panel = GameUi.Panel(top, "PerfectView", new Vector2(0f, 60f), new Vector2(560f, 300f), GameViewArt.Panel, GradePerfect, 36);
        Transform p = panel.transform;
        Sparks(p, "Sparkle", GradePerfect, 40f, 120f, 240f).loop = true;
        GameUi.Picture(p, "Badge", new Vector2(0f, 62f), new Vector2(120f, 120f), GameViewArt.PerfectBadge, Color.white);
        GameUi.Text(p, "Title", new Vector2(0f, -36f), "PERFECT!", 64f, GradePerfect);
        GameUi.Text(p, "Caption", new Vector2(0f, -100f), "not a single note missed", 26f, GameViewArt.Label);
        // Nothing in this view changes from one showing to the next, so the general popup
        // animation is enough; lightningOnShow is its one special setting.
        UIPopupAnimate view = panel.gameObject.AddComponent<UIPopupAnimate>();
        view.slideSound = GameTones.Slide;
        view.riffSound = GameTones.Riff;
        view.lightningOnShow = true;
    }

    /// <summary>A burst of soft sparks in canvas units; it plays when told.</summary>
    static ParticleEmitter Sparks(Transform parent, string name, Color color, float count, float speed, float radius = 10f)
    {
        // Sets up a burst of about count particles spread over 0.3 seconds. Callers that want a
        // lasting effect switch loop on and may lower the rate afterwards.
        GameObject go = GameUi.Node(parent, name, Vector2.zero);
        ParticleEmitter e = go.AddComponent<ParticleEmitter>();
        e.playOnAwake = false;
        e.loop = false;
        e.duration = 0.3f;
        // The rate is the count over the duration: 60 sparks in 0.3 seconds is 200 a second.
        e.rateOverTime = count / 0.3f;
        // The cast applies before the doubling, so 26 gives 52. A single burst fits with room to
        // spare, but a loop left at the full rate would hold count / 0.3 × 0.7, about 2.3 times
        // count, and so runs into this cap.
        e.maxParticles = (int)count * 2;
        e.startLifetime = 0.7f;
        e.startSpeed = speed;
        e.startSize = 16f;
        e.endSize = 2f;
        // The full circle sends sparks out in all directions from a shape of the given radius.
        e.spreadAngle = 360f;
        e.shapeRadius = radius;
        e.startColor = color;
        // Same colour with no opacity, so a spark fades out over its life while it shrinks from 16
        // to 2 units.
        e.endColor = new Color(color.r, color.g, color.b, 0f);
        // Runs on real time, so the sparks keep moving when the game's time scale is lowered or
        // zero, as on a paused view.
        e.useUnscaledTime = true;
        e.sprite = GameViewArt.Glow;
        return e;
    }

    static void Anchor(GameObject go, GameAnchor.Edge edge, Vector2 offset)
    {
        // GameAnchor places itself in Awake, which can run before the edge and offset below are
        // known, so Apply is called again once they are set. It overwrites the node's x and y, so
        // a position given to the node earlier has no effect.
        GameAnchor anchor = go.AddComponent<GameAnchor>();
        anchor.edge = edge;
        anchor.offset = offset;
        anchor.Apply();
    }
}

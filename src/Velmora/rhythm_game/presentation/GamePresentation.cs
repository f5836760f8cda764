using Velmora.GuitarGame.Game;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.GuitarGame.UI;

/// <summary>
/// The game's views: adds them to the game scene, holds the big-screen switch they share, and registers
/// their resources. The game controller finds them through the interfaces it drives
/// (<see cref="IGameView"/>, <see cref="IHudController"/>, <see cref="IStreakCounter"/>, ...).
/// </summary>
public static class GamePresentation
{
    /// <summary>
    /// The tablet layout (icons, HUD and counters at 0.6). The game's canvas is scaled to a reference
    /// column, so on the desktop the views already fit every window and this stays off unless set.
    /// </summary>
    public static bool IsBigScreen;

    /// <summary>Adds the presentation to the game scene.</summary>
    public static void Build(DemoGuitarScene.Parts parts)
    {
        GamePresentationScene.Build(parts);
        AddTimingViews();
        AddLoopBar();
        KeyHelpOverlay? help = KeyHelpOverlay.AddTo("Rhythm game keys", GameKeyRows());
        // Reading the keys must not cost the song: a running game pauses first.
        if (help is not null) help.Opened += PauseForHelp;
    }

    /// <summary>
    /// The calibration's pieces in the game: a button on the pause view, the early/late text over the
    /// guitar, and the hit-error bar on the win view (each panel grows at its foot to make room).
    /// </summary>
    static void AddTimingViews()
    {
        WinView? win = Velmora.Platform.Object.FindObjectOfType<WinView>(true);
        PauseView? pause = Velmora.Platform.Object.FindObjectOfType<PauseView>(true);
        Transform? top = win?.transform.parent ?? pause?.transform.parent;
        if (top is null)
        {
            Log.Warning("Hit timing views not added: the game has no win or pause view");
            return;
        }
        // Just above the lane buttons, clear of the streak counter in the middle.
        GameObject timingNode = GameUi.Node(top, "HitTiming", new Vector2(0f, -330f));
        HitTimingView timing = timingNode.AddComponent<HitTimingView>();
        timing.label = GameUi.Text(timingNode.transform, "Label", Vector2.zero, "", 44f, Color.white);

        if (pause?.transform.Find("Panel")?.GetComponent<Image>() is Image pausePanel)
        {
            float foot = GrowAtFoot(pausePanel, 104f, 28);
            GameUi.TextButton(pausePanel.transform, "CalibrateButton", new Vector2(0f, foot + 52f), new Vector2(380f, 80f), "Calibrate timing",
                new Color(0.3f, 0.36f, 0.3f, 1f), () => Guitar.CalibrationScreen.Open());
            foot = GrowAtFoot(pausePanel, 84f, 28);
            GameButton timingButton = GameUi.TextButton(pausePanel.transform, "TimingButton", new Vector2(0f, foot + 42f), new Vector2(380f, 68f),
                TimingLabel(), new Color(0.3f, 0.3f, 0.4f, 1f));
            TextRenderer? label = timingButton.transform.Find("Label")?.GetComponent<TextRenderer>();
            timingButton.onClick.Add(() =>
            {
                Velmora.Platform.Object.FindObjectOfType<GameController>()?.ToggleTiming();
                if (label is not null) label.text = TimingLabel();
            });
            // The practice speed: a change plays the song from its start at the new speed on continuing.
            foot = GrowAtFoot(pausePanel, 78f, 28);
            TextRenderer speed = GameUi.Text(pausePanel.transform, "SpeedLabel", new Vector2(0f, foot + 39f), SpeedLabel(), 34f, GameViewArt.Label);
            GameButton slower = GameUi.TextButton(pausePanel.transform, "SlowerButton", new Vector2(-160f, foot + 39f), new Vector2(68f, 68f), "-", new Color(0.3f, 0.3f, 0.4f, 1f));
            GameButton faster = GameUi.TextButton(pausePanel.transform, "FasterButton", new Vector2(160f, foot + 39f), new Vector2(68f, 68f), "+", new Color(0.3f, 0.3f, 0.4f, 1f));
            slower.onClick.Add(() => { PracticeSpeed.Step(-1); speed.text = SpeedLabel(); });
            faster.onClick.Add(() => { PracticeSpeed.Step(1); speed.text = SpeedLabel(); });
            pause.gameObject.AddComponent<PauseSpeedLabel>().label = speed;
            foot = GrowAtFoot(pausePanel, 84f, 28);
            GameUi.TextButton(pausePanel.transform, "OptionsButton", new Vector2(0f, foot + 46f), new Vector2(380f, 68f), "Options: keys, notes",
                new Color(0.3f, 0.3f, 0.4f, 1f), () => GameOptionsScreen.Open());
            // The grown panel rises into the room between it and the power-ups above.
            if (pausePanel.GetComponent<GameAnchor>() is GameAnchor anchor)
            {
                anchor.offset += new Vector2(0f, 70f);
                anchor.Apply();
            }
        }
        if (win?.transform.Find("Panel")?.GetComponent<Image>() is Image winPanel)
        {
            // The buttons keep their place at the foot; the bar takes the room above them.
            Transform? buttons = winPanel.transform.Find("Buttons");
            float foot = GrowAtFoot(winPanel, 130f, 36);
            if (buttons is not null) buttons.localPosition -= new Vector3(0f, 130f, 0f);
            HitErrorBar bar = win.gameObject.AddComponent<HitErrorBar>();
            bar.timing = timing;
            bar.holder = GameUi.Node(winPanel.transform, "HitErrorBarHolder", new Vector2(0f, foot + 260f)).transform;
            bar.Draw();
        }
    }

    /// <summary>The section loop on the HUD's progress bar: a drag there sets it; a band shows it, a line under it its passes.</summary>
    static void AddLoopBar()
    {
        HUDController? hud = Velmora.Platform.Object.FindObjectOfType<HUDController>(true);
        Transform? bar = hud?.progressBar?.transform;
        if (bar?.parent is not Transform holder) return;
        GameObject go = GameUi.Node(holder, "LoopBar", new Vector2(bar.localPosition.x, bar.localPosition.y));
        // Taller than the bar, so a pointer finds it.
        go.AddComponent<BoxCollider2D>().size = new Vector2(680f, 40f);
        LoopBar loop = go.AddComponent<LoopBar>();
        loop.band = GameUi.Picture(go.transform, "Section", Vector2.zero, new Vector2(2f, 22f), null, new Color(0.45f, 0.75f, 1f, 0.55f));
        loop.band.gameObject.SetActive(false);
        // Under the HUD's band, clear of the score and the hit rate.
        loop.label = GameUi.Text(go.transform, "Label", new Vector2(0f, -GamePresentationScene.HUD_HEIGHT - 6f), "", 24f, GameViewArt.Label);
    }

    /// <summary>The pause view's timing switch: "Timing: Precise" or "Timing: Classic".</summary>
    public static string TimingLabel() => "Timing: " + GameOptions.Name(GameOptions.Current.timing);

    /// <summary>The game's key help with the keys the player bound for the lanes and the power-up.</summary>
    public static (string keys, string action)[] GameKeyRows()
    {
        var rows = ((string keys, string action)[])KeyHelpTexts.Game.Clone();
        GameOptions o = GameOptions.Current;
        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i].keys == "D F J K") rows[i].keys = string.Join(" ", o.laneKeys.Select(GameOptions.KeyName));
            else if (rows[i].keys == "Space") rows[i].keys = GameOptions.KeyName(o.powerUpKey);
        }
        return rows;
    }

    /// <summary>The key help follows a rebinding.</summary>
    public static void RefreshKeyHelp()
    {
        foreach (KeyHelpOverlay help in Velmora.Platform.Object.FindObjectsOfType<KeyHelpOverlay>(true))
            if (help.title == "Rhythm game keys") help.rows = GameKeyRows();
    }

    /// <summary>The pause view's speed: "Speed 100 %".</summary>
    public static string SpeedLabel() => "Speed " + PracticeSpeed.Label;

    /// <summary>Keeps the pause view's speed true to the speed chosen elsewhere (the song screen, --speed).</summary>
    sealed class PauseSpeedLabel : Component
    {
        public TextRenderer? label;

        protected override void OnEnable()
        {
            if (label is not null) label.text = SpeedLabel();
        }
    }

    /// <summary>Makes a panel taller at its foot, keeping its content where it was; returns the new foot, in the panel's units.</summary>
    static float GrowAtFoot(Image panel, float extra, int radius)
    {
        Vector2 size = panel.size;
        var grown = new Vector2(size.x, size.y + extra);
        panel.sprite = GuiArt.Rounded("game-panel" + GameViewArt.Panel + GameViewArt.PanelEdge + grown, (int)grown.x, (int)grown.y, radius, GameViewArt.Panel, GameViewArt.PanelEdge);
        panel.size = grown;
        Transform t = panel.transform;
        // An anchored panel keeps its new place when the view is laid out again.
        if (panel.GetComponent<GameAnchor>() is GameAnchor anchor)
        {
            anchor.offset -= new Vector2(0f, extra * 0.5f);
            anchor.Apply();
        }
        else t.localPosition -= new Vector3(0f, extra * 0.5f, 0f);
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).localPosition += new Vector3(0f, extra * 0.5f, 0f);
        return -grown.y * 0.5f;
    }

    static void PauseForHelp()
    {
        GameController? controller = Velmora.Platform.Object.FindObjectOfType<GameController>();
        if (controller?.Model?.GameState == GameModel.GameStates.Run) controller.PauseGame();
    }

    /// <summary>Adds the drawn backgrounds and the game's templates to the resources.</summary>
    public static void Register()
    {
        ResetStatics();
        Resources.AddProvider(new GameBackgroundsProvider());
        Templates.Register(UIAlert.TEMPLATE_PATH, UIAlert.BuildTemplate);
        Templates.Register(PowerUpsController.ICON_TEMPLATE_PATH, PowerUpIcon.BuildTemplate);
    }

    public static void ResetStatics()
    {
        IsBigScreen = false;
        UIPopup.ResetStatics();
        UIAlert.ResetInstance();
        CameraController.ResetStatics();
        PowerUpsPicker.ResetStatics();
    }
}

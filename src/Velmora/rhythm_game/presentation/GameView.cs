/*
 * Shows and hides the overlays of a running game and turns button clicks and keys into calls on
 * the session. Awake looks the views up by path and OnEnable hooks two static events, while
 * InitView and SetGameModel supply the session and the model that the handlers read. No current
 * view is recorded: each Show method switches the views it concerns, so a new overlay must be
 * hidden in those where it may not appear. The picker and the play field are switched together,
 * and the picker's position event lays out the pause panel and the title.
 */
using Velmora.GuitarGame.SaveData;
using Velmora.GuitarGame.UI;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// Holds the overlay views of the game (count-in, pause with the power-ups picker, level title, perfect,
/// new record and win) and relays their buttons and the back key to the session.
/// </summary>
public sealed class GameView : Component, IGameView
{
    public const string VIEWS_PATH = "Canvas/CanvasTop/";
    /// <summary>
    /// Smallest gap, in view units, between the picker's top edge and the top of the view once any
    /// power-up is unlocked; not applied on big screens.
    /// </summary>
    public const float MIN_TOP_SPACE = 136f;

    /// <summary>
    /// How far up the play field is moved to take it out of view while it stays active.
    /// </summary>
    public const float PLAY_FIELD_AWAY = 100000f;

    public TextRenderer? levelText;
    /// <summary>The counters and power-up queue over the guitar; set aside while the picker is up, so the two never meet.</summary>
    public Transform? playField;
    public IGameSession? gameController;
    GameModel? gameModel;
    public bool IsInit { get; private set; }

    PauseView? pauseViewValue;
    WinView? winViewValue;
    NewRecordView? newRecordViewValue;
    UIPopupAnimate? perfectViewValue;
    StartCounterController? startCounter;
    PowerUpsPicker? picker;
    Transform? levelTitleTrans;

    /// <summary>
    /// Both handlers are filled in Awake, so that must run before OnEnable; adding a null delegate
    /// would subscribe nothing.
    /// </summary>
    PowerUpsPicker.PickerAction? pickerHandler;
    UIEscapeAction.EscapeAction? escapeHandler;

    public PauseView? pauseView => pauseViewValue;
    public WinView? winView => winViewValue;
    public NewRecordView? newRecordView => newRecordViewValue;
    public UIPopupAnimate? perfectView => perfectViewValue;
    public StartCounterController? startCounterController => startCounter;
    public PowerUpsPicker? powerUpsPicker => picker;
    public Transform? LevelTitle => levelTitleTrans;

    protected override void Awake()
    {
        pauseViewValue = Find<PauseView>("PauseView");
        winViewValue = Find<WinView>("WinView");
        newRecordViewValue = Find<NewRecordView>("NewRecordView");
        perfectViewValue = Find<UIPopupAnimate>("PerfectView");
        startCounter = Find<StartCounterController>("StartCounterView");
        picker = Find<PowerUpsPicker>("PowerUpsPicker");
        levelTitleTrans = transform.Find(VIEWS_PATH + "Title");
        newRecordViewValue?.gameObject.SetActive(false);
        perfectViewValue?.gameObject.SetActive(false);
        levelTitleTrans?.gameObject.SetActive(false);
        pickerHandler = OnPickerUpdatePosition;
        escapeHandler = OnEscape;
    }

    protected override void OnEnable()
    {
        PowerUpsPicker.OnUpdatePosition += pickerHandler;
        UIEscapeAction.OnEscape += escapeHandler;
    }

    /// <summary>
    /// The events are static and would go on calling, and holding on to, a disabled view if its
    /// handlers stayed attached.
    /// </summary>
    protected override void OnDisable()
    {
        PowerUpsPicker.OnUpdatePosition -= pickerHandler;
        UIEscapeAction.OnEscape -= escapeHandler;
    }

    // The desktop's way back while paused, beside the pause view's button.
    protected override void Update()
    {
        if (gameModel?.GameState == GameModel.GameStates.Pause && !GameOptions.IsEditing && Input.GetKeyUp(KeyCode.Backspace)) BackToMenuBtnClick();
    }

    /// <summary>
    /// The cast picks the interface overload; without it this method would call itself without end.
    /// </summary>
    public void InitView(GameController controller) => InitView((IGameSession)controller);

    public ICountInView? CountInView => startCounter;

    public void InitView(IGameSession controller)
    {
        gameController = controller;
        if (picker is not null) picker.gameController = controller;
        if (winViewValue is not null) winViewValue.gameController = controller;
        IsInit = true;
    }

    /// <summary>
    /// A null model is passed on to the picker and stops the escape and Backspace handling, but
    /// leaves the last title text standing.
    /// </summary>
    public void SetGameModel(GameModel? model)
    {
        gameModel = model;
        picker?.SetGameModel(model);
        if (levelText is null || model is null) return;
        levelText.text = LevelTitleText(model);
    }

    /// <summary>The stage (a song outside the catalogue: its own title) and the difficulty played, over the song's city.</summary>
    public static string LevelTitleText(GameModel model)
    {
        Stage? stage = GameManager.Instance.GameProgress.GetStage(model.LevelModel);
        string first = stage?.name ?? model.LibrarySong?.Title ?? model.SongModel?.Title ?? "";
        return first + " - " + model.DifficultyLevel + "\n" + (model.SongModel?.City ?? "");
    }

    /// <summary>
    /// Showing the picker also moves the play field away, so a way out of pause has to go through
    /// HidePowerUpsPicker to bring it back.
    /// </summary>
    public void ShowPauseView()
    {
        pauseViewValue?.gameObject.SetActive(true);
        ShowPowerUpsPicker();
        HideLevelTitle();
        winViewValue?.Hide();
    }

    public void ShowPowerUpsPicker()
    {
        picker?.gameObject.SetActive(true);
        SetPlayFieldShown(false);
    }

    public void HidePowerUpsPicker()
    {
        picker?.gameObject.SetActive(false);
        SetPlayFieldShown(true);
    }

    /// <summary>Whether the play field's counters and queue are in view (they keep following the model either way).</summary>
    public bool IsPlayFieldShown => playField is null || playField.localPosition.y == 0f;

    /// <summary>
    /// Writes exactly 0 for the shown height, which IsPlayFieldShown compares against. The whole
    /// local position is overwritten, so an x or z offset on the play field would be lost.
    /// </summary>
    void SetPlayFieldShown(bool shown)
    {
        if (playField is not null) playField.localPosition = new Vector3(0f, shown ? 0f : PLAY_FIELD_AWAY, 0f);
    }
    public void ShowLevelTitle() => levelTitleTrans?.gameObject.SetActive(true);
    public void HideLevelTitle() => levelTitleTrans?.gameObject.SetActive(false);

    /// <summary>
    /// Leaves the picker, the play field and the level title as they are; those have their own show
    /// and hide methods.
    /// </summary>
    public void ShowGameRunView()
    {
        pauseViewValue?.gameObject.SetActive(false);
        newRecordViewValue?.gameObject.SetActive(false);
        perfectViewValue?.gameObject.SetActive(false);
        winViewValue?.Hide();
    }

    public void ShowGameWinView()
    {
        pauseViewValue?.gameObject.SetActive(false);
        winViewValue?.Show();
    }

    /// <summary>Shows the new-record pop-up; <paramref name="onWillHide"/> runs once, as it is about to hide.</summary>
    public void ShowNewRecordView(Action onWillHide)
    {
        if (newRecordViewValue is not null) Once(newRecordViewValue, onWillHide);
        ShowNewRecordView();
    }

    /// <summary>Shows the perfect pop-up; <paramref name="onWillHide"/> runs once, as it is about to hide.</summary>
    public void ShowPerfectView(Action onWillHide)
    {
        if (perfectViewValue is not null) Once(perfectViewValue, onWillHide);
        ShowPerfectView();
    }

    /// <summary>
    /// Subscribes for a single hide. Calling it twice before the pop-up hides queues both actions.
    /// </summary>
    static void Once(UIPopup popup, Action action)
    {
        void Handler(UIPopup p)
        {
            // Detaching comes first, so an action that shows and hides the same pop-up again does
            // not run itself a second time.
            p.OnViewWillHide -= Handler;
            action();
        }
        popup.OnViewWillHide += Handler;
    }

    public void ShowNewRecordView()
    {
        pauseViewValue?.gameObject.SetActive(false);
        HidePowerUpsPicker();
        newRecordViewValue?.Show();
    }

    public void ShowPerfectView()
    {
        pauseViewValue?.gameObject.SetActive(false);
        HidePowerUpsPicker();
        perfectViewValue?.Show();
    }

    /// <summary>
    /// Shows the same view as ShowGameWinView, but also puts the picker away and the play field
    /// back.
    /// </summary>
    public void ShowGameOverView()
    {
        pauseViewValue?.gameObject.SetActive(false);
        HidePowerUpsPicker();
        winViewValue?.Show();
    }

    /// <summary>
    /// The only button handler here without a click sound.
    /// </summary>
    public void PauseBtnClick() => gameController?.PauseGame();

    public void BackToMenuBtnClick()
    {
        GameUiSounds.Click();
        gameController?.BackToMenu();
    }

    public void RestartBtnClick()
    {
        GameUiSounds.Click();
        gameController?.StartNewGame();
    }

    public void ContinueGameBtnClick()
    {
        GameUiSounds.Click();
        gameController?.ResumeGame();
    }

    public void SongsBtnClick()
    {
        GameUiSounds.Click();
        gameController?.BackToSongList();
    }

    public void NextLvlBtnClick()
    {
        GameUiSounds.Click();
        gameController?.PlayNextLevel();
    }

    void OnEscape()
    {
        // Without a model there is no state to act on, and while GameOptions claims the key it
        // must not also pause or resume. States outside the switch ignore it.
        if (gameModel is null || GameOptions.TakesEscape) return;
        switch (gameModel.GameState)
        {
            case GameModel.GameStates.Run: gameController?.PauseGame(); break;
            case GameModel.GameStates.Pause: gameController?.ResumeGame(); break;
            case GameModel.GameStates.AlertView: gameController?.CloseAlert(); break;
        }
    }

    /// <summary>Keeps the picker (and the pause panel with it) clear of the HUD, and the title right below the picker.</summary>
    void OnPickerUpdatePosition(GameObject pickerObject)
    {
        PowerUpsPicker? p = pickerObject.GetComponent<PowerUpsPicker>();
        if (p is null) return;
        Transform pt = pickerObject.transform;
        SaveGame save = GameManager.Instance.GameProgress;
        bool anyUnlocked = save.isSlowTimeUnlocked || save.isClearWayUnlocked || save.isDoubleScoreUnlocked;
        if (anyUnlocked && !GamePresentation.IsBigScreen)
        {
            // The top edge lies height * (1 - pivotY) above the pivot. With a half height of 480,
            // a picker at y 300, height 200 and pivot 0.5 tops out at 400, a gap of 80, so it
            // moves down 56 to reach 136.
            float topSpace = GameViewLayout.HalfHeight - (pt.localPosition.y + p.height * (1f - p.pivotY));
            if (topSpace < MIN_TOP_SPACE)
            {
                float down = MIN_TOP_SPACE - topSpace;
                pt.localPosition -= new Vector3(0f, down, 0f);
                // The panel moves by the same amount, which keeps its distance to the picker.
                if (pauseViewValue?.transform.Find("Panel") is Transform panel) panel.localPosition -= new Vector3(0f, down, 0f);
            }
        }
        if (levelTitleTrans is null) return;
        float titleHeight = levelTitleTrans.gameObject.GetComponent<Image>()?.size.y ?? 0f;
        const float titlePivot = 0.5f;
        // Puts the title's top edge on the picker's bottom edge, after any shift above. A picker
        // at y 244, height 200, scale 1 and pivot 0.5 ends at 144; a title 60 high is then centred
        // at 114. Without an Image its height counts as 0.
        float y = pt.localPosition.y - p.height * pt.localScale.x * p.pivotY - titleHeight * titlePivot;
        levelTitleTrans.localPosition = new Vector3(levelTitleTrans.localPosition.x, y, levelTitleTrans.localPosition.z);
    }

    /// <summary>
    /// Gives null when the path or the component is missing, which is why the views are used
    /// through null checks.
    /// </summary>
    T? Find<T>(string name) where T : class => transform.Find(VIEWS_PATH + name)?.gameObject.GetComponent<T>();
}

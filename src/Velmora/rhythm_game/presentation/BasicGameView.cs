/*
 * Shows a game's state with three text labels, a plate and two buttons, and sends button presses
 * back to the game controller. Build makes the object tree and wires the buttons; InitView and
 * SetGameModel then supply the controller and model that the handlers read, and until then the
 * handlers do nothing. The run, pause, win and game-over views go through SetStatus, where an
 * empty status means that nothing covers the lanes. The count-in uses its own label, so it changes
 * independently of the notices.
 */
using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.GuitarGame.UI;

/// <summary>
/// The plain views a game needs to run: the count-in numbers with their tick, a pause notice and the
/// result of a won game (which records it as it appears). The full views replace these.
/// </summary>
public class BasicGameView : Component, IGameView, ICountInView
{
    /// <summary>
    /// Build fills these fields after AddComponent, so they are null for a moment, and the methods
    /// below check them before use.
    /// </summary>
    public TextRenderer? countInLabel;
    public TextRenderer? statusLabel;
    public TextRenderer? hintLabel;
    /// <summary>A dark plate behind the notices, so they read over the lanes.</summary>
    public SpriteRenderer? plate;
    /// <summary>Play on (paused) or play again (won), and the way back to the bass.</summary>
    public GameViewButton? playButton, backButton;
    /// <summary>
    /// When this is null the count-in numbers still show, without a sound.
    /// </summary>
    public AudioClip? countSound;

    GameController? controller;
    GameModel? model;

    /// <summary>
    /// One component plays both roles, so the count-in calls land on SetLabelTest, Show and Hide
    /// below.
    /// </summary>
    public ICountInView CountInView => this;

    public static BasicGameView Build(DemoGuitarScene.Parts parts)
    {
        var go = new GameObject("GameView");
        go.transform.SetParent(parts.root, false);
        BasicGameView view = go.AddComponent<BasicGameView>();
        view.countInLabel = Label(go.transform, "CountIn", new Vector3(0f, 6f, 0f), 4f, GameArt.Label);
        view.statusLabel = Label(go.transform, "Status", new Vector3(0f, 7.5f, 0f), 1.1f, GameArt.Label);
        view.hintLabel = Label(go.transform, "Hint", new Vector3(0f, 5.6f, 0f), 0.55f, new Color(0.8f, 0.78f, 0.74f, 1f));
        view.countSound = Resources.Load<AudioClip>(AudioUtils.CLIPS_FOLDER + "CountIn");
        var plateGo = new GameObject("Plate");
        plateGo.transform.SetParent(go.transform, false);
        plateGo.transform.localPosition = new Vector3(0f, 6.4f, 0f);
        view.plate = plateGo.AddComponent<SpriteRenderer>();
        view.plate.size = new Vector2(9.2f, 4.8f);
        // Centred at 6 with a height of 4.8, the plate spans y 3.6 to 8.4, which takes in the
        // status at 7.5, the hint at 5.6 and the buttons at 4.3.
        plateGo.transform.localPosition = new Vector3(0f, 6f, 0f);
        view.plate.color = new Color(0.03f, 0.02f, 0.05f, 0.82f);
        // One below the labels' order of 50, so the text is drawn over the plate.
        view.plate.sortingOrder = 49;
        view.plate.enabled = false;
        view.playButton = VelmoraGUI.GuiWidgets.Button<GameViewButton>(go.transform, "PlayButton", "Play", new Vector3(-2.2f, 4.3f, 0f), new Vector2(3.8f, 0.9f), 60, 0.42f);
        view.backButton = VelmoraGUI.GuiWidgets.Button<GameViewButton>(go.transform, "BackButton", "Back to the bass", new Vector3(2.2f, 4.3f, 0f), new Vector2(3.8f, 0.9f), 60, 0.36f);
        view.playButton.onClick = view.Play;
        view.backButton.onClick = view.Back;
        // The buttons stay hidden until SetStatus receives a status that is not empty.
        view.playButton.gameObject.SetActive(false);
        view.backButton.gameObject.SetActive(false);
        view.countInLabel.text = "";
        view.statusLabel.text = "";
        view.hintLabel.text = "";
        return view;
    }

    static TextRenderer Label(Transform parent, string name, Vector3 position, float size, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        TextRenderer t = go.AddComponent<TextRenderer>();
        t.characterSize = size;
        t.color = color;
        t.anchor = TextAnchor.MiddleCenter;
        t.sortingOrder = 50;
        return t;
    }

    public void InitView(GameController controller) => this.controller = controller;

    public void SetGameModel(GameModel model) => this.model = model;

    public void ShowGameRunView() => SetStatus("", "");

    /// <summary>
    /// The model must already be in the Pause state here, because SetStatus reads it to label the
    /// button "Play on" instead of "Play again".
    /// </summary>
    public void ShowPauseView() => SetStatus("Paused", "Esc plays on, Backspace goes back");

    public void ShowPowerUpsPicker() { }

    public void HidePowerUpsPicker() { }

    public void ShowLevelTitle() { }

    public void HideLevelTitle() { }

    /// <summary>
    /// Showing the result also saves it, so each call saves once more. HitRate is a fraction: 0.876
    /// becomes 87.6 and is shown as 88%. Without a model the result line is left empty, but the
    /// save is still requested.
    /// </summary>
    public void ShowGameWinView()
    {
        GameModel? m = model;
        string result = m is null ? "" : m.GetCurrentStarsNo() + " of 3 stars   " + m.Score + " points   " + MathF.Round(m.HitRate * 100f) + "%";
        SetStatus("You win!", result + "\nEnter plays again, Esc goes back");
        controller?.SaveCurrentGameProgress();
    }

    /// <summary>
    /// There is no such popup here, so the callback runs at once; a caller that waits for it before
    /// going on would otherwise stall.
    /// </summary>
    public void ShowNewRecordView(Action onWillHide) => onWillHide();

    public void ShowPerfectView(Action onWillHide) => onWillHide();

    public void ShowGameOverView() => SetStatus("Game over", "Enter plays again, Esc goes back");

    /// <summary>
    /// One button serves two notices, and the model's state at the time of the press decides
    /// between resuming and starting over.
    /// </summary>
    void Play()
    {
        if (model?.GameState == GameModel.GameStates.Pause) controller?.ResumeGame();
        else controller?.StartNewGame();
    }

    void Back() => controller?.BackToMenu();

    /// <summary>
    /// The status alone decides whether the plate and buttons show; the hint is only text. Two
    /// empty strings therefore clear the whole notice.
    /// </summary>
    void SetStatus(string status, string hint)
    {
        bool buttons = status.Length > 0;
        playButton?.gameObject.SetActive(buttons);
        backButton?.gameObject.SetActive(buttons);
        // The caption is found by the child name "Label"; if it is missing, the button keeps its
        // old text.
        if (playButton?.transform.Find("Label")?.GetComponent<TextRenderer>() is TextRenderer label)
            label.text = model?.GameState == GameModel.GameStates.Pause ? "Play on" : "Play again";
        if (statusLabel is not null) statusLabel.text = status;
        if (plate is not null) plate.enabled = status.Length > 0;
        if (hintLabel is not null) hintLabel.text = hint;
    }

    /// <summary>
    /// An empty text clears the number silently; any other text also plays the tick, provided the
    /// clip is loaded and an AudioUtils exists.
    /// </summary>
    public void SetLabelTest(string text)
    {
        if (countInLabel is not null) countInLabel.text = text;
        if (text.Length > 0 && countSound is not null && AudioUtils.Existing is AudioUtils utils) utils.PlayFxSound(countSound);
    }

    /// <summary>
    /// Show and Hide switch only the label's rendering, at once whatever animate says, and leave
    /// its text as it was.
    /// </summary>
    public void Show(bool animate)
    {
        if (countInLabel is not null) countInLabel.enabled = true;
    }

    public void Hide(bool animate)
    {
        if (countInLabel is not null) countInLabel.enabled = false;
    }

    /// <summary>
    /// Only Backspace is read here, on release and while paused; the other keys named in the hints
    /// are not handled by this class.
    /// </summary>
    protected override void Update()
    {
        if (model?.GameState == GameModel.GameStates.Pause && Input.GetKeyUp(KeyCode.Backspace)) controller?.BackToMenu();
    }
}

using Velmora.Platform;
using Velmora.Utils;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The riff screen's menu: the riff toggles with sync and the backing track on one side, the root
/// buttons on the other (swapped when the screen is mirrored), and the keys of a desktop player: Space
/// holds the first strumming pattern, 1 to 9 toggle the riffs in their order on screen, S sync and B the
/// backing track.
/// </summary>
public class MainMenuController : Component
{
    public const string RIFF_CONTAINER = "RiffContainer";
    public const string CHORDS_CONTAINER = "ChordsContainer";
    public const float MIRROR_SHIFT = 10.58f;
    /// <summary>The menu is drawn for a view this many units high at 16:9 (20.48 across).</summary>
    public const float DESIGN_HALF_WIDTH = 10.24f;
    const string FIRST_STRUMMING = "Strumming1Button";
    const string STRUMMING_MENU = "StrummingMenu";
    /// <summary>World height of the two rows of each side, from the top row's upper edge to the lower row's lower edge.</summary>
    const float ROWS_HEIGHT = 2.0f;
    /// <summary>From the top row's upper edge to its centre.</summary>
    const float ROW_HALF_HEIGHT = 0.475f;
    const float EDGE_MARGIN = 0.22f;
    const float STRUM_ROW_HALF_HEIGHT = 0.525f;

    public Transform? riffContainer;
    public Transform? chordsContainer;
    public Vector3 riffBasePos;
    public Vector3 chordsBasePos;
    public List<UIRiffButton> riffButtons = new();
    public List<UIChordButton> chordsButtons = new();
    public RiffModel? riffModel;
    public RiffController? riffController;
    public UISyncButton? syncButton;
    public ChordsModeController? controller;
    public Vector3 newScale;
    /// <summary>Scene data: the rows follow the view's top edge and the strumming row its bottom one.</summary>
    public bool fitToView;

    StrummingController? strummingController;
    UIStrummingButton? firstStrumming;
    UIBackgroundMusicButton? musicButton;
    Transform? strummingMenu;
    Action? layoutHandler;
    bool started, refitted;
    bool spaceHeld;
    UIChordButton.ChordClickAction? chordHandler;
    UIRiffButton.RiffClickAction? riffHandler;
    UISyncButton.SyncClickAction? syncHandler;
    UIBackgroundMusicButton.BackgroundMusicAction? musicHandler;

    static readonly KeyCode[] RiffKeys =
    [
        KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5,
        KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9,
    ];

    protected override void Awake()
    {
        riffContainer = transform.Find(RIFF_CONTAINER);
        chordsContainer = transform.Find(CHORDS_CONTAINER);
        if (riffContainer is not null)
        {
            riffBasePos = riffContainer.localPosition;
            // The number keys go through the toggles in screen order, and each is labelled with its key.
            riffButtons.AddRange(riffContainer.gameObject.GetComponentsInChildren<UIRiffButton>(true).OrderBy(b => b.transform.localPosition.x));
            for (int k = 0; k < riffButtons.Count; k++) riffButtons[k].ShowKey(k < RiffKeys.Length ? k + 1 : 0);
        }
        if (chordsContainer is not null)
        {
            chordsBasePos = chordsContainer.localPosition;
            chordsButtons.AddRange(chordsContainer.gameObject.GetComponentsInChildren<UIChordButton>(true));
        }
        riffModel = GameManager.Instance?.RiffModel;
        Camera? cam = Camera.main;
        riffController = cam?.GetComponent<RiffController>();
        strummingController = cam?.GetComponent<StrummingController>();
        controller = FindObjectOfType<ChordsModeController>();
        syncButton = gameObject.GetComponentInChildren<UISyncButton>(true);
        strummingMenu = transform.Find(STRUMMING_MENU);
        musicButton = gameObject.GetComponentInChildren<UIBackgroundMusicButton>(true);
        ScreenLayout.Current.OnLayoutChange += layoutHandler ??= FitToView;
        foreach (UIStrummingButton b in gameObject.GetComponentsInChildren<UIStrummingButton>(true))
            if (b.gameObject.name == FIRST_STRUMMING) firstStrumming = b;
        if (cam is not null)
        {
            Vector3 s = transform.localScale;
            // The menu follows the width the camera holds; a view flatter than that only adds room at the sides.
            float k = MathF.Min(cam.aspect, ChordModeCamera.WIDEST_ASPECT) * cam.orthographicSize / DESIGN_HALF_WIDTH;
            newScale = new Vector3(s.x * k, s.y * k, 1f);
            transform.localScale = newScale;
        }
    }

    protected override void Start()
    {
        SetSide(GameManager.Instance?.Settings.GetBoolValue(Settings.SettingsValuesNames.ChordModeFlip) ?? false);
        SetChord(RiffModel.Chords.E);
        InitialRescale();
        started = true;
        FitToView();
    }

    /// <summary>Once more after the first frame, when the strumming menu has taken its own scale.</summary>
    protected override void LateUpdate()
    {
        if (refitted) return;
        refitted = true;
        FitToView();
    }

    protected override void OnDestroy()
    {
        if (layoutHandler is not null) ScreenLayout.Current.OnLayoutChange -= layoutHandler;
    }

    /// <summary>
    /// The rows hold to the top of the view and the strumming row to its bottom, whatever the window's
    /// shape: the width shown is fixed, so a wide window shows less height, and on one that leaves too
    /// little room above the neck the two sides shrink to fit it.
    /// </summary>
    public void FitToView()
    {
        Camera? cam = Camera.main;
        if (!fitToView || !started || cam is null || riffContainer is null || chordsContainer is null) return;
        float top = cam.transform.position.y + cam.orthographicSize;
        float bottom = cam.transform.position.y - cam.orthographicSize;
        float neckTop = ChordGuitarStage.GUITAR_Y + ChordGuitarStage.BOARD_HALF_HEIGHT;
        float room = top - neckTop - 2f * EDGE_MARGIN;
        float fit = Math.Clamp(room / ROWS_HEIGHT, 0.3f, 1f);
        // Centred in the room above the neck, or filling it when it is tight.
        float rowsTop = Math.Min(top - EDGE_MARGIN, neckTop + EDGE_MARGIN + (room + ROWS_HEIGHT * fit) * 0.5f);
        float rowY = rowsTop - ROW_HALF_HEIGHT * fit;
        float localY = transform.InverseTransformPoint(new Vector3(0f, rowY, 0f)).y;
        riffBasePos.y = chordsBasePos.y = localY;
        riffContainer.localScale = chordsContainer.localScale = new Vector3(fit, fit, 1f);
        SetSide(GameManager.Instance?.Settings.GetBoolValue(Settings.SettingsValuesNames.ChordModeFlip) ?? false);
        if (strummingMenu is not null)
        {
            float half = STRUM_ROW_HALF_HEIGHT * strummingMenu.localScale.y;
            float neckBottom = ChordGuitarStage.GUITAR_Y - ChordGuitarStage.BOARD_HALF_HEIGHT;
            // Centred below the neck where there is room for it, else on the view's bottom edge.
            float strumY = neckBottom - bottom >= 2f * half + 0.2f ? (neckBottom + bottom) * 0.5f : bottom + 0.1f + half;
            Vector3 p = strummingMenu.localPosition;
            strummingMenu.localPosition = new Vector3(p.x, transform.InverseTransformPoint(new Vector3(0f, strumY, 0f)).y, p.z);
        }
    }

    protected override void OnEnable()
    {
        // Space strums here, also while the keyboard's ring is on a control (Enter presses it then).
        InstrumentKeys.Claim([KeyCode.Space]);
        UIChordButton.OnClicked += chordHandler ??= SetChord;
        UIRiffButton.OnClicked += riffHandler ??= SetRiff;
        UISyncButton.OnClicked += syncHandler ??= SetSync;
        UIBackgroundMusicButton.OnClicked += musicHandler ??= SetBackgroundMusic;
    }

    protected override void OnDisable()
    {
        InstrumentKeys.Release([KeyCode.Space]);
        UIChordButton.OnClicked -= chordHandler;
        UIRiffButton.OnClicked -= riffHandler;
        UISyncButton.OnClicked -= syncHandler;
        UIBackgroundMusicButton.OnClicked -= musicHandler;
        if (spaceHeld) { spaceHeld = false; strummingController?.ButtonReleased(); }
        SetBackgroundMusic(false);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space) && !spaceHeld)
        {
            spaceHeld = true;
            strummingController?.ButtonClick(FIRST_STRUMMING);
            ShowFirstStrummingHeld(true);
        }
        if (Input.GetKeyUp(KeyCode.Space) && spaceHeld)
        {
            spaceHeld = false;
            strummingController?.ButtonReleased();
            ShowFirstStrummingHeld(false);
        }
        for (int k = 0; k < RiffKeys.Length && k < riffButtons.Count; k++)
            if (Input.GetKeyDown(RiffKeys[k])) Toggle(riffButtons[k]);
        if (Input.GetKeyDown(KeyCode.S) && syncButton is not null) Toggle(syncButton);
        if (Input.GetKeyDown(KeyCode.B) && musicButton is not null) Toggle(musicButton);
    }

    /// <summary>A key acts as a tap on the toggle: the state flips, then the click runs.</summary>
    static void Toggle(UIBaseButton button)
    {
        if (!button.gameObject.activeInHierarchy || button.state == UIBaseButton.BUTTON_STATE.DISABLE) return;
        button.state = button.state == UIBaseButton.BUTTON_STATE.ENABLE ? UIBaseButton.BUTTON_STATE.NORMAL : UIBaseButton.BUTTON_STATE.ENABLE;
        button.ButtonClick();
    }

    /// <summary>Space holds the first strumming button: it looks held while its menu is open.</summary>
    void ShowFirstStrummingHeld(bool held)
    {
        if (firstStrumming is null || !firstStrumming.gameObject.activeInHierarchy) return;
        firstStrumming.state = held ? UIBaseButton.BUTTON_STATE.ENABLE : UIBaseButton.BUTTON_STATE.NORMAL;
    }

    /// <summary>Mirrored, the riff side and the root side change places.</summary>
    public void SetSide(bool isMirror)
    {
        if (riffContainer is not null) riffContainer.localPosition = isMirror ? riffBasePos + new Vector3(MIRROR_SHIFT, 0f, 0f) : riffBasePos;
        if (chordsContainer is not null) chordsContainer.localPosition = isMirror ? chordsBasePos - new Vector3(MIRROR_SHIFT, 0f, 0f) : chordsBasePos;
    }

    public void Flip()
    {
        GameManager? manager = GameManager.Instance;
        if (manager is null) return;
        bool mirror = !manager.Settings.GetBoolValue(Settings.SettingsValuesNames.ChordModeFlip);
        manager.Settings.SetValue(Settings.SettingsValuesNames.ChordModeFlip, mirror);
        SetSide(mirror);
        manager.SaveSettings();
    }

    public void SetChord(RiffModel.Chords chord)
    {
        foreach (UIChordButton button in chordsButtons)
            button.state = button.Chord == chord ? UIBaseButton.BUTTON_STATE.ENABLE : UIBaseButton.BUTTON_STATE.NORMAL;
        riffModel?.SetChord(chord);
        if (riffModel is null) return;
        // The strum plays the root's chord, and the backing plays in the root's key.
        controller?.HoldRootChord(riffModel.HalfNoteAdd);
        GameManager.Instance?.GuitarAudioManager.SetBackingKey(riffModel.HalfNoteAdd);
    }

    /// <summary>A riff toggle was tapped: the others let go; the tapped one plays when lit and stops otherwise.</summary>
    public void SetRiff(int riffId)
    {
        foreach (UIRiffButton button in riffButtons)
        {
            if (button.Id != riffId)
            {
                button.state = UIBaseButton.BUTTON_STATE.NORMAL;
                button.ResetColor();
            }
            else if (button.state == UIBaseButton.BUTTON_STATE.ENABLE)
            {
                riffController?.PlayRiff(riffId);
            }
            else
            {
                button.state = UIBaseButton.BUTTON_STATE.NORMAL;
                riffController?.RiffButtonReleased();
            }
        }
    }

    public void SetBackgroundMusic(bool value)
    {
        if (riffModel is not null) riffModel.IsBackMusicOn = value;
        // Switching off a track that is not playing has nothing to do, nor has anything once the sound
        // is torn down (leaving the program).
        if ((value || GuitarAudioManager.isBackMusicPlaying) && Velmora.Audio.AudioManager.Existing is not null)
            GameManager.Instance?.GuitarAudioManager.PlayBackgroundMusic(value);
    }

    public void SetSync(UIBaseButton.BUTTON_STATE state)
    {
        if (riffModel is not null) riffModel.IsSyncOn = state == UIBaseButton.BUTTON_STATE.ENABLE;
    }

    /// <summary>Settles the menu on the lower part of the view, a little smaller than drawn.</summary>
    public void InitialRescale()
    {
        transform.localPosition = new Vector3(0f, -0.5f, 0f);
        Vector3 s = transform.localScale;
        transform.localScale = new Vector3(s.x * 0.85f, s.y * 0.85f, s.z);
        transform.localPosition = new Vector3(0f, -0.9f, 0f);
    }
}

/*
 * Keeps the chord buttons and the library browser in step with ChordsManager, which holds the
 * player's chord list and the active chord. Awake gathers the buttons and lists and hides the
 * browser; Start then draws the buttons and announces the initial browser choice. A click goes
 * through ButtonClickAction, which updates activeChordButton and passes its chord to the manager,
 * while the browser's choice arrives through LibaryKeyNote and LibaryChordName and leaves as
 * OnLibaryChordChange. The panel subscribes to no event here, so a chord list changed elsewhere
 * shows once RefreshPanelView runs.
 */
using Velmora.Platform;
using Velmora.Utils;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The player's twelve chord buttons along the right edge, in one column up to six chords and two beyond,
/// and the chord library browser: two lists, key notes and chord names, with the add and delete buttons.
/// </summary>
public class ChordsPanel : Component
{
    public delegate void LibaryChordChangeAction(string keyNote, string chordName, string derivation);

    public const string DEFAULT_LIBRARY_KEYNOTE = "C";
    public const int MAX_CHORD_BUTTONS_COUNT = 12;
    public const float buttonsDistance = 1.735f;
    public const float firstLineXPosition = 1.4f;
    public const float secondLineXPosition = 3.4f;
    public const float oneLineMargin = 2.5f;
    public const float twoLinesMargin = 4.4f;
    public const string LIBRARY_PANEL = "ChordsLibraryPanel";
    public const string KEYS_LIST = "KeysLibraryList";
    public const string NAMES_LIST = "NamesLibraryList";
    const string DERIVATION = "1";

    /// <summary>The browser's choice changed (and once at set-up); the derivation is always "1".</summary>
    public static event LibaryChordChangeAction? OnLibaryChordChange;

    /// <summary>
    /// The index in this array is also the index in the player's chord list: RefreshPanelView gives
    /// button i chord i.
    /// </summary>
    public ChordButton[] chordButtons = [];
    public ScreenRelativePosition? screenRelativePosition;
    public ChordsManager? chordsManager;
    public GameObject? chordsLibraryPanel;
    /// <summary>
    /// Null while no button is lit. Code that moves it to another button first sets the old one
    /// back to NORMAL, so that one button stays lit at a time.
    /// </summary>
    public ChordButton? activeChordButton;
    public ChordLibraryUIList? keysLibraryList, namesLibraryList;
    /// <summary>Distance from the right edge of the view to the panel's origin, by the number of chords.</summary>
    public float margin = oneLineMargin;
    /// <summary>The button columns' scale, below 1 where the view is too low for them with room to spare.</summary>
    public float columnScale = 1f;

    string? libaryKeyNote;
    string? libaryChordName;

    public string LibaryKeyNote
    {
        get => string.IsNullOrEmpty(libaryKeyNote) ? DEFAULT_LIBRARY_KEYNOTE : libaryKeyNote;
        set
        {
            // Compared with the getter's value, not the field: choosing "C" while nothing is
            // stored counts as no change and raises nothing.
            if (value == LibaryKeyNote) return;
            libaryKeyNote = value;
            RaiseLibaryChordChange();
        }
    }

    public string LibaryChordName
    {
        get => libaryChordName ?? "";
        set
        {
            if (value == LibaryChordName) return;
            libaryChordName = value;
            RaiseLibaryChordChange();
        }
    }

    /// <summary>Forgets every listener; for tests that boot the application more than once.</summary>
    internal static void ResetStatics() => OnLibaryChordChange = null;

    /// <summary>
    /// Passes the properties rather than the fields, so before any choice listeners get "C" and an
    /// empty name instead of nulls.
    /// </summary>
    void RaiseLibaryChordChange() => OnLibaryChordChange?.Invoke(LibaryKeyNote, LibaryChordName, DERIVATION);

    protected override void Awake()
    {
        // The true argument includes inactive buttons, which RefreshPanelView may switch on later.
        chordButtons = GetComponentsInChildren<ChordButton>(true);
        screenRelativePosition ??= GetComponent<ScreenRelativePosition>();
        chordsManager ??= GameManager.Existing?.ChordsManager ?? ChordsManager.Instance;
        Transform? browser = transform.Find(LIBRARY_PANEL);
        chordsLibraryPanel ??= browser?.gameObject;
        keysLibraryList ??= browser?.Find(KEYS_LIST)?.gameObject.GetComponent<ChordLibraryUIList>();
        namesLibraryList ??= browser?.Find(NAMES_LIST)?.gameObject.GetComponent<ChordLibraryUIList>();
        if (chordsLibraryPanel is not null) VelmoraGUI.KeyLayers.Modal(chordsLibraryPanel);
        // Hidden last, after both lists have been looked up under the browser.
        chordsLibraryPanel?.SetActive(false);
    }

    protected override void Start()
    {
        RefreshPanelView();
        RaiseLibaryChordChange();
    }

    /// <summary>Shows one button per chord of the player's list, the active one lit.</summary>
    public void RefreshPanelView()
    {
        // Without a manager the list is empty, and the loop below hides every button.
        List<Chord> chords = chordsManager?.UserChords ?? [];
        int n = chords.Count;
        // The seventh chord opens the second column, so the margin grows from 2.5 to 4.4 to make
        // room for it.
        margin = n < 7 ? oneLineMargin : twoLinesMargin;
        Chord? active = chordsManager?.ActiveChord;
        // Cleared first and found again in the loop; it stays null when the active chord is not
        // among the buttons shown.
        activeChordButton = null;
        for (int i = 0; i < chordButtons.Length; i++)
        {
            ChordButton button = chordButtons[i];
            if (i >= n || i >= MAX_CHORD_BUTTONS_COUNT)
            {
                button.gameObject.SetActive(false);
                continue;
            }
            button.gameObject.SetActive(true);
            button.id = i;
            button.Chord = chords[i];
            bool on = active is not null && chords[i] == active;
            button.state = on ? UIBaseButton.BUTTON_STATE.ENABLE : UIBaseButton.BUTTON_STATE.NORMAL;
            if (on) activeChordButton = button;
            Vector3 p = button.transform.localPosition;
            // Six rows centred on the panel's origin: at scale 1, button 0 sits at y = -2.5 *
            // 1.735 = -4.3375 and button 5 at +4.3375. Button 7 is row 1 of the second column, at
            // x = 3.4, y = -2.6025.
            button.transform.localPosition = new Vector3(i < 6 ? firstLineXPosition : secondLineXPosition, (i % 6 - 2.5f) * buttonsDistance * columnScale, p.z);
            button.transform.localScale = new Vector3(columnScale, columnScale, 1f);
            button.RebuildButton();
        }
        PlaceAtRightEdge();
    }

    /// <summary>The panel's origin sits <see cref="margin"/> left of the view's right edge.</summary>
    public void PlaceAtRightEdge()
    {
        if (screenRelativePosition is not null)
        {
            screenRelativePosition.verticalEdge = ScreenRelativePosition.VerticalEdge.RIGHT;
            screenRelativePosition.verticalMargin = margin;
            screenRelativePosition.RefreshPosition();
            return;
        }
        Camera? cam = Camera.main;
        if (cam is null) return;
        Vector3 c = cam.transform.position;
        Vector3 p = transform.position;
        // The orthographic size is half the view's height, so times the aspect it is half the
        // width. With the camera at x = 0, aspect 2, size 5 and margin 2.5, the origin lands at
        // 7.5.
        transform.position = new Vector3(c.x + cam.aspect * cam.orthographicSize - margin, p.y, p.z);
    }

    public void ButtonClickAction(ChordButton button)
    {
        // The state is read as the one after the click: ENABLE means the button has just been
        // switched on.
        if (button.state == UIBaseButton.BUTTON_STATE.ENABLE)
        {
            if (activeChordButton is not null && activeChordButton != button) activeChordButton.state = UIBaseButton.BUTTON_STATE.NORMAL;
            activeChordButton = button;
            if (GameManager.Existing?.Settings.GetBoolValue(Settings.SettingsValuesNames.ChordModeChordsSlideSounds) == true)
                SoloModeStringsTouch.FindGuitarAudioManager().PlayChordButtonSlide();
        }
        else if (activeChordButton == button) activeChordButton = null;
        // Switching off the lit button leaves activeChordButton null, which clears the manager's
        // active chord too.
        if (chordsManager is not null) chordsManager.ActiveChord = activeChordButton?.Chord;
    }

    public void ButtonClickAction(ChordLibraryEditButton button)
    {
        if (chordsManager is null) return;
        if (button.buttonType == ChordLibraryEditButton.ButtonTypes.Add)
        {
            // The checks run left to right, so TryAddUserChord is reached with both lists present
            // and a button active in each.
            bool added = keysLibraryList is not null && namesLibraryList is not null
                && keysLibraryList.IsActiveButton() && namesLibraryList.IsActiveButton()
                && chordsManager.TryAddUserChord(keysLibraryList.ActiveButtonValue()!, namesLibraryList.ActiveButtonValue()!);
            // Must come before the selection below, which searches visible buttons and would miss
            // a chord that has no button yet.
            RefreshPanelView();
            // The chord just added is the one the player is looking at: it becomes the one played.
            if (added) TrySelectChordButton();
            return;
        }
        if (activeChordButton is not null && chordsManager.RemoveUserChord(activeChordButton.Chord))
        {
            activeChordButton.state = UIBaseButton.BUTTON_STATE.NORMAL;
            activeChordButton = null;
            // Cleared before the refresh, which lights buttons from the manager's active chord.
            chordsManager.ActiveChord = null;
            RefreshPanelView();
            return;
        }
        // Reached when no button is lit or the manager declined the removal.
        chordsManager.FailRemoveUserChord();
    }

    /// <summary>Switches on the chord button of the browser's choice; none (and no active chord) when the list lacks it.</summary>
    public bool TrySelectChordButton()
    {
        ChordButton? found = null;
        for (int i = 0; i < chordButtons.Length && found is null; i++)
        {
            ChordButton b = chordButtons[i];
            // A hidden button is skipped because RefreshPanelView leaves its former chord on it,
            // which could match a chord no longer in the list.
            if (b.gameObject.activeSelf && b.Chord is Chord c && c.Keynote == LibaryKeyNote && c.Name == LibaryChordName) found = b;
        }
        if (found is not null)
        {
            if (activeChordButton is not null && activeChordButton != found) activeChordButton.state = UIBaseButton.BUTTON_STATE.NORMAL;
            found.state = UIBaseButton.BUTTON_STATE.ENABLE;
            activeChordButton = found;
            if (chordsManager is not null) chordsManager.ActiveChord = found.Chord;
            return true;
        }
        // No match also ends the chord being played, so the strings do not go on holding a chord
        // other than the one chosen.
        if (activeChordButton is not null) activeChordButton.state = UIBaseButton.BUTTON_STATE.NORMAL;
        activeChordButton = null;
        if (chordsManager is not null) chordsManager.ActiveChord = null;
        return false;
    }

    public void Show()
    {
        chordsLibraryPanel?.SetActive(true);
        keysLibraryList?.UpdateChord();
        namesLibraryList?.UpdateChord();
    }

    public void Close() => chordsLibraryPanel?.SetActive(false);

    /// <summary>
    /// ChordsModeSmallGuitar polls this every update and redraws its diagram when the answer
    /// changes, so opening and closing need no event.
    /// </summary>
    public bool IsOpen() => chordsLibraryPanel is not null && chordsLibraryPanel.activeSelf;
}

/*
 * Builds the rows of one browser list and keeps the lit row in step with the panel's choice. A tap
 * arrives at ButtonClickAction, which stores the row's text in the ChordsPanel, lights the row
 * through Refresh and then asks the panel to select a matching chord button. In the other
 * direction, a change of the active chord reaches UpdateChord, which copies the chord's key note
 * or name to the panel and refreshes. The choice itself lives in the panel; activeLibaryButton
 * only records which row matches it.
 */
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>One list of the chord library browser: the key notes, or the chord names.</summary>
public class ChordLibraryUIList : UIListView
{
    public enum ListTypes { KeyNote = 0, Name = 1 }

    public const string COPY_NAME = "LibButton";

    public ListTypes listType = ListTypes.KeyNote;
    public ChordsManager? chordsManager;
    public ChordLibraryButton? chordLibaryButton;
    public List<ChordLibraryButton> chordLibaryButtons = new();
    public ChordsPanel? chordsPanel;
    public Transform? buttonsParent;
    public Vector3 buttonsInitPosition;
    public ChordLibraryButton? activeLibaryButton;
    public string[] buttonsStrings = [];

    ChordsManager.ChordChangeAction? chordHandler;
    bool initialised;

    protected override void Awake()
    {
        base.Awake();
        chordsPanel ??= GetComponentInParent<ChordsPanel>();
        chordsManager ??= GameManager.Existing?.ChordsManager ?? ChordsManager.Instance;
        // Comes after the panel and the manager are found, because the row texts are read from
        // them.
        InitLibraryButtons();
    }

    /// <summary>One row per text: the template shows the first, copies of it the others.</summary>
    public void InitLibraryButtons()
    {
        // Rows are built once. A second run would clone the template again, while clearing the
        // list would not remove the old copies.
        if (initialised) return;
        initialised = true;
        chordLibaryButton ??= GetComponentInChildren<ChordLibraryButton>(true);
        if (chordLibaryButton is null || chordsManager is null) return;
        // Chord names are read for one key note only, and the rows stay the same when another key
        // note is picked.
        buttonsStrings = listType == ListTypes.KeyNote
            ? chordsManager.GetKeyNotesArray()
            : Distinct(chordsManager.GetChordNamesArray(chordsPanel?.LibaryKeyNote ?? ChordsPanel.DEFAULT_LIBRARY_KEYNOTE));
        buttonsParent = chordLibaryButton.transform.parent;
        buttonsInitPosition = chordLibaryButton.transform.localPosition;
        chordLibaryButtons.Clear();
        chordLibaryButtons.Add(chordLibaryButton);
        // With nothing to list the template is hidden, though it stays in the list of rows.
        if (buttonsStrings.Length == 0)
        {
            chordLibaryButton.gameObject.SetActive(false);
            return;
        }
        chordLibaryButton.TextValue = buttonsStrings[0];
        for (int i = 1; i < buttonsStrings.Length; i++)
        {
            GameObject copy = Instantiate(chordLibaryButton.gameObject, buttonsParent);
            copy.name = COPY_NAME;
            // Copies start on top of the template; this method does not space them out.
            copy.transform.localPosition = buttonsInitPosition;
            ChordLibraryButton button = copy.GetComponent<ChordLibraryButton>()!;
            button.chordLibraryUIList = this;
            button.TextValue = buttonsStrings[i];
            chordLibaryButtons.Add(button);
        }
    }

    /// <summary>Every name once: a chord's other fingerings share its name.</summary>
    static string[] Distinct(string[] names)
    {
        // Keeps the order of first appearance: "", "m", "", "m7" becomes "", "m", "m7".
        var seen = new List<string>(names.Length);
        for (int i = 0; i < names.Length; i++) if (!seen.Contains(names[i])) seen.Add(names[i]);
        return seen.ToArray();
    }

    protected override void OnEnable()
    {
        ChordsManager.OnActiveChordChange += chordHandler ??= UpdateChord;
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        ChordsManager.OnActiveChordChange -= chordHandler;
        base.OnDisable();
    }

    public void ButtonClickAction(ChordLibraryButton button)
    {
        // A row of type Derivation matches no case, so its tap does nothing.
        switch (button.buttonType)
        {
            case ChordLibraryButton.ButtonTypes.KeyNote: KeyNoteTypeClick(button); break;
            case ChordLibraryButton.ButtonTypes.Name: NameTypeClick(button); break;
        }
    }

    public void KeyNoteTypeClick(ChordLibraryButton button)
    {
        // Tapping the row that is already lit changes nothing and does not reach the panel.
        if (button == activeLibaryButton || chordsPanel is null) return;
        chordsPanel.LibaryKeyNote = button.TextValue;
        // Refresh runs first, so IsActiveButton and ActiveButtonValue already answer for the new
        // row when the panel is called.
        Refresh();
        chordsPanel.TrySelectChordButton();
    }

    public void NameTypeClick(ChordLibraryButton button)
    {
        if (button == activeLibaryButton || chordsPanel is null) return;
        chordsPanel.LibaryChordName = button.TextValue;
        Refresh();
        chordsPanel.TrySelectChordButton();
    }

    /// <summary>The row whose text is the browser's choice is lit; the others are not.</summary>
    public void Refresh()
    {
        string? chosen = chordsPanel is null ? null : listType == ListTypes.Name ? chordsPanel.LibaryChordName : chordsPanel.LibaryKeyNote;
        activeLibaryButton = null;
        for (int i = 0; i < chordLibaryButtons.Count; i++)
        {
            ChordLibraryButton b = chordLibaryButtons[i];
            // Compares the stored text, not the label: the plain major row shows "major" but
            // matches an empty name. Only the first match is lit.
            bool on = activeLibaryButton is null && b.TextValue == chosen;
            if (on) activeLibaryButton = b;
            b.state = on ? UIBaseButton.BUTTON_STATE.ENABLE : UIBaseButton.BUTTON_STATE.NORMAL;
        }
    }

    /// <summary>The browser shows the active chord.</summary>
    public void UpdateChord()
    {
        Chord? active = chordsManager?.ActiveChord;
        // Without an active chord the browser's choice stays as it is. Otherwise each list writes
        // only its own half: for C#m7 one stores "C#", the other "m7".
        if (active is not null && chordsPanel is not null)
        {
            if (listType == ListTypes.Name) chordsPanel.LibaryChordName = active.Name;
            else chordsPanel.LibaryKeyNote = active.Keynote;
        }
        Refresh();
    }

    public bool IsActiveButton() => activeLibaryButton is not null;

    /// <summary>
    /// Null means that no row is lit, while an empty string is the lit major row, so the two must
    /// not be treated alike.
    /// </summary>
    public string? ActiveButtonValue() => activeLibaryButton?.TextValue;
}

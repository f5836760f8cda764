/*
 * Shows one chord's text and hands its taps to the enclosing ChordsPanel, which decides what they
 * do.
 */
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>One of the player's chord buttons: a toggle that shows the chord's name ("C#m7").</summary>
public class ChordButton : UIButtonState
{
    public int id;
    public TextRenderer? text;
    public ChordsPanel? chordsPanel;
    Chord? currentChord;

    public Chord? Chord
    {
        get => currentChord;
        set
        {
            currentChord = value;
            // A key note "C#" and a name "m7" join to "C#m7"; an empty slot shows nothing.
            if (text is not null) text.text = value is null ? "" : value.Keynote + value.Name;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        text ??= GetComponentInChildren<TextRenderer>(true);
        chordsPanel ??= GetComponentInParent<ChordsPanel>();
    }

    public override void ButtonClick()
    {
        // Looked up again for a button that had no panel above it in Awake.
        chordsPanel ??= GetComponentInParent<ChordsPanel>();
        chordsPanel?.ButtonClickAction(this);
    }
}

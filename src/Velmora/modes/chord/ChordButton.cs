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
            if (text is null) return;
            text.text = value is null ? "" : value.Keynote + value.Name;
            FitLabel();
        }
    }

    /// <summary>Of the line height the label has at most, and of the face's width it may fill.</summary>
    float labelSize;
    const float FILL = 0.86f;
    // An average glyph is this many line heights wide.
    const float ADVANCE = 0.6f;

    /// <summary>A long name ("D#maj7") is set smaller so it stays on the face.</summary>
    void FitLabel()
    {
        if (text is null) return;
        if (labelSize <= 0f) labelSize = text.characterSize;
        float width = GetComponent<BoxCollider2D>()?.size.x ?? 0f;
        int chars = Math.Max(1, text.text.Length);
        text.characterSize = width > 0f ? MathF.Min(labelSize, width * FILL / (chars * ADVANCE)) : labelSize;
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

using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>Shows the name of the chord the strings play ("C#m7"), or that they ring open.</summary>
public sealed class ChordNameLabel : Component
{
    public const string NO_CHORD = "No chord";

    public TextRenderer? label;
    /// <summary>Without an active chord, show the chord looked at in the browser.</summary>
    public bool showBrowsed;
    ChordsManager.ChordChangeAction? handler;

    protected override void OnEnable()
    {
        ChordsManager.OnActiveChordChange += handler ??= Refresh;
        ChordsManager.OnLibaryChordChange += handler;
        Refresh();
    }

    // The builder gives the label after the component is added (and enabled): the first picture shows the chord too.
    protected override void Start() => Refresh();

    protected override void OnDisable()
    {
        ChordsManager.OnActiveChordChange -= handler;
        ChordsManager.OnLibaryChordChange -= handler;
    }

    public void Refresh()
    {
        if (label is null) return;
        ChordsManager? manager = GameManager.Existing?.ChordsManager ?? ChordsManager.Instance;
        Chord? chord = manager?.ActiveChord ?? (showBrowsed ? manager?.ActiveLibaryChord : null);
        label.text = chord is null ? NO_CHORD : chord.FullName;
    }
}

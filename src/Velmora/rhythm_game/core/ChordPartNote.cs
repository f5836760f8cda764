namespace Velmora.GuitarGame.Game;

/// <summary>A tapped part of a chord; its reports name the chord's chart index.</summary>
public class ChordPartNote : Note
{
    public Chord? parentChord;
    public NoteAction? OnHit;

    public ChordPartNote() => type = NoteType.SingleNote;

    public override int Index
    {
        get => parentChord?.Index ?? index;
        set => index = value;
    }

    /// <summary>Counts towards the chord; a part never completes a streak itself.</summary>
    public override void Hit() => OnHit?.Invoke();

    /// <summary>Only the first unhit part of a chord to pass the miss line reports the miss.</summary>
    public override bool ReachEndPath() => Chord.ClaimReachEndPath(parentChord);
}

namespace Velmora.GuitarGame.Game;

/// <summary>A held part of a chord whose first note is long.</summary>
public class ChordPartNoteLong : NoteLong
{
    public Chord? parentChord;
    public NoteAction? OnHit;

    public override int Index
    {
        get => parentChord?.Index ?? index;
        set => index = value;
    }

    public override void Hit() => OnHit?.Invoke();

    public override bool ReachEndPath() => Chord.ClaimReachEndPath(parentChord);
}

/*
 * Gathers the hits of its parts through one shared callback and calls its own Hit when their
 * number equals the size of notesList; the first part to claim the end of the path does so for the
 * whole chord.
 */
namespace Velmora.GuitarGame.Game;

/// <summary>Notes that sound together; completed, and counted once, when every part has been hit.</summary>
public class Chord : Note
{
    public readonly List<Note> notesList = new();
    public bool isReachEndPath;
    int hitCounter;

    readonly NoteAction onPartHit;

    public Chord()
    {
        type = NoteType.ChordNote;
        onPartHit = OnHit;
    }

    public int HitCounter => hitCounter;

    public override bool IsBonus
    {
        get => isBonus;
        set
        {
            for (int i = 0; i < notesList.Count; i++) notesList[i].IsBonus = value;
            base.IsBonus = value;
        }
    }

    public override void Reset()
    {
        // The parts stay in notesList; only the count and the claim start again.
        base.Reset();
        hitCounter = 0;
        isReachEndPath = false;
    }

    public void AddNote(ChordPartNote part)
    {
        part.OnHit = onPartHit;
        part.Index = Index;
        notesList.Add(part);
    }

    public void AddNote(ChordPartNoteLong part)
    {
        part.OnHit = onPartHit;
        part.Index = Index;
        notesList.Add(part);
    }

    public void OnHit()
    {
        hitCounter++;
        // Testing for equality completes the chord once: with three parts, the third report calls
        // Hit and a fourth would not.
        if (hitCounter == notesList.Count) Hit();
    }

    internal static bool ClaimReachEndPath(Chord? chord)
    {
        if (chord is null) return true;
        if (chord.isReachEndPath) return false;
        chord.isReachEndPath = true;
        return true;
    }
}

namespace Velmora.GuitarGame.Game;

/// <summary>What the scoring asks of the playing field.</summary>
public interface IGameGuitar
{
    /// <summary>Plays the shot effect on every string.</summary>
    void PlayShotFXAnimation();

    /// <summary>Chart index of the next live note, or −1 when there is none.</summary>
    int GetNextNoteIndex();

    /// <summary>Hits every note waiting on any string (clear way).</summary>
    void HitAllVisibleNotes();
}

namespace Velmora.GuitarGame.Game;

/// <summary>What the drawn guitar learns from the judgement, so that it can show it. Nothing here scores.</summary>
public interface IJudgeView
{
    /// <summary>A record was spawned on its lane (its view is made here).</summary>
    void OnNoteSpawned(JudgedNote note, double songTime);

    /// <summary>A press was accepted by the note (<paramref name="cleared"/>: by the clear-way power-up).</summary>
    void OnNoteHit(JudgedNote note, double hitDeltaTime, bool cleared);

    /// <summary>A press on the lane hit nothing.</summary>
    void OnStrayTap(int lane);

    /// <summary>A long note's tail fades: let go early, or never hit.</summary>
    void OnTailHidden(JudgedNote note);

    /// <summary>A held long note stopped scoring (let go, or its end passed).</summary>
    void OnSlideStop(int lane);

    /// <summary>The record left the lane; its view goes back to its pool.</summary>
    void OnNoteRemoved(JudgedNote note);

    /// <summary>The lane's button went down or up.</summary>
    void OnButton(int lane, bool down);
}

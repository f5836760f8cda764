namespace Velmora.GuitarGame.Game;

/// <summary>
/// The judgement's record of one note (or chord part) on a lane, from its spawning to its removal.
/// Records are pooled by <see cref="GuitarJudge"/>; a view may hang itself on <see cref="view"/>.
/// </summary>
public sealed class JudgedNote
{
    public Note? note;
    public int lane;
    public bool isLong;

    /// <summary>Tapped in time (or cleared); it can no longer be hit.</summary>
    public bool isNoteHit;
    /// <summary>A long note let go early or never hit: it scores no more.</summary>
    public bool isNoteBroken;
    /// <summary>A long note's tail has been hidden.</summary>
    public bool isPathHide;
    public bool isDequeue;
    public bool isDequeueFromAll;
    public bool isRemoved;

    /// <summary>Song time of the hit that started a long note's hold.</summary>
    public double holdStart;
    /// <summary>Quarter seconds of the hold already scored.</summary>
    public int slideTicks;

    /// <summary>The view that shows this note; the judgement never reads it.</summary>
    public object? view;

    public float EndTime => note?.EndTime ?? 0f;

    /// <summary>Song time at which a note that was not hit counts as missed: its late window of <paramref name="late"/> seconds has closed.</summary>
    public double MissTime(float late) => note is null ? 0 : (double)(note.EndTime + late);

    /// <summary>Song time at which the record leaves the lane: past its miss line, or past its tail for a long note.</summary>
    public double LeaveTime(float late) => note is null ? 0 : isLong ? (double)(note.EndTime + note.NoteLength + late) : MissTime(late);

    internal void Set(Note n, int laneIndex)
    {
        note = n;
        lane = laneIndex;
        isLong = n is NoteLong;
        isNoteHit = isNoteBroken = isPathHide = isDequeue = isDequeueFromAll = isRemoved = false;
        holdStart = 0;
        slideTicks = 0;
        view = null;
    }

    internal void Clear()
    {
        note = null;
        view = null;
    }
}

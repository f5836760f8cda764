namespace Velmora.GuitarGame.Game;

/// <summary>The kinds of chart entries; the chart builder makes single notes, long notes and chords.</summary>
public enum NoteType
{
    SingleNote = 0,
    ChordNote = 1,
    LongNote = 2,
    JumpNoteStart = 3,
    JumpNoteEnd = 4,
}

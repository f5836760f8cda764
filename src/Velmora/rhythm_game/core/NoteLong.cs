namespace Velmora.GuitarGame.Game;

/// <summary>A note held for its <see cref="Note.NoteLength"/>.</summary>
public class NoteLong : Note
{
    public NoteLong() => type = NoteType.LongNote;
}

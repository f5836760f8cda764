namespace Velmora.GuitarGame.Game;

/// <summary>A channel event of an imported song: its status (kind and channel) and two data bytes, at a tick and in seconds from the start.</summary>
public readonly record struct MidiChannelEvent(long Tick, double Seconds, byte Status, byte Data1, byte Data2)
{
    public const int NOTE_OFF = 0x80;
    public const int NOTE_ON = 0x90;
    public const int CONTROL_CHANGE = 0xB0;
    public const int PROGRAM_CHANGE = 0xC0;
    public const int PITCH_BEND = 0xE0;

    public int Kind => Status & 0xF0;
    public int Channel => Status & 0x0F;

    /// <summary>A Note On of velocity 0 is a Note Off, as the format says.</summary>
    public bool IsNoteOn => Kind == NOTE_ON && Data2 > 0;
    public bool IsNoteOff => Kind == NOTE_OFF || (Kind == NOTE_ON && Data2 == 0);
}

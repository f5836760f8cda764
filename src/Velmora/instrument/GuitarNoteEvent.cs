namespace Velmora.Guitar;

public enum GuitarNoteEventKind { Start = 0, Stop = 1, Bend = 2 }

/// <summary>
/// A note starting, ending or bending on a string, at the audio-clock time of the sample where it happens
/// (a note scheduled ahead carries its scheduled time, so it may lie in the future).
/// </summary>
public readonly record struct GuitarNoteEvent(GuitarNoteEventKind Kind, int StringIndex, int FretIndex, double DspTime, float Semitones);

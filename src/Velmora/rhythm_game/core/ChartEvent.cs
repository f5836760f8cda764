namespace Velmora.GuitarGame.Game;

/// <summary>A Note On or Note Off of a chart's first track, with its time from the start of the file.</summary>
public readonly record struct ChartEvent(bool IsNoteOn, int Key, long Tick, double Seconds);

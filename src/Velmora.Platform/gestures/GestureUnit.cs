namespace Velmora.Platform;

/// <summary>Unit of a gesture's distances: screen pixels, or centimetres of the screen (through its dpi, 96 when unknown).</summary>
public enum GestureUnit { Pixels, Centimeters }

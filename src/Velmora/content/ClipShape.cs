namespace Velmora.Content;

/// <summary>What a clip is without its samples: channels, rate and length in sample frames.</summary>
public readonly record struct ClipShape(int Channels, int SampleRate, int Frames);

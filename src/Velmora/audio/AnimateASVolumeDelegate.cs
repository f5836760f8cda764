namespace Velmora.Audio;

/// <summary>Called when a volume animation reaches its target.</summary>
public delegate void AnimateASVolumeDelegate();

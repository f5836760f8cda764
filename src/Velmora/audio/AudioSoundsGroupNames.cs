namespace Velmora.Audio;

/// <summary>The groups clips are loaded and unloaded in.</summary>
public enum AudioSoundsGroupNames
{
    FretSoundsGroup = 0,
    SlideSoundsGroup = 1,
    MetronomSoundGroup1 = 2,
    MetronomSoundGroup2 = 3,
    JingleSoundGroup = 4,
    StrummingSoundGroup = 5,
    BackgroundMusic = 6,
}

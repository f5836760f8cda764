namespace Velmora.Audio;

/// <summary>The mixer groups voices are routed to; <see cref="NONE"/> leaves a voice unrouted.</summary>
public enum AudioMixerGroupsNames
{
    NONE = 0,
    Guitar = 1,
    Effects = 2,
    String0 = 3,
    String1 = 4,
    String2 = 5,
    String3 = 6,
    String4 = 7,
    String5 = 8,
    Metronome = 9,
    BackgroundMusic = 10,
    Master = 11,
}

using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>Makes sure the voices exist and the note package of the player's tone is loaded when Solo mode starts.</summary>
public sealed class SoloModeSounds : Component
{
    protected override void Start()
    {
        GuitarAudioManager engine = SoloModeStringsTouch.FindGuitarAudioManager();
        GuitarAudioManager.LoadSounds();
        engine.LoadChosenSoundsPackage();
    }
}

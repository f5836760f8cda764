using Velmora.Audio;
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Modes.Solo;

[Collection("Engine")]
public sealed class SoloModeStringsTouchTests
{
    [Fact]
    public void A_press_on_string_2_at_fret_5_plays_D2_on_its_voices_in_turn()
    {
        using var scene = new SoloScene();
        scene.ShowFret(5);
        AudioSourceNames[] expected = [AudioSourceNames.String21, AudioSourceNames.String22, AudioSourceNames.String23, AudioSourceNames.String2];
        foreach (AudioSourceNames voice in expected)
        {
            scene.Host.Press(scene.At(2, 5));
            Assert.Equal(2, scene.Touch.CurrentResult!.StringIndex);
            Assert.Equal(5, scene.Touch.CurrentResult!.FretIndex);
            Assert.True(scene.Voice(voice).isPlaying);
            Assert.Equal("D2", scene.Voice(voice).clip!.name);
            scene.Host.Release();
            scene.Host.Step(5);
        }
    }
}

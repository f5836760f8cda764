/*
 * Checks the key help overlay in the solo, chord and riff scenes. Each test loads a scene and runs
 * a shared helper that opens and closes the overlay with F1, reads its texts, then closes it with
 * Escape. The solo test goes on to check that an open overlay keeps keys from the instrument.
 */
using Velmora.Guitar;
using Velmora.GuitarGame.Game;
using Velmora.Platform;
using Velmora.Tests.Modes.Chord;
using Velmora.Tests.Modes.Solo;
using Velmora.VelmoraGUI;

namespace Velmora.Tests.Gui;

[Collection("Engine")]
public sealed class KeyHelpOverlayTests
{
    /// <summary>
    /// Shown must not be null, so call this only while the help is open. Inactive children are
    /// included.
    /// </summary>
    static List<string> Texts(KeyHelpOverlay help) =>
        help.Shown!.GetComponentsInChildren<TextRenderer>(true).Select(t => t.text).ToList();

    static void OpenCloseAndKeepTheScreen(TestHost host, string firstKeys)
    {
        KeyHelpOverlay help = Velmora.Platform.Object.FindObjectOfType<KeyHelpOverlay>()!;
        host.TapKey(KeyCode.F1);
        Assert.True(KeyHelpOverlay.IsOpen);
        Assert.Contains(firstKeys, Texts(help));
        Assert.Contains("F1 or Escape closes", Texts(help));
        host.TapKey(KeyCode.F1);
        Assert.False(KeyHelpOverlay.IsOpen);

        // Escape closes the help and nothing else: no exit pop-up behind it.
        host.TapKey(KeyCode.F1);
        host.TapKey(KeyCode.Escape);
        // The extra frames give an exit pop-up time to appear before its absence is checked.
        host.Step(2);
        Assert.False(KeyHelpOverlay.IsOpen);
        Assert.Null(ExitPopUp.Current);
    }

    [Fact]
    public void Solo_mode_help_opens_on_F1_and_takes_the_back_key_first()
    {
        using var scene = new SoloScene();
        OpenCloseAndKeepTheScreen(scene.Host, "Q W E ... P");
        // While it is open the keys do not play under it.
        var played = new List<int>();
        // The listener is added after the helper has run, so only the Q tapped under the open help
        // could fill the list.
        scene.Touch.Played += r => played.Add(r.FretIndex);
        scene.Host.TapKey(KeyCode.F1);
        scene.Host.TapKey(KeyCode.Q);
        Assert.Empty(played);
    }

    [Theory]
    [InlineData(ChordModeScene.NAME, "J K L ;")]
    [InlineData(RiffPlayerScene.NAME, "Space")]
    public void Chord_and_riff_help_open_on_F1(string sceneName, string keys)
    {
        using var scene = new ChordScene(sceneName);
        OpenCloseAndKeepTheScreen(scene.Host, keys);
    }
}

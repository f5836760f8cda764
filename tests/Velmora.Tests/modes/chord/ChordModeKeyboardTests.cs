using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Modes.Chord;

[Collection("Engine")]
public sealed class ChordModeKeyboardTests
{
    [Theory]
    [InlineData(ChordModeScene.NAME)]
    [InlineData(RiffPlayerScene.NAME)]
    public void J_K_L_semicolon_play_the_four_strings_of_the_active_chord_from_the_top(string sceneName)
    {
        using var scene = new ChordScene(sceneName);
        scene.Chords.ActiveChord = scene.Chords.GetChord("C;;1");
        scene.Host.Step();
        foreach (KeyCode key in new[] { KeyCode.J, KeyCode.K, KeyCode.L, KeyCode.Semicolon }) scene.Host.TapKey(key);
        // C read from the top string: G 0, D 2, A 3, and the muted E sounds open as a touch on it does.
        Assert.Equal([(0, 0), (1, 2), (2, 3), (3, 0)], scene.Played);

        // Several in one frame play in the order they came.
        scene.Played.Clear();
        scene.Host.Platform.QueueKey(KeyCode.Semicolon, true);
        scene.Host.Platform.QueueKey(KeyCode.J, true);
        scene.Host.Step();
        Assert.Equal([(3, 0), (0, 0)], scene.Played);

        // The left hand's keys are the riff player's own: they play no string.
        scene.Played.Clear();
        foreach (KeyCode key in new[] { KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.F }) scene.Host.TapKey(key);
        Assert.Empty(scene.Played);
    }
}

/*
 * Sends taps, drags and two-finger touches at world points on the drawn strings and compares the
 * notes that ChordScene records in Played. String 0 is the top one. Played is cleared between
 * gestures, so a check sees just the notes of the last one.
 */
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Modes.Chord;

[Collection("Engine")]
public sealed class ChordModeStringsTouchTests
{
    [Theory]
    [InlineData(ChordModeScene.NAME)]
    [InlineData(RiffPlayerScene.NAME)]
    public void A_press_on_a_drawn_string_plays_that_string_and_the_solo_strings_never_react(string sceneName)
    {
        using var scene = new ChordScene(sceneName);
        SoloModeStringsTouch solo = Velmora.Platform.Object.FindObjectOfType<SoloModeStringsTouch>()!;
        int soloPlays = 0;
        solo.Played += _ => soloPlays++;
        scene.Chords.ActiveChord = scene.Chords.GetChord("C;;1");
        for (int s = 0; s < 4; s++)
        {
            scene.Host.Tap(scene.OnString(s));
            // The second tap lands 0.5 above or 0.8 below the line and must still count for the
            // same string.
            scene.Host.Tap(scene.OnString(s, 3f) + new Vector2(0f, s % 2 == 0 ? 0.5f : -0.8f));
        }
        // C, x x x 3 2 0 read from the lowest string: G 0, D 2, A 3, and E (muted) sounds open.
        Assert.Equal([(0, 0), (0, 0), (1, 2), (1, 2), (2, 3), (2, 3), (3, 0), (3, 0)], scene.Played);
        Assert.Equal(0, soloPlays);
        // The band ends half a spacing above the top string; the area itself reaches further and plays nothing there.
        scene.Played.Clear();
        scene.Host.Tap(scene.OnString(0) + new Vector2(0f, 1.2f));
        Assert.Empty(scene.Played);
    }

    /// <summary>
    /// With two steps a single move passes over more than one string, and those skipped between
    /// frames must still sound in order.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(2)]
    public void A_drag_across_the_strings_plays_each_once_in_order(int steps)
    {
        using var scene = new ChordScene();
        scene.Host.Drag(scene.OnString(0, -2f) + new Vector2(0f, 0.3f), scene.OnString(3, -1f) - new Vector2(0f, 0.3f), steps);
        Assert.Equal([0, 1, 2, 3], scene.Played.Select(p => p.String));
        scene.Played.Clear();
        scene.Host.Drag(scene.OnString(3, 1f), scene.OnString(0, 1.5f), steps);
        Assert.Equal([3, 2, 1, 0], scene.Played.Select(p => p.String));
    }

    [Fact]
    public void With_two_fingers_down_the_second_strums_while_the_first_is_ignored()
    {
        using var scene = new ChordScene(touchScreen: true);
        scene.Host.Press(scene.OnString(3, -6f), 0);
        scene.Host.Press(scene.OnString(0, 2f), 1);
        // The notes of the two landings are dropped. Finger 0 then crosses to string 2 silently,
        // so the expected 1 and 2 come from finger 1.
        scene.Played.Clear();
        scene.Host.MoveTo(scene.OnString(2, -6f), 0);
        scene.Host.MoveTo(scene.OnString(1, 2f), 1);
        scene.Host.MoveTo(scene.OnString(2, 2f), 1);
        scene.Host.Release(0);
        scene.Host.Release(1);
        Assert.Equal([1, 2], scene.Played.Select(p => p.String));
    }
}

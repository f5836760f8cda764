using Velmora.Audio;
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Modes.Solo;

[Collection("Engine")]
public sealed class SoloModeKeyboardTests
{
    static void Key(SoloScene scene, KeyCode key)
    {
        scene.Host.TapKey(key);
        scene.Settle();
    }

    /// <summary>The fret the view shows first from its left edge, worked out from the board as drawn.</summary>
    static int FirstFretInView(SoloScene scene)
    {
        float left = scene.Camera.transform.position.x - scene.Camera.CameraWidth * 0.5f;
        int f = 0;
        while (f < 24 && scene.FretX(f) < left) f++;
        return f;
    }

    [Theory]
    [InlineData(new KeyCode[0])]
    [InlineData(new[] { KeyCode.RightArrow })]
    [InlineData(new[] { KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.RightArrow })]
    [InlineData(new[] { KeyCode.PageUp })]
    [InlineData(new[] { KeyCode.PageUp, KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.LeftArrow })]
    [InlineData(new[] { KeyCode.PageUp, KeyCode.PageUp })]
    [InlineData(new[] { KeyCode.PageUp, KeyCode.PageUp, KeyCode.PageDown })]
    public void Every_key_of_the_four_rows_plays_the_string_and_fret_under_it_in_view(KeyCode[] moves)
    {
        using var scene = new SoloScene();
        foreach (KeyCode move in moves) Key(scene, move);
        int first = FirstFretInView(scene);
        // The first key's fret is on screen and the one before it is not.
        float firstOnScreen = scene.Host.WorldToScreen(scene.At(0, first)).x;
        Assert.InRange(firstOnScreen, 0f, scene.Host.Platform.ScreenWidth);
        if (first > 0) Assert.True(scene.Host.WorldToScreen(new Vector2(scene.FretX(first - 1), 0f)).x < 0f);

        var played = new List<(int s, int f)>();
        scene.Touch.Played += r => played.Add((r.StringIndex, r.FretIndex));
        int inView = 0;
        for (int s = 0; s < 4; s++)
        {
            for (int k = 0; k < SoloModeKeyboard.KEYS_PER_ROW; k++)
            {
                played.Clear();
                Key(scene, SoloModeKeyboard.Rows[s][k]);
                int fret = first + k;
                if (fret > 24)
                {
                    Assert.Empty(played);
                    continue;
                }
                Assert.Equal([(s, fret)], played);
                string keyClip = scene.Voice(scene.Engine.CurrentVoice(s)).clip!.name;
                Vector2 place = scene.At(s, fret);
                // A finger on the board where that fret is drawn hits the same string and fret.
                FretTouchResult? there = scene.Touch.GetCurrentTouchStringResult(new RaycastHit2D { point = place });
                Assert.Equal((s, fret), (there!.StringIndex, there.FretIndex));
                float x = scene.Host.WorldToScreen(place).x;
                if (x >= 0f && x <= scene.Host.Platform.ScreenWidth) inView++;
                if (k > 0) continue;
                // The first key of a row and a tap at its place on the screen play the same note.
                scene.Host.Tap(place);
                scene.Host.Step();
                Assert.Equal([(s, fret), (s, fret)], played);
                Assert.Equal(keyClip, scene.Voice(scene.Engine.CurrentVoice(s)).clip!.name);
            }
        }
        // Past the right edge a row goes on up the neck; most of it lies in view.
        Assert.True(inView >= 4 * 5, inView + " keys in view");
    }

    [Fact]
    public void Shift_bends_a_held_key_a_semitone_and_the_release_lets_it_back()
    {
        using var scene = new SoloScene();
        scene.Host.Platform.QueueKey(KeyCode.D, true);
        scene.Host.Step();
        AudioSource voice = scene.Voice(scene.Engine.CurrentVoice(2));
        Assert.True(voice.isPlaying);
        Assert.Equal(1f, voice.pitch, 4);

        scene.Host.Platform.QueueKey(KeyCode.LeftShift, true);
        scene.Host.Step();
        Assert.Equal(1.05946f, voice.pitch, 4);
        scene.Host.Platform.QueueKey(KeyCode.LeftShift, false);
        scene.Host.Step();
        Assert.Equal(1f, voice.pitch, 4);

        scene.Host.Platform.QueueKey(KeyCode.LeftShift, true);
        scene.Host.Step();
        Assert.Equal(1.05946f, voice.pitch, 4);
        scene.Host.Platform.QueueKey(KeyCode.D, false);
        scene.Host.Step();
        // Let go as a lifted finger: in tune again, and still ringing.
        Assert.Equal(1f, voice.pitch, 4);
        Assert.True(voice.isPlaying);
    }

    [Fact]
    public void Ctrl_turns_a_row_key_into_a_command_instead_of_a_note()
    {
        using var scene = new SoloScene();
        var played = new List<int>();
        scene.Touch.Played += r => played.Add(r.FretIndex);
        scene.Host.Platform.QueueKey(KeyCode.LeftControl, true);
        scene.Host.Step();
        Key(scene, KeyCode.M);
        Assert.Empty(played);
        scene.Host.Platform.QueueKey(KeyCode.LeftControl, false);
        scene.Host.Step();
        Key(scene, KeyCode.M);
        Assert.Single(played);
    }
}

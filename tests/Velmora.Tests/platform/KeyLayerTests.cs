/*
 * Checks who gets to see a key when layers lie over a screen, and how a simulated tap is spread
 * over frames. Reader components note what they see in their Update while the host steps frames,
 * and the tests compare the notes of readers inside a layer with those of readers outside it.
 * Input is static state, hence the shared "Engine" collection.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform;

[Collection("Engine")]
public sealed class KeyLayerTests
{
    /// <summary>Records what it reads of one key each frame, as a screen's Update would.</summary>
    sealed class Reader : Component
    {
        public KeyCode key = KeyCode.LeftArrow;
        public readonly List<string> seen = new();

        protected override void Update()
        {
            // Reads the key both by polling and through the event list, because a layer has to
            // cover both ways. The list is not filtered by key, so a hidden event still leaves a
            // trace.
            if (Input.GetKeyDown(key)) seen.Add("down");
            if (Input.GetKeyUp(key)) seen.Add("up");
            for (int i = 0; i < Input.keyEventCount; i++)
            {
                KeyEvent e = Input.GetKeyEvent(i);
                seen.Add((e.down ? "event down " : "event up ") + e.key);
            }
        }
    }

    static Reader AddReader(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        // The parent is set before the reader is added, since being below a layer's object is what
        // makes a reader one of its own parts.
        if (parent is not null) go.transform.SetParent(parent, false);
        return go.AddComponent<Reader>();
    }

    [Fact]
    public void A_layer_takes_its_keys_from_the_screen_under_it_but_not_from_its_own_parts()
    {
        using var host = new TestHost();
        Reader screen = AddReader("Screen");
        var sheet = new GameObject("Sheet");
        sheet.AddComponent<KeyLayer>().Take(KeyCode.LeftArrow);
        Reader slider = AddReader("Slider", sheet.transform);
        host.Step();

        host.TapKey(KeyCode.LeftArrow);
        // The slider sits under the sheet's object and sees the whole tap. For the screen, the
        // press stays in the event list with its key replaced by None, so the number of events
        // does not change.
        Assert.Equal(["down", "event down LeftArrow", "up", "event up LeftArrow"], slider.seen);
        // The press is gone under the sheet; the release still comes, so a key held before it opened lets go.
        Assert.Equal(["event down None", "event up LeftArrow"], screen.seen);

        // A key the sheet does not use, and every key once it is closed, reach the screen again.
        screen.seen.Clear();
        screen.key = KeyCode.Q;
        host.TapKey(KeyCode.Q);
        Assert.Equal(["down", "event down Q", "up", "event up Q"], screen.seen);
        // Switching the object off is enough to give the keys back; the layer need not be
        // destroyed.
        sheet.SetActive(false);
        screen.seen.Clear();
        screen.key = KeyCode.LeftArrow;
        host.TapKey(KeyCode.LeftArrow);
        Assert.Equal(["down", "event down LeftArrow", "up", "event up LeftArrow"], screen.seen);
    }

    [Fact]
    public void The_layer_opened_last_is_in_front_and_a_modal_one_lets_its_passes_through()
    {
        using var host = new TestHost();
        var sheet = new GameObject("Sheet");
        sheet.AddComponent<KeyLayer>().Take(KeyCode.Return);
        Reader inSheet = AddReader("Tick", sheet.transform);
        inSheet.key = KeyCode.Return;
        var popUp = new GameObject("PopUp");
        KeyLayer modal = popUp.AddComponent<KeyLayer>();
        // The pop-up names no single key; it takes them all except those in its passes list. Both
        // layers claim Return, so the one opened later has to win.
        modal.takesAllKeys = true;
        modal.passes.Add(KeyCode.Escape);
        Reader inPopUp = AddReader("Yes", popUp.transform);
        inPopUp.key = KeyCode.Return;
        Reader screen = AddReader("Screen");
        screen.key = KeyCode.Escape;
        host.Step();

        host.TapKey(KeyCode.Return);
        Assert.Contains("down", inPopUp.seen);
        // Only the press is checked, because a covered reader still gets the release.
        Assert.DoesNotContain("down", inSheet.seen);
        host.TapKey(KeyCode.Escape);
        Assert.Contains("up", screen.seen);
    }

    [Fact]
    public void A_tap_presses_and_releases_what_lies_under_it_over_two_frames()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        var button = new GameObject("Button");
        button.AddComponent<BoxCollider2D>().size = new Vector2(2f, 2f);
        PressGesture press = button.AddComponent<PressGesture>();
        ReleaseGesture release = button.AddComponent<ReleaseGesture>();
        int pressed = 0, released = 0;
        press.Pressed += (_, _) => pressed++;
        release.Released += (_, _) => released++;
        host.Step();

        Input.Tap(host.WorldToScreen(Vector3.zero));
        host.Step();
        // One call to Tap queues both halves, but the first frame brings only the press. Were both
        // to arrive in one frame, code that compares frames could miss the tap.
        Assert.Equal((1, 0), (pressed, released));
        host.Step();
        Assert.Equal((1, 1), (pressed, released));
    }
}

/*
 * Tests the chord buttons beside the neck and the library browser behind them: layout, switching
 * chords on and off, and adding and deleting them. Taps go through the host, and the results are
 * read from both the panel and the ChordsManager, which must agree on the active chord. The
 * restart test runs three scenes in a row on one data folder. Since a host deletes its folder on
 * disposal, Keep copies the documents out while the scene still lives, and Next puts them back
 * before the following one starts.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Tests.Modes.Chord;

[Collection("Engine")]
public sealed class ChordsPanelTests
{
    static ChordsPanel Panel => Velmora.Platform.Object.FindObjectOfType<ChordsPanel>()!;

    /// <summary>
    /// Matches the value behind a row, not its drawn label: the major row has an empty value but
    /// shows MAJOR_LABEL. First throws if no row fits.
    /// </summary>
    static ChordLibraryButton Row(ChordLibraryUIList list, string text) => list.chordLibaryButtons.First(b => b.TextValue == text);

    /// <summary>A copy of the stored documents, for the next start (a test host deletes its folder when it ends).</summary>
    static void Keep(ChordScene scene, string data)
    {
        string copy = data + "-next";
        foreach (string file in Directory.GetFiles(scene.Host.DataFolder, "*", SearchOption.AllDirectories))
        {
            // The path relative to the data folder is kept, so documents in subfolders land where
            // the next start looks for them.
            string target = Path.Combine(copy, Path.GetRelativePath(scene.Host.DataFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    /// <summary>
    /// Moves the copy to the original path and returns that path. Directory.Move fails if the
    /// target exists, so any remains are removed first. The copy is used up, so each call needs a
    /// Keep before it.
    /// </summary>
    static string Next(string data)
    {
        string copy = data + "-next";
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.Move(copy, data);
        return data;
    }

    [Theory]
    [InlineData(6, 2.5f)]
    [InlineData(7, 4.4f)]
    [InlineData(12, 4.4f)]
    public void The_chords_fill_a_column_of_six_from_the_bottom_then_a_second_one(int count, float margin)
    {
        using var scene = new ChordScene();
        string[] keys = scene.Chords.GetKeyNotesArray();
        // A new scene starts with six chords of its own, which would upset the counts below.
        scene.Chords.UserChords.Clear();
        for (int i = 0; i < count; i++) Assert.True(scene.Chords.TryAddUserChord(keys[i], "m"));
        // The chords went straight into the manager, so the panel is told to rebuild its buttons
        // from the list.
        Panel.RefreshPanelView();
        scene.Host.Step();
        Assert.Equal(margin, Panel.margin);
        ChordButton[] shown = Panel.chordButtons.Where(b => b.gameObject.activeSelf).ToArray();
        Assert.Equal(count, shown.Length);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(keys[i] + "m", shown[i].text!.text);
            // Subtracting 2.5 centres the six rows on zero, from -2.5 at the bottom to 2.5 at the
            // top. The seventh chord, i = 6, has row 0 again and starts the second column at x =
            // 3.4.
            Assert.Equal(new Vector2(i < 6 ? 1.4f : 3.4f, (i % 6 - 2.5f) * 1.735f * Panel.columnScale), (Vector2)shown[i].transform.localPosition);
        }
        // The panel keeps its margin from the right edge of the view, and every button stays on screen.
        Camera cam = Camera.main!;
        float right = cam.transform.position.x + cam.aspect * cam.orthographicSize;
        Assert.Equal(right - margin, Panel.transform.position.x, 3);
        Assert.All(shown, b => Assert.InRange(b.SpriteRenderer!.bounds.max.x, 0f, right));
    }

    [Fact]
    public void Switching_a_chord_on_plays_it_and_switching_it_off_leaves_the_strings_open()
    {
        using var scene = new ChordScene();
        ChordButton c = Panel.chordButtons.First(b => b.Chord?.Id == "C;;1");
        ChordButton g7 = Panel.chordButtons.First(b => b.Chord?.Id == "G;7;1");
        scene.Host.Tap(c.transform.position);
        Assert.Same(c.Chord, scene.Chords.ActiveChord);
        scene.Host.Tap(g7.transform.position);
        Assert.Same(g7.Chord, scene.Chords.ActiveChord);
        // At most one chord is on: switching on G7 has set the C button back to normal.
        Assert.Equal(UIBaseButton.BUTTON_STATE.NORMAL, c.state);
        Assert.Equal("G7", Velmora.Platform.Object.FindObjectOfType<ChordNameLabel>()!.label!.text);
        scene.Host.Tap(g7.transform.position);
        Assert.Null(scene.Chords.ActiveChord);
        scene.Controller.PlayString(2, false);
        Assert.Equal((2, 0), scene.Played[^1]);
    }

    [Fact]
    public void The_browser_shows_the_active_chord_and_picking_a_chord_selects_it_when_it_is_listed()
    {
        using var scene = new ChordScene();
        scene.Host.Tap(Panel.chordButtons.First(b => b.Chord?.Id == "D;m;1").transform.position);
        Panel.Show();
        scene.Host.Step(2);
        Assert.Equal("D", Panel.keysLibraryList!.ActiveButtonValue());
        Assert.Equal("m", Panel.namesLibraryList!.ActiveButtonValue());
        Assert.Equal(ChordLibraryButton.MAJOR_LABEL, Row(Panel.namesLibraryList, "").text!.text);

        // A: A minor is listed and is switched on; then A7 is not, and nothing is.
        scene.Host.Tap(Row(Panel.keysLibraryList, "A").transform.position);
        // Choosing a key keeps the chosen name, so D minor becomes A minor.
        Assert.Equal("A;m;1", scene.Chords.ActiveChord?.Id);
        Assert.Equal(UIBaseButton.BUTTON_STATE.ENABLE, Panel.chordButtons.First(b => b.Chord?.Id == "A;m;1").state);
        scene.Host.Tap(Row(Panel.namesLibraryList, "7").transform.position);
        Assert.Null(scene.Chords.ActiveChord);
        Assert.Null(Panel.activeChordButton);
        // The browser still names A7 although it is not active, because the title follows the
        // chosen rows and not the user's list.
        Assert.Equal("A7", Panel.chordsLibraryPanel!.transform.Find("ChosenChord")!.gameObject.GetComponent<TextRenderer>()!.text);
    }

    [Fact]
    public void Added_chords_are_kept_after_a_restart_and_refusals_show_the_library_s_message()
    {
        // The random name keeps parallel or aborted runs from finding each other's documents.
        string data = Path.Combine(Path.GetTempPath(), "velmora-chords-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var scene = new ChordScene(dataFolder: data))
            {
                Panel.Show();
                scene.Host.Step(2);
                scene.Host.Tap(Row(Panel.keysLibraryList!, "E").transform.position);
                scene.Host.Tap(Row(Panel.namesLibraryList!, "m7").transform.position);
                Assert.Equal("E", Panel.keysLibraryList!.ActiveButtonValue());
                Assert.Equal("m7", Panel.namesLibraryList!.ActiveButtonValue());
                GameObject add = GameObject.Find("AddButton")!;
                Assert.True(add.activeInHierarchy, "add hidden");
                // Press and release are split so that the collider under the finger can be read in
                // between. It must be the button itself, not something lying over it.
                scene.Host.Press(add.transform.position);
                var hitNow = Physics2D.OverlapPoint(add.transform.position);
                Assert.Equal("AddButton", hitNow?.gameObject.name);
                scene.Host.Release();
                Assert.Equal("E;m7;1", scene.Chords.UserChords[^1].Id);
                Assert.Equal("E;m7;1", scene.Chords.ActiveChord?.Id);
                // The six chords from the start and the new one.
                Assert.Equal(7, Panel.chordButtons.Count(b => b.gameObject.activeSelf));

                scene.Host.Tap(GameObject.Find("AddButton")!.transform.position);
                Assert.Equal("This chord is already in your list.", Velmora.Platform.Object.FindObjectOfType<UIMessage>()!.text!.text);
                // The refused second attempt must leave the list as it was.
                Assert.Equal(7, scene.Chords.UserChords.Count);
                // Has to run inside the using block, since disposing the scene deletes the folder.
                Keep(scene, data);
            }
            // Next runs before the ChordScene constructor, so the documents are in place when the
            // host starts.
            using (var scene = new ChordScene(dataFolder: Next(data)))
            {
                Assert.Equal("E;m7;1", scene.Chords.UserChords[^1].Id);
                // The active chord is stored along with the list and comes back switched on.
                Assert.Equal("E;m7;1", scene.Chords.ActiveChord?.Id);
                Assert.Equal("Em7", Panel.activeChordButton!.text!.text);
                Panel.Show();
                scene.Host.Step(2);
                scene.Host.Tap(GameObject.Find("DeleteButton")!.transform.position);
                Assert.Equal(6, scene.Chords.UserChords.Count);
                // Deleting works on the active chord and clears it, so the second tap finds
                // nothing to delete and only shows the hint.
                Assert.Null(scene.Chords.ActiveChord);
                scene.Host.Tap(GameObject.Find("DeleteButton")!.transform.position);
                Assert.Equal("Select one of your chords to delete it.", Velmora.Platform.Object.FindObjectOfType<UIMessage>()!.text!.text);
                Keep(scene, data);
            }
            using (var scene = new ChordScene(dataFolder: Next(data)))
                Assert.DoesNotContain(scene.Chords.UserChords, c => c.Id == "E;m7;1");
        }
        finally
        {
            // Removes whichever folder a failed step left behind. An IOException is swallowed so
            // that a locked file cannot hide the test's own result.
            foreach (string dir in new[] { data, data + "-next" })
                try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

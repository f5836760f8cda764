/*
 * Drives the chord panel's key list with simulated touches, wheel turns and row edits, and checks
 * where its content comes to rest. Each test takes a new scene and list from OpenKeys and disposes
 * the scene itself. Input goes in through scene.Host, and positions settle only as frames are
 * stepped, so most checks follow a Step or StepSeconds. ContentPosition grows as the list scrolls
 * towards its last row. At rest it stays between firstRowLocalPositionConst and
 * lastRowLocalPositionConst, though a drag or fling may pass those limits for a while.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Tests.Modes.Chord;
using Velmora.VelmoraGUI;

namespace Velmora.Tests.Gui;

[Collection("Engine")]
public sealed class UIListViewTests
{
    /// <summary>The chord browser's key list: twelve rows in a view that shows about seven.</summary>
    static (ChordScene Scene, ChordLibraryUIList List) OpenKeys()
    {
        var scene = new ChordScene();
        ChordsPanel panel = Velmora.Platform.Object.FindObjectOfType<ChordsPanel>()!;
        panel.Show();
        // The list is handed out only after two frames have run since Show. The caller owns the
        // returned scene and must dispose it.
        scene.Host.Step(2);
        return (scene, panel.keysLibraryList!);
    }

    [Fact]
    public void A_quick_swipe_flings_the_list_on_slowing_down_and_it_springs_back_at_its_end()
    {
        var (scene, list) = OpenKeys();
        using (scene)
        {
            float rest = list.ContentPosition;
            Assert.Equal(rest, list.firstRowLocalPositionConst, 3);
            // The drag below moves the content by 2.4, so more than 3 units of travel keep it
            // clear of the end until the fling.
            Assert.True(list.lastRowLocalPositionConst > rest + 3f);
            Vector2 from = (Vector2)list.transform.position + new Vector2(0f, -2.2f);
            // Four frames of a fast upward drag that starts on a row: the first move hands the touch from the
            // row to the list, then the rows follow the finger one to one.
            scene.Host.Press(from);
            for (int i = 1; i <= 4; i++) scene.Host.MoveTo(from + new Vector2(0f, 0.8f * i));
            // The finger moves 4 x 0.8 = 3.2 in all, but the first 0.8 is spent on the handover,
            // which leaves 3.2 - 0.8 = 2.4 of scrolling.
            Assert.Equal(rest + 2.4f, list.ContentPosition, 3);
            Assert.False(scene.Played.Count > 0);
            scene.Host.Release();
            Assert.True(list.IsFlinging);
            var steps = new List<float>();
            float last = list.ContentPosition;
            // The cap of 600 frames ends the loop if the list never settles, so the test fails at
            // the checks below instead of hanging.
            for (int i = 0; i < 600 && (list.IsFlinging || list.IsBouncing); i++)
            {
                scene.Host.Step();
                steps.Add(list.ContentPosition - last);
                last = list.ContentPosition;
            }
            // It went on upwards in shrinking steps, past its end, then came back to rest exactly there.
            Assert.True(steps[0] > 0f && steps[1] > 0f && steps[1] < steps[0]);
            Assert.Contains(steps, s => s < 0f);
            Assert.Equal(list.lastRowLocalPositionConst, list.ContentPosition, 3);
        }
    }

    [Fact]
    public void A_short_drag_does_not_fling_and_a_list_pulled_past_its_start_springs_back()
    {
        var (scene, list) = OpenKeys();
        using (scene)
        {
            float rest = list.ContentPosition;
            Vector2 from = (Vector2)list.transform.position + new Vector2(0f, 1f);
            // The finger moves only 0.15 in three steps, which must not count as a fling.
            scene.Host.Drag(from, from + new Vector2(0f, -0.15f), 3);
            Assert.False(list.IsFlinging);
            float left = list.ContentPosition;
            scene.Host.StepSeconds(1f);
            // The comparison has no tolerance, so the smallest drift during the second after the
            // release fails the test.
            Assert.Equal(left, list.ContentPosition);

            // Slowly down past the middle: no fling, and the first row's top is below the middle, so back it goes.
            scene.Host.Press(from);
            // The 3.6 units are split into 120 moves of 0.03 each, which keeps the drag slow.
            for (int i = 1; i <= 120; i++) scene.Host.MoveTo(from + new Vector2(0f, -3.6f * i / 120f));
            // The finger stays down without moving for 2.5 seconds, so the release carries no
            // speed and only the spring-back can move the list.
            scene.Host.StepSeconds(2.5f);
            scene.Host.Release();
            Assert.False(list.IsFlinging);
            Assert.True(list.IsBouncing);
            scene.Host.StepSeconds(1f);
            Assert.Equal(rest, list.ContentPosition, 3);
        }
    }

    [Fact]
    public void A_drag_that_starts_on_a_row_scrolls_without_picking_it_and_a_tap_picks_it()
    {
        var (scene, list) = OpenKeys();
        using (scene)
        {
            ChordsPanel panel = Velmora.Platform.Object.FindObjectOfType<ChordsPanel>()!;
            ChordLibraryButton d = list.chordLibaryButtons.First(b => b.TextValue == "D");
            Vector2 at = d.transform.position;
            Assert.Same(list, d.List);
            scene.Host.Press(at);
            scene.Host.MoveTo(at + new Vector2(0f, 0.5f));
            scene.Host.MoveTo(at + new Vector2(0f, 1.0f));
            // While the list owns the touch, the colliders of its rows are off, so letting go over
            // a row cannot pick it. They must be on again after the release, or the tap further
            // down would find no row.
            Assert.All(list.chordLibaryButtons, b => Assert.False(b.GetComponent<BoxCollider2D>()!.enabled));
            scene.Host.Release();
            Assert.Equal("C", panel.LibaryKeyNote);
            Assert.All(list.chordLibaryButtons, b => Assert.True(b.GetComponent<BoxCollider2D>()!.enabled));
            // The list gets a second to come to rest before the row is tapped.
            scene.Host.StepSeconds(1f);

            // The position is read again because the scroll has moved the row; the value stored in
            // "at" is out of date by now.
            scene.Host.Tap(d.transform.position);
            Assert.Equal("D", panel.LibaryKeyNote);
            Assert.Same(d, list.activeLibaryButton);
        }
    }

    [Fact]
    public void Moving_by_rows_never_passes_either_end()
    {
        var (scene, list) = OpenKeys();
        using (scene)
        {
            list.MoveListAtRows(3);
            scene.Host.StepSeconds(0.5f);
            Assert.Equal(list.firstRowLocalPositionConst + list.rowSize.y * 3, list.ContentPosition, 3);
            // Twelve rows with about seven in view leave about five to scroll. Three more would
            // make six, so the move has to stop at the last row's position.
            list.MoveListAtRows(3);
            scene.Host.StepSeconds(0.5f);
            Assert.Equal(list.lastRowLocalPositionConst, list.ContentPosition, 3);
            // Going back 20 rows is more than the list holds, so this one must stop at the first
            // row's position.
            list.MoveListAtRows(-20);
            scene.Host.StepSeconds(0.5f);
            Assert.Equal(list.firstRowLocalPositionConst, list.ContentPosition, 3);
        }
    }

    [Fact]
    public void The_mouse_wheel_over_the_list_scrolls_it_by_rows()
    {
        var (scene, list) = OpenKeys();
        using (scene)
        {
            float rest = list.ContentPosition;
            // The wheel acts on what lies under the pointer, so the pointer is put over the list
            // before the scroll is queued.
            scene.Host.Platform.MousePosition = scene.Host.WorldToScreen(list.transform.position);
            // A negative wheel value scrolls towards the last row, one row per unit: -2 moves the
            // content up by two row heights.
            scene.Host.Platform.QueueScroll(new Vector2(0f, -2f));
            scene.Host.StepSeconds(0.5f);
            Assert.Equal(rest + list.rowSize.y * 2, list.ContentPosition, 3);
            // Five rows back from row two would pass the start, so the list must stop at its first
            // row.
            scene.Host.Platform.QueueScroll(new Vector2(0f, 5f));
            scene.Host.StepSeconds(0.5f);
            Assert.Equal(list.firstRowLocalPositionConst, list.ContentPosition, 3);
            // Elsewhere the wheel leaves the list alone.
            scene.Host.Platform.MousePosition = scene.Host.WorldToScreen(new Vector3(8f, -2f, 0f));
            scene.Host.Platform.QueueScroll(new Vector2(0f, -2f));
            scene.Host.StepSeconds(0.5f);
            Assert.Equal(list.firstRowLocalPositionConst, list.ContentPosition, 3);
        }
    }

    [Fact]
    public void Rows_added_and_removed_are_laid_out_again_and_a_place_beyond_the_rows_is_refused()
    {
        var (scene, list) = OpenKeys();
        using (scene)
        {
            Transform content = list.listObject!.transform;
            GameObject template = content.GetChild(0).gameObject;
            int count = content.childCount;
            // The distance from one row to the next is the row's height plus the gap between rows.
            float step = list.rowSize.y + list.rowsDifference;
            list.AddRowAtStart(template);
            list.AddAtIndex(template, 3);
            list.AddRowAtLast(template);
            // The same template goes in three times and the count grows by three, so each call has
            // to create a new row rather than move the template.
            Assert.Equal(count + 3, content.childCount);
            // Row k belongs k steps below startYLocal, so row 3 lies three steps down, no matter
            // which call put it there.
            for (int k = 0; k < content.childCount; k++)
                Assert.Equal(list.startYLocal - k * step, content.GetChild(k).localPosition.y, 3);
            Assert.True(list.lastRowLocalPositionConst > list.firstRowLocalPositionConst + (count - 5) * step);

            // One place past the end plus one is out of range: with 15 rows this asks for place
            // 16. It must log a warning and add nothing.
            list.AddAtIndex(template, content.childCount + 1);
            Assert.True(scene.Host.Log.Contains(LogLevel.Warning, UIListView.INDEX_WARNING));
            list.RemoveAtIndex(null, 99);
            Assert.Equal(count + 3, content.childCount);
            list.RemoveRowAStart(null);
            // Removing the first row moved the others up by one, so place 2 is now the one that
            // was filled as place 3 above.
            list.RemoveAtIndex(null, 2);
            list.RemoveRowAtLast();
            Assert.Equal(count, content.childCount);
            Assert.Equal(list.startYLocal, content.GetChild(0).localPosition.y, 3);
        }
    }

    [Fact]
    public void Rows_that_fit_the_view_rest_in_place_and_ignore_drags()
    {
        var (scene, list) = OpenKeys();
        using (scene)
        {
            // Five rows fit the view.
            Transform content = list.listObject!.transform;
            // The rows are removed from the end so that the indexes still to be visited do not
            // shift.
            for (int i = content.childCount - 1; i >= 5; i--) Velmora.Platform.Object.DestroyImmediate(content.GetChild(i).gameObject);
            // The children were destroyed behind the list's back, so it has to measure its rows
            // and limits again.
            list.RebuildList();
            scene.Host.Step();
            Assert.True(list.SmallerThanCollider);
            Assert.True(list.ListMovingBlocked);
            // With nothing to scroll, both limits fall together and the list has a single resting
            // position.
            Assert.Equal(list.firstRowLocalPositionConst, list.lastRowLocalPositionConst);
            float rest = list.ContentPosition;
            Vector2 from = (Vector2)list.transform.position + new Vector2(0f, -2.8f);
            scene.Host.Drag(from, from + new Vector2(0f, 2f), 4);
            Assert.Equal(rest, list.ContentPosition, 4);
        }
    }
}

/*
 * Checks the geometry of the solo screen at many window shapes: the button row and the overview
 * stay in view, apart from each other and below the board, and the neck's two ends are drawn
 * whole. Row collects the rectangles of the row's parts and AssertLaidOut compares them with the
 * view, the fret numbers, the board and the strings. The same check runs on a scene opened at a
 * given size and on one resized while open, so both ways to a layout must meet the same rules.
 */
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Modes.Solo;

[Collection("Engine")]
public sealed class SoloModeLayoutTests
{
    /// <summary>
    /// Slack for float rounding, in world units. It makes Inside a little more lenient and Overlap
    /// a little less strict, so rectangles that share an edge pass both.
    /// </summary>
    const float EPS = 1e-3f;
    static readonly string[] Buttons = ["DownMenuButton", "MoveCameraBigLeftButton", "MoveCameraLeftButton", "MoveCameraRightButton", "MoveCameraBigRightButton", "ChangeSoloModeGUIStateButton"];

    static Rect Box(Bounds b) => new(b.min.x, b.min.y, b.size.x, b.size.y);

    static bool Inside(Rect inner, Rect outer) =>
        inner.x >= outer.x - EPS && inner.y >= outer.y - EPS && inner.x + inner.width <= outer.x + outer.width + EPS && inner.y + inner.height <= outer.y + outer.height + EPS;

    /// <summary>
    /// Two rectangles overlap when they cross on both axes. With a from 0 to 1 and b starting at 1,
    /// the second test asks 1 &lt; 0.999 and fails, so neighbours that touch are no overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) =>
        a.x < b.x + b.width - EPS && b.x < a.x + a.width - EPS && a.y < b.y + b.height - EPS && b.y < a.y + a.height - EPS;

    /// <summary>The row under the board, left to right as the player sees it: buttons and the overview's frame.</summary>
    static List<(string name, Rect box)> Row()
    {
        var row = new List<(string, Rect)>();
        foreach (string name in Buttons)
        {
            GameObject b = GameObject.Find(name)!;
            // Entries go in by pairs, the touch area first and the drawn face second; the overview
            // adds its frame and then its touch area. AssertLaidOut relies on this order when it
            // steps by two.
            row.Add((name, Box(b.GetComponent<BoxCollider2D>()!.bounds)));
            row.Add((name + " face", Box(b.GetComponent<SpriteRenderer>()!.bounds)));
        }
        GameObject panel = GameObject.Find("SoloModeSmallGuitarPanel")!;
        row.Add(("overview", Box(panel.transform.Find("Frame")!.gameObject.GetComponent<SpriteRenderer>()!.bounds)));
        row.Add(("overview area", Box(panel.GetComponent<BoxCollider2D>()!.bounds)));
        return row;
    }

    static void AssertLaidOut(SoloScene scene)
    {
        Rect view = scene.Camera.CameraRect();
        List<(string name, Rect box)> row = Row();
        foreach ((string name, Rect box) in row) Assert.True(Inside(box, view), name + " " + box + " is not inside the view " + view);
        // Takes the first entry of each pair, so a button's touch area is never compared with its
        // own face, which it naturally overlaps. An entry added alone to Row would shift the pairs
        // and break this.
        for (int i = 0; i < row.Count; i += 2)
            for (int j = i + 2; j < row.Count; j += 2)
                Assert.False(Overlap(row[i].box, row[j].box), row[i].name + " overlaps " + row[j].name);

        // Everything of the row lies below the fret numbers, which lie below the board and its lowest string.
        float rowTop = float.NegativeInfinity;
        foreach ((_, Rect box) in row) rowTop = MathF.Max(rowTop, box.y + box.height);
        Transform guitar = scene.Model.transform;
        TextRenderer number = guitar.Find("FretsInfoNumbers/Fret12")!.gameObject.GetComponent<TextRenderer>()!;
        // Half the drawn height of the number, taken from its character size and world scale.
        // Adding and subtracting it treats the number's position as its vertical middle.
        float numberHalf = number.characterSize * number.transform.lossyScale.y * 0.5f;
        float numberBottom = number.transform.position.y - numberHalf;
        Rect board = Box(guitar.Find("Background/Fretboard")!.gameObject.GetComponent<SpriteRenderer>()!.bounds);
        Assert.True(rowTop < numberBottom, "row top " + rowTop + " reaches the fret numbers at " + numberBottom);
        Assert.True(number.transform.position.y + numberHalf < board.y, "the fret numbers overlap the board");
        Assert.True(numberBottom > view.y, "the fret numbers are below the view");

        // The outer strings are in view all along the visible part of the neck, above the numbers and the row.
        GuitarString top = scene.Touch.strings[0], low = scene.Touch.strings[^1];
        // Samples the view in steps of an eighth of its width, because a string's rest height
        // depends on x and one point would not speak for the whole visible neck.
        for (float x = view.x; x <= view.x + view.width; x += view.width / 8f)
        {
            Assert.True(top.RestY(x) + top.startWidth < view.y + view.height, "the top string leaves the view at x " + x);
            // The bottom plus twice the half height is the number's upper edge, so the string with
            // its width must lie wholly above the digits.
            Assert.True(low.RestY(x) - low.endWidth > numberBottom + numberHalf * 2f && low.RestY(x) > rowTop, "the lowest string is not above the fret numbers and the row at x " + x);
        }

        // The overview shows the board inside its frame, and its shade is the visible width shrunk by the overview's ratio.
        GameObject panel = GameObject.Find("SoloModeSmallGuitarPanel")!;
        Rect frame = Box(panel.transform.Find("Frame")!.gameObject.GetComponent<SpriteRenderer>()!.bounds);
        Assert.True(Inside(Box(panel.transform.Find("Board")!.gameObject.GetComponent<SpriteRenderer>()!.bounds), frame), "the overview's board is wider than its frame");
        // The overview's scale against the background's height; a view 12 units wide at a ratio of
        // 0.1 would need a shade 1.2 wide.
        float ratio = scene.Model.soloModeSmallGuitarHeight / SoloModeCamera.backgroundHeight;
        Assert.Equal(scene.Camera.CameraWidth * ratio, panel.transform.Find("Shade")!.localScale.x, 4);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1600, 500)]
    [InlineData(800, 720)]
    [InlineData(800, 600)]
    [InlineData(640, 720)]
    [InlineData(640, 360)]
    [InlineData(3440, 1440)]
    public void The_buttons_and_the_overview_fit_the_view_below_the_board_at_any_shape(int width, int height)
    {
        using var scene = new SoloScene(width, height);
        AssertLaidOut(scene);
    }

    [Theory]
    [InlineData(1000, 720)]
    [InlineData(1600, 500)]
    [InlineData(1024, 768)]
    public void A_resized_window_lays_the_row_out_again_and_keeps_the_view_on_the_background(int width, int height)
    {
        using var scene = new SoloScene(1280, 720);
        // Starts at the left end, where the camera rests against its limit. That limit is half a
        // view from the background's edge, so a new window shape moves it and the camera has to be
        // brought back in range.
        scene.ShowFret(1);
        scene.Host.Platform.ScreenWidth = width;
        scene.Host.Platform.ScreenHeight = height;
        // The new size is picked up in this frame; settling then lets any move it started come to
        // an end.
        scene.Host.Step();
        scene.Settle();

        AssertLaidOut(scene);
        float x = scene.Camera.transform.position.x;
        // Clamping leaves a position alone when it is within the limits, so equality means that
        // the view shows nothing beyond the background.
        Assert.Equal(scene.Camera.ClampPosition(x), x, 4);
        Assert.False(scene.Camera.IsMoving);
    }

    [Fact]
    public void The_move_buttons_still_work_where_the_layout_put_them()
    {
        using var scene = new SoloScene(1024, 768);
        scene.ShowFret(5);
        // The button's place is read after the layout and the camera move, so the tap goes where
        // it now stands; from fret 5 the jump leads to 12.
        Vector2 at = GameObject.Find("MoveCameraBigRightButton")!.transform.position;
        scene.Host.Tap(at);
        scene.Settle();
        Assert.Equal(12, scene.Camera.targetFretIndex);
    }
}

/// <summary>
/// Checks the drawing at the neck's two ends against the tuner posts and the bridge saddles, where
/// a change to the background's size, the camera's limits or the strings' end points would show
/// first.
/// </summary>
[Collection("Engine")]
public sealed class SoloModeEndsTests
{
    static Rect Box(Bounds b) => new(b.min.x, b.min.y, b.size.x, b.size.y);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(800, 600)]
    public void At_the_headstock_no_tuner_post_is_cut_by_the_edge_of_the_view(int width, int height)
    {
        using var scene = new SoloScene(width, height);
        // Clamping negative infinity gives the leftmost place the camera may take. It is set
        // directly, without a glide, and the frame after it lets the scene follow.
        scene.Camera.transform.position = new Vector3(scene.Camera.ClampPosition(float.NegativeInfinity), scene.Camera.transform.position.y, scene.Camera.transform.position.z);
        scene.Host.Step();
        Rect view = scene.Camera.CameraRect();
        Transform board = scene.Model.transform.Find("Background")!;
        for (int i = 0; i < 4; i++)
        {
            Rect post = Box(board.Find("Post" + i)!.gameObject.GetComponent<SpriteRenderer>()!.bounds);
            // A post may be wholly in view or wholly out of it, and touching the edge counts as
            // either. A post that satisfies neither is cut.
            bool inside = post.x >= view.x && post.x + post.width <= view.x + view.width;
            bool outside = post.x >= view.x + view.width || post.x + post.width <= view.x;
            Assert.True(inside || outside, "post " + i + " " + post + " is cut by the view " + view);
        }
    }

    [Fact]
    public void Every_string_ends_on_its_saddle_of_the_bridge()
    {
        using var scene = new SoloScene();
        Transform board = scene.Model.transform.Find("Background")!;
        for (int i = 0; i < 4; i++)
        {
            Rect saddle = Box(board.Find("Saddle" + i)!.gameObject.GetComponent<SpriteRenderer>()!.bounds);
            Vector3 end = scene.Touch.strings[i].endPosition;
            // The end point is tested on both axes, so a string that stops short of its saddle
            // fails just as one that runs at the wrong height does.
            Assert.True(end.x >= saddle.x && end.x <= saddle.x + saddle.width && end.y >= saddle.y && end.y <= saddle.y + saddle.height,
                "string " + i + " ends at " + end + ", off its saddle " + saddle);
        }
    }
}

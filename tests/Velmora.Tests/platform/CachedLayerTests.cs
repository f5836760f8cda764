/*
 * Checks when CachedLayer keeps the unchanged bottom of a draw list as a picture, and when it
 * drops, extends or redraws it. Each frame a test rebuilds the list from the bottom up, calls
 * Update once with the view size, then reads Count, the number of commands kept, and Stale, which
 * is true in a frame where the picture has to be drawn anew. The nested Scene supplies such
 * frames, with a moving note on top that ends the part that can be kept.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform;

public class CachedLayerTests
{
    const int W = 1280, H = 720;

    /// <summary>
    /// A frame like a game's: a backdrop (with a haze over it, if asked), a board, a label, maybe a dimming
    /// layer, then a note that falls every frame.
    /// </summary>
    sealed class Scene
    {
        public readonly DrawList list = new();
        public readonly CachedLayer layer = new();
        public readonly Texture2D wood = Filled(Color.white);
        public Color boardColor = new(1, 1, 1, 0.9f);
        public float boardLeft = 400;
        public string label = "SCORE";
        public int width = W;
        public bool dim, haze;
        int frame;

        /// <summary>
        /// The order of these calls is the order of drawing. Without haze or dim the still part is
        /// backdrop, board and label, hence the Count of 3 in the tests; haze or dim makes it 4.
        /// </summary>
        public void Frame()
        {
            list.Clear();
            Rect(list, -10, -10, W + 10, H * 0.8f, Color.white, wood);
            if (haze) Rect(list, 0, 0, W, H, new Color(1, 1, 1, 0.2f));
            Rect(list, boardLeft, 0, boardLeft + 480, H, boardColor, wood);
            list.AddText(list.Count, label, new Vector2(20, 20), 24, Color.white);
            if (dim) Rect(list, 0, 0, W, H, new Color(0, 0, 0, 0.5f));
            // The note falls 3 pixels a frame, so its command differs from the last frame's and it
            // is never kept.
            Rect(list, 500, frame * 3f, 560, frame * 3f + 60, Color.white);
            frame++;
            layer.Update(list, width, H);
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }
    }

    /// <summary>
    /// Passing list.Count as the first argument numbers the quads as they are added, so later ones
    /// lie above earlier ones.
    /// </summary>
    static void Rect(DrawList list, float x0, float y0, float x1, float y1, Color color, Texture2D? texture = null) =>
        list.AddQuad(list.Count, new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1), color, texture, new Rect(0, 0, 1, 1));

    static Texture2D Filled(Color c)
    {
        var t = new Texture2D(4, 4);
        t.Fill(c);
        t.Apply();
        return t;
    }

    [Fact]
    public void The_bottom_that_stays_the_same_is_kept_once_it_has_held_for_the_steady_frames()
    {
        var scene = new Scene();
        // The first frame has nothing to compare with; then the backdrop, board and label hold still.
        for (int i = 0; i < CachedLayer.SteadyFrames; i++)
        {
            scene.Frame();
            Assert.Equal(0, scene.layer.Count);
        }

        scene.Frame();
        Assert.Equal(3, scene.layer.Count);
        // Stale is set in the frame that takes the commands in, and clears once later frames bring
        // the same ones.
        Assert.True(scene.layer.Stale);

        scene.Frames(5);
        Assert.Equal(3, scene.layer.Count);
        Assert.False(scene.layer.Stale);
    }

    public enum Change { Moved, Recoloured, Repainted, Relabelled, Resized }

    [Theory]
    [InlineData(Change.Moved)]
    [InlineData(Change.Recoloured)]
    [InlineData(Change.Repainted)]
    [InlineData(Change.Relabelled)]
    [InlineData(Change.Resized)]
    public void A_change_in_the_kept_commands_drops_them_until_they_hold_still_again(Change change)
    {
        var scene = new Scene();
        scene.Frames(CachedLayer.SteadyFrames + CachedLayer.GrowFrames);
        Assert.Equal(3, scene.layer.Count);

        switch (change)
        {
            case Change.Moved: scene.boardLeft += 0.5f; break;
            case Change.Recoloured: scene.boardColor = new Color(1, 0.9f, 1, 0.9f); break;
            // The commands stay identical here and only the texture's pixels change, so comparing
            // commands alone would leave an outdated picture.
            case Change.Repainted: scene.wood.SetPixel(1, 1, Color.red); scene.wood.Apply(); break;
            case Change.Relabelled: scene.label = "SCORE 10"; break;
            // Only the width given to Update changes; the rectangles are still built from W, so
            // the view size must be compared as well.
            case Change.Resized: scene.width = 1000; break;
        }
        scene.Frame();

        if (change == Change.Relabelled)
        {
            // What lies under the changed label is still the same, and still fills enough to keep.
            Assert.Equal(2, scene.layer.Count);
            Assert.True(scene.layer.Stale);
            return;
        }
        // When only the board changes, the backdrop below is still the same, but alone it is not
        // enough to keep, so the count drops to 0 and not to 1.
        Assert.Equal(0, scene.layer.Count);
        // The changed frame is the first of the new run. With SteadyFrames - 1 more nothing is
        // kept yet, and the next frame completes the same wait as at the start.
        scene.Frames(CachedLayer.SteadyFrames - 1);
        Assert.Equal(0, scene.layer.Count);
        scene.Frame();
        Assert.Equal(3, scene.layer.Count);
        Assert.True(scene.layer.Stale);
    }

    [Fact]
    public void A_bottom_that_fills_little_is_not_kept()
    {
        var list = new DrawList();
        var layer = new CachedLayer();
        for (int i = 0; i < 10; i++)
        {
            list.Clear();
            // The still part covers 360 of 720 rows, too little to be worth a picture.
            Rect(list, 0, 0, W, H / 2, Color.black);
            Rect(list, 0, i, 100, 100 + i, Color.white);
            layer.Update(list, W, H);
            Assert.Equal(0, layer.Count);
        }
    }

    [Fact]
    public void Commands_that_come_to_hold_still_over_the_kept_ones_are_taken_in_once_they_have_held_a_while()
    {
        var scene = new Scene();
        scene.Frames(CachedLayer.SteadyFrames + 2);
        Assert.Equal(3, scene.layer.Count);

        // A dimming layer under the falling note joins the picture, but only after it has held still a while.
        scene.dim = true;
        // In its first frame the dimming layer stands where the note was, so that frame matches
        // nothing. It then needs GrowFrames matching frames, which makes GrowFrames + 1 in all,
        // and meanwhile the three kept commands stay valid.
        scene.Frames(CachedLayer.GrowFrames);
        Assert.Equal(3, scene.layer.Count);
        Assert.False(scene.layer.Stale);

        scene.Frame();
        Assert.Equal(4, scene.layer.Count);
        Assert.True(scene.layer.Stale);
    }

    [Fact]
    public void A_board_that_shakes_now_and_then_is_left_out_and_the_picture_is_not_drawn_again_and_again()
    {
        var scene = new Scene { haze = true };
        scene.Frames(CachedLayer.SteadyFrames + CachedLayer.GrowFrames);
        Assert.Equal(4, scene.layer.Count);
        int drawn = 0;
        for (int i = 0; i < 40; i++)
        {
            // The board jumps at i = 0, 4, 8 and so on, between 402 and 400, and holds still for
            // three frames after each jump.
            if (i % 4 == 0) scene.boardLeft = i % 8 == 0 ? 402 : 400;
            scene.Frame();
            if (scene.layer.Stale) drawn++;
            Assert.Equal(2, scene.layer.Count);
        }
        // The backdrop and its haze alone, drawn anew once, when the board first moved.
        Assert.Equal(1, drawn);
    }

    [Fact]
    public void A_bottom_that_changes_every_few_frames_is_given_up_on_rather_than_drawn_again_and_again()
    {
        var scene = new Scene();
        int drawn = 0;
        for (int i = 0; i < 200; i++)
        {
            if (i % 4 == 0) scene.boardLeft = i % 8 == 0 ? 402 : 400;
            scene.Frame();
            if (scene.layer.Stale) drawn++;
        }
        // One drawing in 200 frames: after the board's move has dropped the picture, the short
        // pauses between jumps no longer win it back.
        Assert.Equal(1, drawn);

        // Held still again, it is kept again.
        scene.Frames(CachedLayer.GrowFrames + 1);
        Assert.Equal(3, scene.layer.Count);
    }
}

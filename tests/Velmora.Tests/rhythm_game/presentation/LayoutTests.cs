/*
 * Measures what the views really draw and checks it against the edges of the canvas and against
 * its neighbours. Bounds turns a branch of the scene into one rectangle, Overlap compares two of
 * them, and AssertApart applies both to a list of named groups. The main test walks one host
 * through play, count-in, pause and win in that order, each stage building on what the last one
 * left shown. The remaining tests cover the shift on short views and the picker's switches.
 */
using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.Tests.RhythmGame.Presentation;

/// <summary>
/// The views laid out in the upright column of windows of many shapes: every group inside the view and
/// none over another, in play, in the count-in, in the pause view and in the win view.
/// </summary>
[Collection("Engine")]
public sealed class LayoutTests
{
    /// <summary>
    /// Width and height in pixels: wide, square and upright windows, each run as a case of its own.
    /// </summary>
    public static readonly TheoryData<int, int> Windows = new()
    {
        { 1280, 720 }, { 1920, 1080 }, { 800, 600 }, { 2560, 1080 }, { 720, 1280 }, { 1000, 1000 }, { 600, 1000 }, { 1080, 1920 },
    };

    /// <summary>The drawn rectangle of a branch (active pictures and texts), in canvas units.</summary>
    static Rect Bounds(GameObject root)
    {
        // The limits start inside out, so the first rectangle added replaces all four. If nothing
        // is added, x0 keeps its start value and the result is an empty rectangle.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Add(float ax, float ay, float bx, float by) { x0 = MathF.Min(x0, ax); y0 = MathF.Min(y0, ay); x1 = MathF.Max(x1, bx); y1 = MathF.Max(y1, by); }
        foreach (Image image in root.GetComponentsInChildren<Image>())
        {
            // Hidden and almost transparent pictures do not count, or an invisible touch area
            // could pass for an overlap.
            if (!image.isActiveAndEnabled || image.color.a <= 0.01f) continue;
            Vector3 p = image.transform.position, s = image.transform.lossyScale;
            Vector2 size = image.drawnSize;
            float w = size.x * s.x, h = size.y * s.y;
            // The pivot is the fraction of the size that lies left of and below the position: with
            // a width of 100 and a pivot of 0.25 the picture reaches from x - 25 to x + 75.
            Add(p.x - w * image.pivot.x, p.y - h * image.pivot.y, p.x + w * (1 - image.pivot.x), p.y + h * (1 - image.pivot.y));
        }
        foreach (TextRenderer text in root.GetComponentsInChildren<TextRenderer>())
        {
            if (!text.isActiveAndEnabled || text.displayedText.Length == 0) continue;
            Vector3 p = text.transform.position;
            float size = text.characterSize * text.transform.lossyScale.y;
            int longest = text.displayedText.Split('\n').Max(l => l.Length);
            // DejaVu Sans averages a little over half the line height per character.
            float w = longest * size * 0.6f, h = size * (1 + (text.lineCount - 1) * text.lineSpacing);
            // The anchor counts row by row from the upper left, three to a row. Anchor 5 is column
            // 2, row 1: the text ends at its position and is centred on it vertically.
            int col = (int)text.anchor % 3, row = (int)text.anchor / 3;
            float left = col == 0 ? p.x : col == 1 ? p.x - w / 2 : p.x - w;
            float top = row == 0 ? p.y : row == 1 ? p.y + h / 2 : p.y + h;
            Add(left, top - h, left + w, top);
        }
        return x0 == float.MaxValue ? new Rect(0, 0, 0, 0) : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap, and one without
    /// width overlaps nothing.
    /// </summary>
    static bool Overlap(Rect a, Rect b) =>
        a.width > 0 && b.width > 0 && a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>
    /// A group that draws nothing fails first, since an empty rectangle would pass the later checks
    /// unnoticed. Half a unit past the edge is allowed for rounding, and each pair is compared
    /// once.
    /// </summary>
    static void AssertApart(params (string name, GameObject go)[] groups)
    {
        float hw = GameViewLayout.HalfWidth, hh = GameViewLayout.HalfHeight;
        var rects = groups.Select(g => (g.name, rect: Bounds(g.go))).ToArray();
        foreach (var (name, r) in rects)
        {
            Assert.True(r.width > 0, name + " is not drawn");
            Assert.True(r.xMin >= -hw - 0.5f && r.xMax <= hw + 0.5f && r.yMin >= -hh - 0.5f && r.yMax <= hh + 0.5f, $"{name} {r} leaves the view ±{hw}×±{hh}");
        }
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(Overlap(rects[i].rect, rects[j].rect), $"{rects[i].name} {rects[i].rect} overlaps {rects[j].name} {rects[j].rect}");
    }

    static GameObject Go(string path) => GameObject.Find(path)!;

    [Theory]
    [MemberData(nameof(Windows))]
    public void Nothing_overlaps_in_play_count_in_pause_or_win(int width, int height)
    {
        using var host = new ViewUnitHost(width, height);
        GameModel model = host.Model;
        // The model is filled so that the score is long and the multiplier and streak counters
        // have something to draw; AssertApart would reject them empty.
        model.GameState = GameModel.GameStates.Run;
        model.Score = 123456;
        model.HitGoodCount = 1;
        model.HitTotalCount = 1;
        model.StreakCount = 88;
        model.ScoreBonusMultiplier = 5;
        // More than the waiting row has room for: the rest wait hidden behind a "+N".
        for (int i = 0; i < 12; i++) host.Parts.powerUpsController.AddPowerUp((GameModel.PowerUpType)(i % 3));
        // Time for the icons to reach their places before they are measured.
        host.Host.StepSeconds(2f);
        Transform queue = host.Parts.powerUpsController.containerTransform!;
        // Front icon first, then the waiting ones in order.
        var icons = host.Parts.powerUpsController.powerUpsQueue.ToArray();

        AssertApart(
            ("score", Go("GameView/Canvas/HUD/ScoreText")),
            ("hit rate", Go("GameView/Canvas/HUD/HitRateText")),
            ("pause button", Go("GameView/Canvas/HUD/PauseButton")),
            ("progress bar", Go("GameView/Canvas/HUD/ProgressBarBg")),
            ("multiplier", Go("GameView/Canvas/PlayField/ScoreBonusCounter/Container")),
            ("front power-up", icons[0].gameObject),
            ("waiting power-ups", WaitingRow(icons)),
            ("more power-ups", host.Parts.powerUpsController.moreText!.gameObject),
            ("streak", Go("GameView/Canvas/PlayField/StreakCounter/Container")));

        // The count-in of a new game: the picker, the title and the count, clear of the HUD.
        GameView view = host.View;
        view.ShowPowerUpsPicker();
        view.ShowLevelTitle();
        view.startCounterController!.Show(false);
        view.startCounterController.SetLabelTest("3");
        view.powerUpsPicker!.UpdateUnlockedPowerUps();
        host.Host.StepSeconds(0.5f);
        AssertApart(
            ("hud", Go("GameView/Canvas/HUD/ScoreText")),
            ("picker", Go("GameView/Canvas/CanvasTop/PowerUpsPicker")),
            ("title", Go("GameView/Canvas/CanvasTop/Title")),
            ("count", Go("GameView/Canvas/CanvasTop/StartCounterView/Label")));
        // The picker must also stay below the whole strip of the HUD, not just clear of the score
        // text.
        Assert.True(Bounds(Go("GameView/Canvas/CanvasTop/PowerUpsPicker")).yMax <= GameViewLayout.HalfHeight - GamePresentationScene.HUD_HEIGHT + 0.5f);
        // The counters and the queue make way for the picker.
        Assert.False(view.IsPlayFieldShown);
        // The play field is moved out above the view instead of being switched off: an inactive
        // branch would measure as an empty rectangle at 0 and fail here.
        Assert.True(Bounds(Go("GameView/Canvas/PlayField")).yMin > GameViewLayout.HalfHeight);

        view.startCounterController.Hide(false);
        view.HideLevelTitle();
        model.GameState = GameModel.GameStates.Pause;
        view.ShowPauseView();
        AssertApart(
            ("picker", Go("GameView/Canvas/CanvasTop/PowerUpsPicker")),
            ("pause panel", Go("GameView/Canvas/CanvasTop/PauseView/Panel")));
        Assert.False(view.IsPlayFieldShown);
        // Taking the picker away is enough to bring the play field back, even with the pause view
        // still open.
        view.HidePowerUpsPicker();
        Assert.True(view.IsPlayFieldShown);

        model.GameState = GameModel.GameStates.GameWin;
        view.ShowGameWinView();
        host.Host.StepSeconds(4f);
        // With a single group there are no pairs, so this checks only that the panel is drawn and
        // fits the view.
        AssertApart(("win panel", Go("GameView/Canvas/CanvasTop/WinView/Panel")));
        Rect panel = Bounds(Go("GameView/Canvas/CanvasTop/WinView/Panel"));
        foreach (string part in new[] { "Badges", "Buttons" })
            Assert.True(Bounds(Go("GameView/Canvas/CanvasTop/WinView/Panel/" + part)).yMin >= panel.yMin, part + " leaves the win panel");

        // Gathers the waiting icons under one parent so that they can be measured together. The
        // row joins the icons' own parent before they move, because afterwards that parent would
        // be the row itself. Passing true keeps each icon where it is drawn. The icons stay under
        // the new parent for the rest of the test.
        static GameObject WaitingRow(PowerUpIcon[] icons)
        {
            // A stand-in parent holding nothing drawn: the row is the union of the waiting icons.
            var row = new GameObject("Row");
            row.transform.SetParent(icons[1].transform.parent, false);
            foreach (PowerUpIcon icon in icons[1..]) icon.transform.SetParent(row.transform, true);
            return row;
        }
    }

    [Fact]
    public void On_a_short_view_the_picker_and_the_pause_panel_move_down_and_the_title_follows()
    {
        // A square window: the view is the whole window and the canvas only 960 tall.
        using var host = new ViewUnitHost(1000, 1000);
        Transform picker = host.View.powerUpsPicker!.transform;
        Transform panel = host.View.pauseView!.transform.Find("Panel")!;
        Assert.Equal(480f, GameViewLayout.HalfHeight, 2);

        PowerUpsPicker p = host.View.powerUpsPicker;
        // The upper edge lies above the position by the part of the height over the pivot: 200
        // high with a pivot of 0.5 gives y + 100.
        float top = picker.localPosition.y + p.height * (1f - p.pivotY);
        Assert.Equal(GameViewLayout.HalfHeight - GameView.MIN_TOP_SPACE, top, 2);
        // Anchored 290 above the middle and 110 below it, each moved down by the same amount.
        float down = 290f - picker.localPosition.y;
        Assert.True(down > 1f);
        Assert.Equal(-110f - down, panel.localPosition.y, 2);
        Transform title = host.View.LevelTitle!;
        // The title hangs 60 below the picker's lower edge, so it moves with the picker and needs
        // no shift of its own.
        Assert.Equal(picker.localPosition.y - p.height * p.pivotY - 60f, title.localPosition.y, 2);
    }

    [Fact]
    public void With_only_double_score_unlocked_the_picker_shows_one_switch_in_the_middle()
    {
        using var host = new PresentationHost();
        var save = Velmora.GuitarGame.GameManager.Instance.GameProgress;
        save.isSlowTimeUnlocked = false;
        save.isClearWayUnlocked = false;

        // The unlock flags are changed first, because handing over the model is what makes the
        // picker read them again.
        host.View.SetGameModel(host.Model);

        PowerUpsPicker picker = host.View.powerUpsPicker!;
        Assert.False(picker.slowTimeBtn!.gameObject.activeSelf);
        Assert.False(picker.clearWayBtn!.gameObject.activeSelf);
        Assert.True(picker.doubleScoreBtn!.gameObject.activeSelf);
        // With its neighbours gone, the one switch left is centred at 0 instead of keeping its
        // place in a row of three.
        Assert.Equal(0f, picker.doubleScoreBtn.transform.localPosition.x);
    }

    [Fact]
    public void Switching_slow_time_off_stores_the_save_and_dims_its_switch()
    {
        using var host = new PresentationHost();
        PowerUpsPicker picker = host.View.powerUpsPicker!;
        host.View.ShowPowerUpsPicker();
        Assert.Equal(1f, picker.slowTimeBtn!.color.a);

        // Goes through the button's own click, so its wiring to the picker is tested too.
        picker.slowTimeBtn.GetComponent<Velmora.GuitarGame.UI.GameButton>()!.Click();

        Assert.Equal(0.5f, picker.slowTimeBtn.color.a);
        Assert.False(picker.slowTimeFX!.gameObject.activeSelf);
        Assert.False(host.Model.IsSlowTimeAvailable);
        // The raw stored text is searched, which shows that the switch saves at once and not only
        // at the end of a game.
        string stored = KeyValueStore.GetString(Velmora.GuitarGame.GameManager.SAVE_KEY);
        Assert.Contains("<isSlowTimeOn>false</isSlowTimeOn>", stored);
    }
}

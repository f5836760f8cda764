/*
 * Tests the tutorial from the first start of the program to its closing, and its layout at several
 * window sizes. Booting with keepTutorial leaves the tutorial open, and the tests reach it through
 * the static TutorialManager.Instance. Clicks go through the tap input of the host, while the
 * layout test moves on by calling NextSlide itself. Whether the tutorial was shown before is
 * carried from one start to the next by the data folder.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Tests.App;

[Collection("Engine")]
public sealed class TutorialManagerTests
{
    static void Click(TestHost host, string name)
    {
        // The search starts at the tutorial's own transform, so a button of the same name on the
        // screen behind is not picked.
        GameObject b = TutorialManager.Instance!.transform.Find(name)!.gameObject;
        host.Tap(b.GetComponent<BoxCollider2D>()!.bounds.center);
    }

    /// <summary>
    /// Takes the place of the screen's GUI and counts how often the tutorial reports its closing.
    /// </summary>
    sealed class Listener : GUISceneManager, ITutorialListener
    {
        public int closed;
        public override void UIButtonTouchHandler(object sender) { }
        public void OnTutorialClosed() => closed++;
    }

    [Fact]
    public void The_first_start_opens_the_riff_player_with_the_tutorial_the_second_with_the_rate_pop_up()
    {
        string copy = Path.Combine(Path.GetTempPath(), "velmora-tutorial-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new TestHost())
            {
                AppStart.Boot(host, keepTutorial: true);
                Assert.Equal(RiffPlayerScene.NAME, AppStart.ActiveScene);
                Assert.True(TutorialManager.IsActive());
                Assert.True(TutorialManager.Instance!.gameObject.activeInHierarchy);
                Assert.Null(RateUsPopUp.Current);
                // The same data folder for the next start: the first one goes with its host.
                foreach (string file in Directory.GetFiles(host.DataFolder, "*", SearchOption.AllDirectories))
                {
                    // The relative path keeps subfolders: a file "a/b" in the data folder lands in
                    // "a/b" under the copy. Its directory must be made first, since File.Copy
                    // creates none.
                    string to = Path.Combine(copy, Path.GetRelativePath(host.DataFolder, file));
                    Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                    File.Copy(file, to);
                }
            }
            using (var host = new TestHost(dataFolder: copy))
            {
                AppStart.Boot(host, keepTutorial: true);
                Assert.False(TutorialManager.IsActive());
                Assert.Null(TutorialManager.Instance);
                Assert.NotNull(RateUsPopUp.Current);
            }
        }
        finally
        {
            if (Directory.Exists(copy)) Directory.Delete(copy, true);
        }
    }

    [Fact]
    public void Back_on_the_first_slide_stays_and_next_on_the_last_closes_and_tells_the_screen()
    {
        using var host = new TestHost();
        AppStart.Boot(host, keepTutorial: true);
        Listener listener = AppStart.ReplaceGui<Listener>();
        TutorialManager tutorial = TutorialManager.Instance!;
        Assert.Equal(5, tutorial.slides.Count);
        // There is no slide before index 0, so the tap must change neither the index nor what is
        // visible.
        Click(host, "PrevButton");
        Assert.Equal(0, tutorial.CurrentSlide);
        Assert.True(tutorial.slides[0].activeSelf);

        for (int i = 1; i < 5; i++)
        {
            Click(host, "NextButton");
            Assert.Equal(i, tutorial.CurrentSlide);
            // Just one slide may be active: at i = 2 the five flags read false, false, true,
            // false, false.
            for (int j = 0; j < 5; j++) Assert.Equal(i == j, tutorial.slides[j].activeSelf);
        }
        Assert.Equal("Start playing", tutorial.nextLabel!.text);
        Click(host, "PrevButton");
        Assert.Equal(3, tutorial.CurrentSlide);
        // The back key, passed on by the screen, moves on as the next button does.
        TutorialManager.Escape();
        Assert.Equal(4, tutorial.CurrentSlide);
        Click(host, "NextButton");
        Assert.False(TutorialManager.IsActive());
        Assert.False(tutorial.gameObject.activeSelf);
        Assert.Equal(1, listener.closed);
        // Not again in the same run.
        Assert.False(TutorialManager.TryShow());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    [InlineData(1920, 1080)]
    public void Every_slide_fits_the_view_without_overlap_also_after_a_resize_to_it(int width, int height)
    {
        foreach (bool resized in new[] { false, true })
            SlidesFit(width, height, resized);
    }

    static void SlidesFit(int width, int height, bool resized)
    {
        // The window either has the size from the start or gets it after the tutorial was laid out
        // for the default one, which needs a new layout.
        using var host = resized ? new TestHost() : new TestHost(width, height);
        AppStart.Boot(host, keepTutorial: true);
        if (resized)
        {
            host.Platform.ScreenWidth = width;
            host.Platform.ScreenHeight = height;
            host.Step();
        }
        TutorialManager tutorial = TutorialManager.Instance!;
        Camera cam = Camera.main!;
        Vector3 p = cam.transform.position;
        float h = cam.orthographicSize, w = h * cam.aspect;
        var view = new Rect(p.x - w, p.y - h, 2f * w, 2f * h);
        for (int i = 0; i < tutorial.slides.Count; i++)
        {
            // Checking before moving on covers the first slide, and the last NextSlide comes only
            // after the last slide was checked.
            LayoutAssert.InsideAndApart(tutorial.transform, view, "Backdrop");
            tutorial.NextSlide();
            host.Step();
        }
    }
}

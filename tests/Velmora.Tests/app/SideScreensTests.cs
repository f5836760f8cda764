/*
 * Drives the credits and more-apps scenes through a booted game and checks what they show, where
 * their buttons lead and how they fit the window. The constructor boots the game on a new host,
 * and xUnit makes a new instance per test, so each test starts from a fresh boot and disposes its
 * host afterwards. A test opens a scene first, then taps objects by name and reads the result from
 * live engine state: the active scene, the renderers' texts and the list of opened URLs.
 */
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.App;

[Collection("Engine")]
public sealed class SideScreensTests : IDisposable
{
    readonly TestHost host = new();
    readonly GameManager manager;

    public SideScreensTests()
    {
        manager = AppStart.Boot(host);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Steps four frames after the load and then asserts the scene, so a failed switch is reported
    /// here and not as a missing button later.
    /// </summary>
    void Open(GameManager.Scenes scene)
    {
        manager.LoadScene(scene, true);
        host.Step(4);
        Assert.Equal(GameManager.SceneName(scene), AppStart.ActiveScene);
    }

    /// <summary>
    /// Taps the centre of the object's collider, so the press travels through pointer input as a
    /// user's would. The object must exist and carry a BoxCollider2D, otherwise the test stops on a
    /// null reference.
    /// </summary>
    void Click(string name)
    {
        GameObject b = GameObject.Find(name)!;
        host.Tap(b.GetComponent<BoxCollider2D>()!.bounds.center);
    }

    /// <summary>
    /// The camera's visible rectangle in world units. Since orthographicSize is half the height, a
    /// size of 5 at aspect 1.6 gives a view 16 wide and 10 high, centred on the camera.
    /// </summary>
    static Rect View()
    {
        Camera cam = Camera.main!;
        Vector3 p = cam.transform.position;
        float h = cam.orthographicSize, w = h * cam.aspect;
        return new Rect(p.x - w, p.y - h, 2f * w, 2f * h);
    }

    [Theory]
    [InlineData("UIVelmoraButton", "https://velmora-bass.example/")]
    [InlineData("UIFacebookButton", "https://social.velmora-bass.example/velmora")]
    [InlineData("UIRateUsButton", "https://velmora-bass.example/store/velmora-bass")]
    public void The_credits_link_buttons_open_the_configured_pages(string button, string url)
    {
        Open(GameManager.Scenes.CreditsScene);
        Click(button);
        Assert.Equal(url, Application.openedUrls[^1]);
        Assert.Equal(CreditsScene.NAME, AppStart.ActiveScene);
    }

    [Fact]
    public void The_credits_name_the_synthesized_sounds_and_every_library_with_its_licence()
    {
        Open(GameManager.Scenes.CreditsScene);
        var texts = new List<string>();
        foreach (TextRenderer t in Velmora.Platform.Object.FindObjectsOfType<TextRenderer>()) texts.Add(t.text);
        // Joining the texts lets an expected name stand in whichever renderer holds it, but a name
        // split between two renderers would not match.
        string all = string.Join("\n", texts);
        Assert.Contains("Velmora Bass", all);
        Assert.Contains("synthesized by the program", all);
        foreach (string expected in new[] { "DejaVu Sans", "Raylib-cs 7.0.2", "raylib 5.5", "NAudio 3.3.0", "NVorbis 0.10.5", "System.CommandLine 2.0.0", "zlib licence", "MIT licence", "Bitstream Vera licence" })
            Assert.Contains(expected, all);
    }

    [Fact]
    public void The_credits_show_the_version_that_dash_dash_version_prints()
    {
        var output = new StringWriter();
        Assert.Equal(0, Velmora.Desktop.VelmoraCommand.Run(["--version"], output, new StringWriter()));
        string printed = output.ToString().Trim();
        Assert.Matches(@"^\d+\.\d+\.\d+$", printed);
        Open(GameManager.Scenes.CreditsScene);
        Assert.Equal("Version " + printed, GameObject.Find("Version")!.GetComponentInChildren<TextRenderer>()!.text);
    }

    [Theory]
    [InlineData(GameManager.Scenes.CreditsScene)]
    [InlineData(GameManager.Scenes.MoreAppsScene)]
    public void Back_and_the_back_key_return_to_the_last_mode(GameManager.Scenes scene)
    {
        // Solo mode is visited first so that there is a last mode to return to; the button and the
        // Escape key are then tried from a newly opened screen each.
        Open(GameManager.Scenes.SoloModeScene);
        Open(scene);
        Click("UIBackButton");
        host.Step(4);
        Assert.Equal(SoloModeScene.NAME, AppStart.ActiveScene);
        Open(scene);
        host.TapKey(KeyCode.Escape);
        host.Step(4);
        Assert.Equal(SoloModeScene.NAME, AppStart.ActiveScene);
    }

    [Fact]
    public void More_apps_shows_a_card_per_listed_application_and_opens_its_store_page()
    {
        Open(GameManager.Scenes.MoreAppsScene);
        List<AppLinks.MoreApp> apps = AppLinks.Current.Apps;
        Assert.Equal(4, apps.Count);
        foreach (AppLinks.MoreApp app in apps)
        {
            GameObject card = GameObject.Find(app.name)!;
            Assert.Equal(app.Title, card.transform.Find("Title")!.gameObject.GetComponent<TextRenderer>()!.text);
            Click(app.name);
            Assert.Equal(app.Link, Application.openedUrls[^1]);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(1920, 1080)]
    public void Both_screens_fit_the_view_without_overlap(int width, int height)
    {
        // The window changes after the boot, so one frame runs at the new size before a scene is
        // laid out in it.
        host.Platform.ScreenWidth = width;
        host.Platform.ScreenHeight = height;
        host.Step();
        foreach (GameManager.Scenes scene in new[] { GameManager.Scenes.CreditsScene, GameManager.Scenes.MoreAppsScene })
        {
            Open(scene);
            LayoutAssert.InsideAndApart(GameObject.Find("Screen")!.transform, View(), "Plate");
            // Goes back to a mode scene, so the next screen is not opened on top of the one just
            // measured.
            manager.LoadScene(GameManager.Scenes.SoloModeScene, false);
            host.Step(2);
        }
    }
}

/*
 * Checks screen orientation, link opening, vibration and reported memory through the platform's
 * static members. A test builds a TestHost first, changes a static property or calls a static
 * method, then reads the result back from the statics, the host's log or the last draw list. Those
 * statics are shared by the whole process, so the class sits in the "Engine" collection, whose
 * tests xUnit runs one after another, and the link tests clear urlOpener in a finally block.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform;

[Collection("Engine")]
public sealed class ScreenTests
{
    [Fact]
    public void A_requested_portrait_shows_an_upright_nine_by_sixteen_view()
    {
        using var host = new TestHost(1280, 720);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
        Assert.Equal(ScreenOrientation.AutoRotation, Screen.requestedOrientation);
        Assert.Equal(DeviceOrientation.LandscapeLeft, Input.deviceOrientation);

        Screen.orientation = ScreenOrientation.Portrait;
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        // A 9:16 view 720 high is 720 * 9 / 16 = 405 wide; centred in 1280 it leaves 437.5 on the
        // left, taken as 437.
        Assert.Equal(405, Screen.width);
        Assert.Equal(720, Screen.height);
        Assert.Equal(new Rect(437, 0, 405, 720), Screen.viewport);

        // The position comes back as it was given, without the view's 437 offset added.
        host.TouchScreen(0, new Vector2(10, 20), TouchPhase.Began);
        Assert.Equal(new Vector2(10, 20), Input.GetTouch(0).position);
        host.Step();
        Assert.Equal(new Rect(437, 0, 405, 720), host.Platform.LastDrawList!.viewport);

        Screen.orientation = ScreenOrientation.AutoRotation;
        Assert.Equal(1280, Screen.width);
    }

    [Theory]
    [InlineData("https://example.org/app", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("", false)]
    public void OpenURL_accepts_only_web_links(string url, bool accepted)
    {
        using var host = new TestHost();
        var seen = new List<string>();
        // The list stands in for the real opener, so a refused link can be shown never to have
        // reached it.
        Velmora.Platform.Application.urlOpener = seen.Add;
        try
        {
            Assert.Equal(accepted, Velmora.Platform.Application.OpenURL(url));
            Assert.Equal(accepted ? [url] : [], seen);
            Assert.Equal(accepted ? [url] : [], Velmora.Platform.Application.openedUrls);
            Assert.Equal(!accepted, host.Log.Contains(LogLevel.Error, "URL refused: \"" + url + "\""));
        }
        finally { Velmora.Platform.Application.urlOpener = null; }
    }

    [Fact]
    public void The_opener_gets_the_link_as_parsed_not_as_given()
    {
        using var host = new TestHost();
        var seen = new List<string>();
        Velmora.Platform.Application.urlOpener = seen.Add;
        try
        {
            Assert.True(Velmora.Platform.Application.OpenURL("HTTPS://Example.ORG/ä/../apps?q=\"x\""));
            Assert.Equal(["https://example.org/%C3%A4/../apps?q=%22x%22".Replace("/%C3%A4/..", "")], seen);
        }
        finally { Velmora.Platform.Application.urlOpener = null; }
    }

    [Fact]
    public void Vibration_is_counted_and_memory_can_be_played_small()
    {
        using var host = new TestHost();
        Assert.True(SystemInfo.systemMemorySize > 0);
        SystemInfo.systemMemorySize = 512;
        Assert.Equal(512, SystemInfo.systemMemorySize);
        Handheld.Vibrate();
        Handheld.Vibrate();
        Assert.Equal(2, Handheld.vibrationCount);

        // The second host starts while the first is still alive, and its start alone must reset
        // both values.
        using var next = new TestHost();
        Assert.NotEqual(512, SystemInfo.systemMemorySize);
        Assert.Equal(0, Handheld.vibrationCount);
    }
}

/*
 * Steps a test host through simulated time and checks what the screen and clock components report.
 * Each test subscribes to a static event or reads a static value, changes the screen, the input or
 * the time scale on the host, and then advances frames so that the component can notice. Those
 * statics outlive a test, so the constructor and Dispose both clear them.
 */
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Tests.Utils;

/// <summary>
/// One shared collection keeps xUnit from running these tests beside others in "Engine", which
/// matters because the events and the input are static.
/// </summary>
[Collection("Engine")]
public class WatcherTests : IDisposable
{
    readonly TestHost host = new();

    public WatcherTests()
    {
        DeviceChange.ClearListeners();
        OrientationListener.ClearListeners();
    }

    public void Dispose()
    {
        DeviceChange.ClearListeners();
        OrientationListener.ClearListeners();
        Input.ResetDeviceOrientation();
        host.Dispose();
    }

    [Fact]
    public void Only_landscape_turns_are_reported_every_half_second()
    {
        var reported = new List<DeviceOrientation>();
        DeviceChange.OnOrientationChange += reported.Add;
        // Set before the component is added, so the watch begins from a known landscape side and
        // LandscapeRight later counts as a turn.
        Input.deviceOrientation = DeviceOrientation.LandscapeLeft;
        new GameObject("Watch").AddComponent<DeviceChange>();

        Input.deviceOrientation = DeviceOrientation.Portrait;
        // 0.6 s is longer than the half-second interval, so a check falls within each wait and the
        // empty list shows that the turn was ignored, not merely unseen.
        host.StepSeconds(0.6f);
        Input.deviceOrientation = DeviceOrientation.FaceUp;
        host.StepSeconds(0.6f);
        Assert.Empty(reported);

        Input.deviceOrientation = DeviceOrientation.LandscapeRight;
        host.StepSeconds(0.3f);
        Assert.Empty(reported);
        host.StepSeconds(0.3f);
        Assert.Equal([DeviceOrientation.LandscapeRight], reported);
        // Spans two more intervals to show that an unchanged orientation is not reported again.
        host.StepSeconds(1.1f);
        Assert.Single(reported);
    }

    [Fact]
    public void A_new_screen_size_is_reported_once_and_a_destroyed_watcher_stops()
    {
        var sizes = new List<Vector2>();
        DeviceChange.OnResolutionChange += sizes.Add;
        DeviceChange watch = new GameObject("Watch").AddComponent<DeviceChange>();

        host.Platform.ScreenWidth = 1920;
        host.Platform.ScreenHeight = 1080;
        host.StepSeconds(1.2f);
        Assert.Equal([new Vector2(1920, 1080)], sizes);

        Velmora.Platform.Object.Destroy(watch.gameObject);
        // Gives the engine a frame to carry out the destruction before the size changes.
        host.Step();
        // 800 by 1080 would be a new size, so a watcher that was still running would add a second
        // entry.
        host.Platform.ScreenWidth = 800;
        host.StepSeconds(1.2f);
        Assert.Single(sizes);
        Assert.False(watch.isAlive);
    }

    /// <summary>
    /// The square case fixes the boundary: 1000 by 1000 is portrait, so landscape needs a width
    /// greater than the height.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, OrientationListener.Orientation.PORTRAIT)]
    [InlineData(1000, 1000, OrientationListener.Orientation.PORTRAIT)]
    [InlineData(1920, 1080, OrientationListener.Orientation.LANDSCAPE)]
    public void The_first_check_reports_the_screen_shape(int width, int height, OrientationListener.Orientation expected)
    {
        host.Platform.ScreenWidth = width;
        host.Platform.ScreenHeight = height;
        var reported = new List<OrientationListener.Orientation>();
        OrientationListener.OrientationChange += reported.Add;

        new GameObject("Listener").AddComponent<OrientationListener>();
        host.Step(3);

        Assert.Equal([expected], reported);
        Assert.Equal(ScreenOrientation.AutoRotation, Screen.requestedOrientation);
    }

    [Fact]
    public void A_turned_screen_is_reported_in_the_next_frame()
    {
        var reported = new List<OrientationListener.Orientation>();
        OrientationListener listener = new GameObject("Listener").AddComponent<OrientationListener>();
        OrientationListener.OrientationChange += reported.Add;
        host.Platform.ScreenWidth = 720;
        host.Platform.ScreenHeight = 1280;
        host.Step();
        // The frame and the manual check together must yield one report, whichever of them sees
        // the turn.
        listener.CheckOrientationManual();
        Assert.Equal([OrientationListener.Orientation.PORTRAIT], reported);
    }

    [Fact]
    public void Independent_time_follows_real_time_when_the_game_is_paused()
    {
        new GameObject("Clock").AddComponent<IndependentTime>();
        host.Step();
        // Scaled time now stands still, so the 0.05 s expected below can only come from real time.
        Time.timeScale = 0f;
        host.Step(1, 0.05f);
        Assert.Equal(0.05f, IndependentTime.deltaTime, 4);
        Time.timeScale = 1f;
    }
}

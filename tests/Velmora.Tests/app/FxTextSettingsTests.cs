/*
 * Checks that the effects control shows the current level in its label and moves to the next level
 * on each press and release. The constructor clears the static settings, level and localization
 * state, installs new settings and then calls Init, so the test starts at AllOn.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Utils.Localization;

namespace Velmora.Tests.App;

[Collection("Engine")]
public class FxTextSettingsTests : IDisposable
{
    readonly TestHost host = new();

    public FxTextSettingsTests()
    {
        Settings.ClearSettingsChangeListeners();
        FxSettingsManager.Reset();
        LocalizationManager.ResetInstance();
        Settings.Instance = new Settings();
        FxSettingsManager.Init();
    }

    public void Dispose()
    {
        FxSettingsManager.Reset();
        Settings.ClearSettingsChangeListeners();
        Settings.Instance = null;
        host.Dispose();
    }

    [Fact]
    public void The_control_shows_its_title_and_level_and_each_release_moves_on()
    {
        host.AddMainCamera();
        // The collider is centred on the origin, where the presses land. The label and gesture are
        // added before the control, and one step runs before its text is read.
        var go = new GameObject("FxLevel");
        go.AddComponent<BoxCollider2D>().size = new Vector2(4, 1);
        go.AddComponent<ReleaseGesture>();
        TextRenderer label = go.AddComponent<TextRenderer>();
        go.AddComponent<FxTextSettings>();
        host.Step();
        Assert.Equal("Effects: All", label.text);

        host.Press(Vector2.zero);
        host.Release(Vector2.zero);
        Assert.Equal("Effects: Off", label.text);
        host.Press(Vector2.zero);
        host.Release(Vector2.zero);
        Assert.Equal("Effects: Strings", label.text);
        Assert.Equal(FxSettingsManager.FxLevels.GuitarOn, FxSettingsManager.FxLevel);
    }
}

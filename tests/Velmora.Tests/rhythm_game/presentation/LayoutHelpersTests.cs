/*
 * Checks the components that change an element's position or scale on big screens, and its scale
 * or visibility on Android. Each test adds them to an inactive object, sets their fields and only
 * then activates it, so the values are in place when the components act.
 */
using Velmora.GuitarGame.UI;
using Velmora.Platform;

namespace Velmora.Tests.RhythmGame.Presentation;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because these tests
/// write static state such as GamePresentation.IsBigScreen.
/// </summary>
[Collection("Engine")]
public sealed class LayoutHelpersTests
{
    [Theory]
    [InlineData(false, 10f, 20f, 1f)]
    [InlineData(true, -40f, 70f, 0.6f)]
    public void Big_screen_helpers_act_once_and_only_on_big_screens(bool bigScreen, float x, float y, float scale)
    {
        using var host = new RhythmGameHost();
        GamePresentation.IsBigScreen = bigScreen;
        var go = new GameObject("Element");
        go.SetActive(false);
        go.transform.localPosition = new Vector3(10f, 20f, 0f);
        go.AddComponent<BigScreenPositionUI>().bigPosition = new Vector2(-40f, 70f);
        go.AddComponent<BigScreenScaleUI>().bigScreenScale = 0.6f;
        go.SetActive(true);

        Assert.Equal(new Vector3(x, y, 0f), go.transform.localPosition);
        Assert.Equal(scale, go.transform.localScale.x, 4);
        // A second activation must not scale again: 0.6 applied twice would give 0.36.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(scale, go.transform.localScale.x, 4);
    }

    [Fact]
    public void Platform_helpers_take_the_android_values()
    {
        using var host = new RhythmGameHost();
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        hidden.AddComponent<PlatformActive>().isActiveOnAndroid = false;
        PlatformScale scaled = hidden.AddComponent<PlatformScale>();
        scaled.androidScale = 0.8f;
        scaled.iOSScale = 2f;
        hidden.SetActive(true);

        // The object switches itself off on activation, so the scale is checked on another one.
        Assert.False(hidden.activeSelf);
        var shown = new GameObject("Shown");
        shown.SetActive(false);
        shown.AddComponent<PlatformScale>().androidScale = 0.8f;
        shown.SetActive(true);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), shown.transform.localScale);
    }
}

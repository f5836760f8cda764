/*
 * Checks how the main menu mirrors its riff and chord containers, keeps that choice in the
 * settings and controls the backing track. Each test boots the app first, because the menu works
 * with the manager's settings and riff model, then builds a menu by hand and steps a frame before
 * using it.
 */
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.App;

[Collection("Engine")]
public sealed class MainMenuControllerTests
{
    /// <summary>
    /// The object stays inactive until both named containers are its children, so the component's
    /// start-up does not run before they can be found.
    /// </summary>
    static MainMenuController Menu()
    {
        var go = new GameObject("MainMenu");
        go.SetActive(false);
        var riffs = new GameObject(MainMenuController.RIFF_CONTAINER);
        riffs.transform.SetParent(go.transform, false);
        riffs.transform.localPosition = new Vector3(-4f, 1f, 0f);
        var chords = new GameObject(MainMenuController.CHORDS_CONTAINER);
        chords.transform.SetParent(go.transform, false);
        chords.transform.localPosition = new Vector3(5f, -1f, 0f);
        MainMenuController menu = go.AddComponent<MainMenuController>();
        go.SetActive(true);
        return menu;
    }

    [Fact]
    public void Flipping_twice_brings_both_containers_back_and_stores_false()
    {
        using var host = new TestHost();
        GameManager manager = AppStart.Boot(host);
        MainMenuController menu = Menu();
        host.Step();
        menu.Flip();
        // A flip moves the containers by 10.58 in opposite directions, riffs from -4 to 6.58 and
        // chords from 5 to -5.58, while y and z stay as they were.
        Assert.Equal(new Vector3(-4f + 10.58f, 1f, 0f), menu.riffContainer!.localPosition);
        Assert.Equal(new Vector3(5f - 10.58f, -1f, 0f), menu.chordsContainer!.localPosition);
        Assert.True(manager.Settings.GetBoolValue(Settings.SettingsValuesNames.ChordModeFlip));
        menu.Flip();
        Assert.Equal(new Vector3(-4f, 1f, 0f), menu.riffContainer.localPosition);
        Assert.Equal(new Vector3(5f, -1f, 0f), menu.chordsContainer.localPosition);
        Assert.Equal("false", AppStart.StoredSettings()[(int)Settings.SettingsValuesNames.ChordModeFlip]);
    }

    [Fact]
    public void A_stored_flip_mirrors_at_start_the_root_is_E_and_leaving_switches_the_backing_track_off()
    {
        using var host = new TestHost();
        GameManager manager = AppStart.Boot(host);
        // Stored before the menu exists, since the menu mirrors itself from this value as it
        // starts, without a call to Flip.
        manager.Settings.SetValue(Settings.SettingsValuesNames.ChordModeFlip, true);
        MainMenuController menu = Menu();
        host.Step();
        Assert.Equal(-4f + 10.58f, menu.riffContainer!.localPosition.x, 4);
        Assert.Equal(RiffModel.Chords.E, manager.RiffModel.CurrentChord);
        Assert.Equal(new Vector3(0f, -0.9f, 0f), menu.transform.position);

        menu.SetBackgroundMusic(true);
        Assert.True(manager.RiffModel.IsBackMusicOn);
        // Deactivating the object stands for leaving the scene, and the track must stop without a
        // call to SetBackgroundMusic(false).
        menu.gameObject.SetActive(false);
        Assert.False(manager.RiffModel.IsBackMusicOn);
    }
}

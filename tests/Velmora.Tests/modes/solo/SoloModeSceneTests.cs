/*
 * Checks the solo scene as it stands just after loading: its object tree, the wires and inlays
 * laid out from the model, the audio state, and the seam of the repeating art textures. The scene
 * tests build a SoloScene, whose constructor loads the scene, steps the host and waits for the
 * camera to settle, so the asserts see a scene at rest. The art test needs no scene and reads
 * pixels from the static SoloModeArt textures. Both classes join the "Engine" collection, so xUnit
 * runs them one after another; they touch static engine state.
 */
using Velmora.Audio;
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Modes.Solo;

[Collection("Engine")]
public sealed class SoloModeSceneTests
{
    [Fact]
    public void The_scene_holds_the_guitar_its_strings_the_camera_the_overview_and_the_buttons()
    {
        using var scene = new SoloScene();
        Transform guitar = scene.Model.transform;
        Assert.NotNull(guitar.gameObject.GetComponent<GuitarSmallRelativeTransform>());
        GameObject touchObject = guitar.Find("Strings/StringsSoloMode")!.gameObject;
        Assert.Same(scene.Touch, touchObject.GetComponent<SoloModeStringsTouch>());
        Assert.NotNull(touchObject.GetComponent<PressGesture>());
        Assert.NotNull(touchObject.GetComponent<PanGesture>());
        Assert.NotNull(touchObject.GetComponent<ReleaseGesture>());
        // Index 0 is the G string and index 3 the E string; the string indices passed to
        // SoloScene.At rest on this order.
        Assert.Equal(["StringG", "StringD", "StringA", "StringE"], scene.Touch.strings.Select(s => s.name).ToArray());
        Assert.Equal([false, false, true, true], scene.Touch.strings.Select(s => s.hasStripes).ToArray());
        Assert.NotNull(guitar.Find("Strings")!.gameObject.GetComponent<SoloModeBassStripes>());
        Assert.Equal(24, guitar.Find("FretsInfoNumbers")!.childCount);

        Assert.Equal(-100f, scene.Camera.transform.position.z);
        // The camera comes to rest at fret 12, which is why tests that touch there need no
        // ShowFret first.
        Assert.Equal(12, scene.Camera.targetFretIndex);
        Assert.Equal(12, scene.Camera.CurrentFret());
        var panel = Velmora.Platform.Object.FindObjectOfType<SoloModeSmallGuitarPanel>()!;
        Assert.NotNull(panel.transform.Find("Shade"));
        var buttons = Velmora.Platform.Object.FindObjectsOfType<MoveCameraButton>();
        Assert.Equal(4, buttons.Count);
        Assert.Equal(2, buttons.Count(b => b.cameraMovesType == SoloModeCamera.CameraMovesTypes.BigJump));
        Assert.Equal(2, buttons.Count(b => b.cameraMoveDirection == SoloModeCamera.CameraMoveDirection.Left));
    }

    [Fact]
    public void Fret_wires_sit_at_the_model_positions_with_inlays_on_the_marked_frets()
    {
        using var scene = new SoloScene();
        Transform board = scene.Model.transform.Find("Background")!;
        float[] w = scene.Model.FretsScreenPositionsX;
        // The model's array counts from 0 and the wire names from 1, so Fret1 sits at w[0] and
        // Fret24 at w[23]. The comparison has no tolerance.
        for (int k = 1; k <= 24; k++) Assert.Equal(w[k - 1], board.Find("Frets/Fret" + k)!.localPosition.x);
        Transform inlays = board.Find("Inlays")!;
        // Eight frets carry one inlay, and frets 12 and 24 carry two, which makes 12 children.
        Assert.Equal(8 + 2 * 2, inlays.childCount);
        foreach (int fret in new[] { 3, 5, 7, 9, 15, 17, 19, 21 }) Assert.NotNull(inlays.Find("Inlay" + fret));
        Assert.NotNull(inlays.Find("Inlay12Top"));
        Assert.NotNull(inlays.Find("Inlay24Bottom"));
        Assert.NotNull(board.Find("Nut"));
    }

    [Fact]
    public void Solo_mode_starts_with_the_light_package_and_the_backing_track_silent_on_its_loop()
    {
        using var scene = new SoloScene();
        Assert.Equal(GuitarAudioManager.GuitarSoundsPackage.LIGHT, scene.Engine.ActiveSoundsPackage);
        Assert.True(AudioManager.Instance.IsAudioSourceGroupLoaded(AudioSoundsGroupNames.FretSoundsGroup));
        AudioSource back = scene.Voice(AudioSourceNames.BackgroundMusic);
        Assert.True(back.isPlaying);
        Assert.True(back.loop);
        // The track really plays; its silence comes from the mixer parameter, not from a stopped
        // source.
        AudioManager.Instance.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.BackgroundMusicVolume, out float db);
        Assert.Equal(-80f, db);
        Assert.Same(scene.Engine, GameManager.Existing!.GuitarAudioManager);
    }

    [Fact]
    public void The_guitar_channel_plays_at_the_players_own_level()
    {
        using var scene = new SoloScene();
        scene.Settings.SetValue(Settings.SettingsValuesNames.GuitarVolume, -12f);
        // The constructor has already loaded the scene once with the reset settings, so it is
        // loaded again to take up the new volume.
        scene.Host.LoadScene(SoloModeScene.NAME);
        scene.Host.Step(2);
        AudioManager.Instance.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.GuitarVolume, out float db);
        Assert.Equal(-12f, db);
    }
}

[Collection("Engine")]
public sealed class SoloModeArtTests
{
    /// <summary>
    /// Sums the absolute red, green and blue differences row by row and divides by the height.
    /// Columns that differ by 0.1 in the three channels give 0.3; alpha is not compared.
    /// </summary>
    static float ColumnDifference(Texture2D t, int a, int b)
    {
        float sum = 0f;
        for (int y = 0; y < t.height; y++)
        {
            Color p = t.GetPixel(a, y), q = t.GetPixel(b, y);
            sum += MathF.Abs(p.r - q.r) + MathF.Abs(p.g - q.g) + MathF.Abs(p.b - q.b);
        }
        return sum / t.height;
    }

    [Theory]
    [InlineData("Wood")]
    [InlineData("HeadWood")]
    [InlineData("Stripes")]
    public void A_tiled_texture_joins_its_next_tile_as_smoothly_as_its_own_columns_join(string name)
    {
        Texture2D t = name switch { "Wood" => SoloModeArt.Wood, "HeadWood" => SoloModeArt.HeadWood, _ => SoloModeArt.Stripes };
        Assert.True(t.repeat);
        float neighbours = 0f;
        for (int x = 0; x + 1 < t.width; x++) neighbours += ColumnDifference(t, x, x + 1);
        // A texture of width w has w - 1 neighbouring pairs, so a width of 4 averages 3 of them.
        neighbours /= t.width - 1;

        // In a tiled picture the last column lies next to column 0 of the following tile. With a
        // neighbour average of 0.2 the seam may reach 0.3; a flat texture allows no seam at all.
        float seam = ColumnDifference(t, t.width - 1, 0);
        Assert.True(seam <= neighbours * 1.5f, "the seam differs by " + seam + ", neighbouring columns by " + neighbours + " on average");
    }
}

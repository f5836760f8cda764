/*
 * Boots the whole app on a simulated host and checks what the app manager does: start-up and
 * stored settings, scene changes, the loading screen, device-dependent choices and trips into the
 * rhythm game. Most tests call AppStart.Boot, which runs the splash until the first playing scene
 * is open, then ask the manager for a scene and step frames, as a load takes effect on a later
 * step. Results are read from the active scene, the log, the drawn text or the stored settings
 * document. Each test makes and disposes its own host.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Utils;
using Velmora.VelmoraGUI;
using SV = Velmora.Guitar.Settings.SettingsValuesNames;

namespace Velmora.Tests.App;

[Collection("Engine")]
public sealed class GameManagerTests
{
    [Fact]
    public void First_start_counts_the_launch_stores_the_defaults_and_opens_the_riff_player()
    {
        // The random part gives each run a folder of its own, which CopyFolder needs because it
        // does not overwrite files.
        string copy = Path.Combine(Path.GetTempPath(), "velmora-second-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new TestHost())
            {
                Assert.Equal(SplashScreenScene.NAME, SceneManager.RegisteredScenes[0]);
                GameManager manager = AppStart.Boot(host);

                Assert.Equal("RiffPlayerScene", AppStart.ActiveScene);
                Assert.Equal(GameManager.Scenes.RiffPlayerScene, manager.CurrentScene);
                List<string?> stored = AppStart.StoredSettings();
                Assert.Equal(18, stored.Count);
                // Entry 6 is stored as nil, which StoredSettings returns as null. The list is
                // indexed by the settings names cast to int, so the document's order has to match
                // that enum.
                Assert.Null(stored[6]);
                Assert.Equal("1", stored[(int)SV.LaunchCounter]);
                Assert.Equal("RiffPlayerScene", stored[(int)SV.LastOpenMode]);
                Assert.False(manager.LoadingScreen!.IsShown);
                // Copied before the first host is disposed; the second host starts on this copy,
                // so it finds a launch counter of 1 and raises it to 2.
                CopyFolder(host.DataFolder, copy);
            }
            using (var host = new TestHost(dataFolder: copy))
            {
                AppStart.Boot(host);
                Assert.Equal("2", AppStart.StoredSettings()[(int)SV.LaunchCounter]);
            }
        }
        finally
        {
            if (Directory.Exists(copy)) Directory.Delete(copy, true);
        }
    }

    [Fact]
    public void The_splash_shows_for_a_frame_and_the_loading_screen_covers_the_first_frame_of_the_new_scene()
    {
        using var host = new TestHost();
        host.LoadScene(SplashScreenScene.NAME);
        host.Step();
        Assert.Equal(SplashScreenScene.NAME, AppStart.ActiveScene);
        // Existing only looks for the manager, whereas Instance tries to make one, so this check
        // does not disturb the start.
        Assert.Null(GameManager.Existing);
        Assert.True(Drawn(host, "Velmora Bass"));

        host.Step();
        // The second frame opens the new scene with the loading screen still over it, and the
        // third takes the screen and its collider away.
        Assert.Equal("RiffPlayerScene", AppStart.ActiveScene);
        LoadingScreenController loading = GameManager.Existing!.LoadingScreen!;
        Assert.True(loading.IsShown);
        AudioSource music = Velmora.Audio.AudioManager.Existing!.GetAudioSource(Velmora.Audio.AudioSourceNames.Music)!;
        Assert.True(music.isPlaying);
        Assert.StartsWith("Jingle_", music.clip!.name);
        Assert.True(Drawn(host, "Loading..."));
        Assert.True(loading.GetComponent<BoxCollider2D>()!.enabled);

        host.Step();
        Assert.False(loading.IsShown);
        Assert.False(loading.GetComponent<BoxCollider2D>()!.enabled);
        Assert.False(Drawn(host, "Loading..."));
        Assert.True(Drawn(host, "Sync to track"));
    }

    [Theory]
    [InlineData(true, typeof(TouchInput))]
    [InlineData(false, typeof(MouseInput))]
    public void The_input_source_follows_the_device_and_stays_on(bool touchSupported, Type expected)
    {
        using var host = new TestHost();
        // Set before the boot, because the manager has its input source by the time Boot returns.
        Input.touchSupported = touchSupported;
        GameManager manager = AppStart.Boot(host);
        InputSource source = manager.GetComponent<InputSource>()!;
        Assert.IsType(expected, source);
        Assert.False(source.disableOnOtherPlatforms);
        Assert.True(source.isDelivering);
    }

    [Fact]
    public void The_effects_container_is_the_scene_s_own_or_made_once()
    {
        using var host = new TestHost();
        GameManager manager = AppStart.Boot(host);
        // The riff player has no container of its own, so the first read makes one and the second
        // must return that same object.
        Transform made = manager.SpecialEffectsContainer;
        Assert.Equal(GameManager.SPECIAL_EFFECTS_CONTAINER, made.name);
        Assert.Same(made, manager.SpecialEffectsContainer);

        manager.LoadScene(GameManager.Scenes.CreditsScene, false);
        host.Step();
        // An object of the expected name in the new scene is picked up instead of another being
        // made.
        var own = new GameObject(GameManager.SPECIAL_EFFECTS_CONTAINER);
        Assert.Same(own.transform, manager.SpecialEffectsContainer);
    }

    [Fact]
    public void One_loading_screen_lives_across_scenes_and_a_second_copy_is_dropped()
    {
        using var host = new TestHost();
        GameManager manager = AppStart.Boot(host);
        LoadingScreenController loading = manager.LoadingScreen!;
        // Adds a rival copy by hand. The later search includes inactive objects, so a hidden
        // leftover copy would also be counted.
        Velmora.Platform.Object.Instantiate(Resources.Load<GameObject>(GameManager.LOADING_SCREEN_PATH)!);
        manager.LoadScene(GameManager.Scenes.SoloModeScene, true);
        host.Step(3);

        Assert.Same(loading, manager.LoadingScreen);
        Assert.Single(Velmora.Platform.Object.FindObjectsOfType<LoadingScreenController>(true));
    }

    [Fact]
    public void Every_later_change_of_a_setting_is_stored_at_once()
    {
        using var host = new TestHost();
        GameManager manager = AppStart.Boot(host);
        manager.Settings.SetValue(SV.Vibrations, true);
        // Read from the stored document and not from the manager's settings, so a change held in
        // memory alone would fail.
        Assert.Equal("true", AppStart.StoredSettings()[(int)SV.Vibrations]);
    }

    [Fact]
    public void Loading_the_current_scene_does_nothing()
    {
        using var host = new TestHost();
        GameManager manager = AppStart.Boot(host);
        // Written straight into the array, bypassing SetValue. If the load went ahead it would
        // replace this marker with the scene's name, so its survival shows that the request was
        // dropped early.
        manager.Settings.values![(int)SV.LastOpenMode] = "untouched";

        manager.LoadScene(GameManager.Scenes.RiffPlayerScene, true);
        host.Step();

        Assert.False(manager.LoadingScreen!.IsShown);
        Assert.Equal("untouched", manager.Settings.GetStringValue(SV.LastOpenMode));
        Assert.Equal("RiffPlayerScene", AppStart.ActiveScene);
    }

    [Fact]
    public void The_chord_scene_is_remembered_by_name_but_counts_as_the_riff_player()
    {
        using var host = new TestHost();
        GameManager manager = AppStart.Boot(host);
        manager.LoadScene(GameManager.Scenes.SoloModeScene, false);
        host.Step(2);

        manager.LoadScene(GameManager.Scenes.ChordModeScene, true);
        host.Step(2);
        Assert.Equal("ChordModeScene", AppStart.ActiveScene);
        Assert.Equal("ChordModeScene", AppStart.StoredSettings()[(int)SV.LastOpenMode]);
        // CurrentScene reports the riff player while the chord scene is active. The request for
        // the riff player below therefore counts as one for the current scene and is ignored,
        // which leaves the chord scene open.
        Assert.Equal(GameManager.Scenes.RiffPlayerScene, manager.CurrentScene);

        manager.LoadScene(GameManager.Scenes.RiffPlayerScene, true);
        host.Step(2);
        Assert.Equal("ChordModeScene", AppStart.ActiveScene);
    }

    [Theory]
    [InlineData(GameManager.Scenes.MoreAppsScene)]
    [InlineData(GameManager.Scenes.CreditsScene)]
    public void Side_screens_open_without_touching_the_last_mode(GameManager.Scenes scene)
    {
        using var host = new TestHost();
        GameManager manager = AppStart.Boot(host);
        manager.LoadScene(scene, true);
        host.Step(2);
        Assert.Equal(scene.ToString(), AppStart.ActiveScene);
        Assert.Equal(scene, manager.CurrentScene);
        // The boot stored the riff player as the last mode, and a side screen has to leave that
        // value alone.
        Assert.Equal("RiffPlayerScene", manager.Settings.GetStringValue(SV.LastOpenMode));
    }

    [Fact]
    public void The_splash_is_never_loaded_through_the_manager()
    {
        using var host = new TestHost();
        GameManager manager = AppStart.Boot(host);
        manager.LoadScene(GameManager.Scenes.SplashScreenScene, true);
        host.Step(2);
        Assert.Equal("RiffPlayerScene", AppStart.ActiveScene);
    }

    [Fact]
    public void A_decimal_comma_in_a_hand_edited_backing_volume_is_mended_alone_and_the_riff_player_opens()
    {
        using var host = new TestHost();
        var edited = new Settings();
        edited.ResetSettings();
        edited.SetValue(SV.Tempo, 90);
        edited.SetValue(SV.LaunchCounter, 4);
        edited.SetValue(SV.BackgroundMusicVolume, "-4,5");
        // Stored before the boot, so that the manager reads the edited document as its own
        // settings.
        KeyValueStore.SetString(GameManager.SETTINGS_KEY, edited.XmlSerializeToString());

        GameManager manager = AppStart.Boot(host);

        Assert.Equal("RiffPlayerScene", AppStart.ActiveScene);
        Assert.Equal(90, manager.Settings.GetIntValue(SV.Tempo));
        // The bad value goes back to -4 and is not read as -4.5. The other entries survive: the
        // tempo stays 90 and the launch counter goes from 4 to 5.
        Assert.Equal(-4f, manager.Settings.GetFloatValue(SV.BackgroundMusicVolume));
        // Lets pending writes finish, so the document read next holds the mended value.
        KeyValueStore.WaitForWrites();
        List<string?> stored = AppStart.StoredSettings();
        Assert.Equal(new string?[] { "90", "5", "-4" }, new[] { stored[(int)SV.Tempo], stored[(int)SV.LaunchCounter], stored[(int)SV.BackgroundMusicVolume] });
        // Compares the full list of warnings and errors, so a second complaint about another
        // setting would fail too.
        Assert.Equal(["Setting BackgroundMusicVolume was \"-4,5\", not a number it can be; it is set back to -4."],
            host.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToArray());
    }

    [Theory]
    [InlineData("SoloModeScene", "SoloModeScene")]
    [InlineData("ChordModeScene", "RiffPlayerScene")]
    [InlineData("RiffPlayerScene", "RiffPlayerScene")]
    [InlineData("", "RiffPlayerScene")]
    [InlineData("soloModeScene", "RiffPlayerScene")]
    [InlineData("NoSuchScene", "RiffPlayerScene")]
    public void The_last_open_mode_opens_solo_only_when_it_names_it_exactly(string lastOpenMode, string opened)
    {
        using var host = new TestHost();
        GameManager manager = AppStart.Boot(host);
        // Moves to the credits first; from the riff player, a request for the riff player would be
        // ignored as the current scene and prove nothing.
        manager.LoadScene(GameManager.Scenes.CreditsScene, false);
        host.Step(2);
        manager.Settings.SetValue(SV.LastOpenMode, lastOpenMode);

        manager.LoadLastOpenModeScene(true);
        host.Step(2);
        Assert.Equal(opened, AppStart.ActiveScene);
    }

    /// <summary>
    /// The rows sit on the limits: 700 MB is enough and 699 is low, a width of 1200 halves the
    /// textures and 1201 does not. Either cause alone halves them: 699 MB does so at width 1280,
    /// and width 1200 does so with 8192 MB. Low memory also turns the special effects off.
    /// </summary>
    [Theory]
    [InlineData(700, 1280, false, false)]
    [InlineData(699, 1280, true, true)]
    [InlineData(8192, 1200, false, true)]
    [InlineData(8192, 1201, false, false)]
    public void Memory_and_camera_width_decide_the_performance_class(int memoryMb, int width, bool lowMemory, bool halfResolution)
    {
        using var host = new TestHost(width: width);
        // Has to precede the boot, during which the manager settles its performance class.
        SystemInfo.systemMemorySize = memoryMb;
        try
        {
            GameManager manager = AppStart.Boot(host);
            Assert.Equal(lowMemory, manager.LowMemory);
            Assert.Equal(halfResolution, manager.HalfResolutionTextures);
            // A limit of 1 skips the largest mip level, which halves a texture's width and height.
            Assert.Equal(halfResolution ? 1 : 0, QualitySettings.globalTextureMipmapLimit);
            Assert.Equal(!lowMemory, manager.Settings.GetBoolValue(SV.SpecialEffects));
        }
        finally
        {
            // The override is static, so without this reset it would carry over into later tests.
            SystemInfo.ResetOverrides();
        }
    }

    /// <summary>
    /// Portrait and face-up reports do not name a landscape side, so the screen stays at
    /// LandscapeRight. With AutoRotation on, the reported side no longer matters.
    /// </summary>
    [Theory]
    [InlineData(DeviceOrientation.Portrait, false, ScreenOrientation.LandscapeRight)]
    [InlineData(DeviceOrientation.FaceUp, false, ScreenOrientation.LandscapeRight)]
    [InlineData(DeviceOrientation.LandscapeLeft, false, ScreenOrientation.LandscapeLeft)]
    [InlineData(DeviceOrientation.LandscapeRight, false, ScreenOrientation.LandscapeRight)]
    [InlineData(DeviceOrientation.Portrait, true, ScreenOrientation.AutoRotation)]
    public void The_screen_keeps_the_last_landscape_side_unless_it_may_rotate(DeviceOrientation reported, bool autoRotation, ScreenOrientation expected)
    {
        using var host = new TestHost();
        GameManager manager = AppStart.Boot(host);
        manager.Settings.SetValue(SV.AutoRotation, autoRotation);
        // Called by hand in place of a real device turn; CheckAutoRotation then applies the
        // outcome to the screen.
        manager.DeviceChange_OnOrientationChange(reported);
        manager.CheckAutoRotation();
        Assert.Equal(expected, Screen.requestedOrientation);
    }

    [Fact]
    public void A_trip_into_the_rhythm_game_from_the_chord_scene_comes_back_to_the_riff_player()
    {
        using var host = new TestHost();
        GameManager manager = AppStart.Boot(host);
        manager.LoadScene(GameManager.Scenes.ChordModeScene, true);
        host.Step(2);

        manager.LoadDemoScene();
        host.Step();
        Assert.Equal(GameManager.DEMO_SPLASH_SCENE, AppStart.ActiveScene);
        Assert.Equal(ScreenOrientation.Portrait, Screen.requestedOrientation);
        // Long enough for the demo splash to run out and open the song list, where Return starts a
        // song.
        host.StepSeconds(1.1f);
        Assert.Equal(Velmora.GuitarGame.Library.SongListScene.NAME, AppStart.ActiveScene);
        host.TapKey(KeyCode.Return);
        host.Step(2);
        Assert.Equal(GameManager.DEMO_SCENE, AppStart.ActiveScene);

        // The same splash serves both directions, and this flag makes it lead back to the base
        // scene. The chord scene was left as the riff player, so that is where the trip ends.
        DemoSplashController.isBackToBaseScene = true;
        host.LoadScene(GameManager.DEMO_SPLASH_SCENE);
        host.StepSeconds(1.1f);
        Assert.Equal("RiffPlayerScene", AppStart.ActiveScene);
        Assert.Equal(GameManager.Scenes.RiffPlayerScene, manager.CurrentScene);
        Assert.NotEqual(ScreenOrientation.Portrait, Screen.requestedOrientation);
    }

    [Fact]
    public void The_demo_splash_shows_its_icon_after_a_tenth_and_leaves_after_a_third_of_a_second_of_game_time()
    {
        using var host = new TestHost();
        AppStart.Boot(host);
        DemoSplashController.isBackToBaseScene = false;
        host.LoadScene(GameManager.DEMO_SPLASH_SCENE);
        GameObject icon = Velmora.Platform.Object.FindObjectOfType<DemoSplashController>()!.icon!;

        // Steps of 0.05 s add up: at 0.05 the icon is hidden, at 0.15 it is shown, at 0.25 the
        // splash is still open and at 0.40 the song list has replaced it.
        host.Step(1, 0.05f);
        Assert.False(icon.activeSelf);
        host.Step(2, 0.05f);
        Assert.True(icon.activeSelf);
        host.Step(2, 0.05f);
        Assert.Equal(GameManager.DEMO_SPLASH_SCENE, AppStart.ActiveScene);
        host.Step(3, 0.05f);
        Assert.Equal(Velmora.GuitarGame.Library.SongListScene.NAME, AppStart.ActiveScene);
    }

    [Theory]
    [InlineData("SoloModeScene", "SoloModeScene")]
    [InlineData("ChordModeScene", "RiffPlayerScene")]
    public void A_mode_opened_straight_by_name_is_the_one_the_rhythm_game_comes_back_to(string opened, string back)
    {
        using var host = new TestHost();
        GameManager manager = AppStart.Boot(host);
        // Opened through the host and not through the manager's LoadScene, so the manager has to
        // notice the scene by itself before the demo starts.
        host.LoadScene(opened);
        host.Step(2);
        manager.LoadDemoScene();
        // Read without a step, as LoadDemoScene records the return scene during the call. The
        // chord scene is recorded as the riff player.
        Assert.Equal(back, DemoGameLink.BaseSceneName);
    }

    [Fact]
    public void A_return_to_an_unknown_scene_goes_to_the_last_playing_mode()
    {
        using var host = new TestHost();
        AppStart.Boot(host);
        // Set after the boot and before the splash opens. The name matches no scene, so the splash
        // falls back to the last open mode, which a first start leaves at the riff player.
        DemoGameLink.BaseSceneName = "NoSuchScene";
        DemoSplashController.isBackToBaseScene = true;
        host.LoadScene(GameManager.DEMO_SPLASH_SCENE);
        host.StepSeconds(1.1f);
        Assert.Equal("RiffPlayerScene", AppStart.ActiveScene);
        Assert.True(host.Log.Contains(LogLevel.Warning, "Scene to return to \"NoSuchScene\" is unknown; opening RiffPlayerScene"));
    }

    [Fact]
    public void A_second_manager_is_destroyed_before_it_runs_any_start_up()
    {
        using var host = new TestHost();
        GameManager manager = AppStart.Boot(host);
        Velmora.Platform.Object.Instantiate(Resources.Load<GameObject>(GameManager.TEMPLATE_PATH)!);
        host.Step();

        Assert.Same(manager, GameManager.Instance);
        Assert.Single(Velmora.Platform.Object.FindObjectsOfType<GameManager>());
        // A start-up run by the second manager would have raised the counter to 2.
        Assert.Equal("1", AppStart.StoredSettings()[(int)SV.LaunchCounter]);
    }

    [Fact]
    public void Without_its_template_the_manager_is_not_made_and_the_error_names_the_path()
    {
        using var host = new TestHost();
        // Cleared once the host exists and before Instance is first read, since that read is what
        // tries to create the manager from its template.
        Templates.ClearRegistrations();
        Assert.Null(GameManager.Instance);
        Assert.True(host.Log.Contains(LogLevel.Error, "App manager not created: the resource \"GameManager\" was not found"));
    }

    [Fact]
    public void A_scene_without_a_gui_manager_says_so()
    {
        using var host = new TestHost();
        GameManager manager = AppStart.Boot(host);
        manager.LoadScene(GameManager.Scenes.CreditsScene, false);
        host.Step();
        // Destroys the scene's own GUI managers at once instead of at the end of the frame, so the
        // lookup below finds none.
        foreach (GUISceneManager gui in Velmora.Platform.Object.FindObjectsOfType<GUISceneManager>())
            Velmora.Platform.Object.DestroyImmediate(gui);

        Assert.Null(manager.GuiInstance);
        Assert.True(host.Log.Contains(LogLevel.Error, "GUISceneManager not found in scene"));
    }

    [Fact]
    public void Scene_changes_switch_the_backing_music_off_and_bring_back_the_kept_tempo()
    {
        using var host = new TestHost();
        GameManager manager = AppStart.Boot(host);
        manager.Settings.SetValue(SV.Tempo, 90);
        manager.RiffModel.IsBackMusicOn = true;
        manager.RiffModel.IsRiffPlaying = true;
        // Switching the backing music on moved the tempo setting from 90 to 102; the manager has
        // to remember the 90 meanwhile.
        Assert.Equal(102, manager.Settings.GetIntValue(SV.Tempo));

        manager.LoadScene(GameManager.Scenes.SoloModeScene, true);
        // No step runs before these checks, so the music, the riff and the tempo have to be reset
        // within the LoadScene call itself.
        Assert.False(manager.RiffModel.IsBackMusicOn);
        Assert.False(manager.RiffModel.IsRiffPlaying);
        Assert.Equal(90, manager.Settings.GetIntValue(SV.Tempo));
    }

    /// <summary>
    /// Searches the text commands of the last drawn frame for an exact match, so a longer text that
    /// contains the wanted one does not count. A frame must have been drawn before the call.
    /// </summary>
    static bool Drawn(TestHost host, string text)
    {
        foreach (DrawCommand c in host.Platform.LastDrawList!.Commands)
            if (c.kind == DrawKind.Text && c.text == text) return true;
        return false;
    }

    /// <summary>
    /// Copies files first and then calls itself for each subfolder. File.Copy without an overwrite
    /// flag throws if the target file exists, so the target has to be new or empty.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    [Theory]
    [InlineData("ChordModeScene")]
    [InlineData("RiffPlayerScene")]
    [InlineData("CreditsScene")]
    [InlineData("MoreAppsScene")]
    public void Leaving_a_scene_opened_before_the_sounds_loaded_logs_no_missing_voice(string first)
    {
        using var host = new TestHost();
        // Goes straight to the scene without the splash, so the manager is first requested, by
        // Instance, when the scene is already open.
        host.LoadScene(first);
        GameManager manager = GameManager.Instance!;
        host.Step(AppStart.SETTLE_FRAMES);

        manager.LoadScene(GameManager.Scenes.SoloModeScene, true);
        host.Step(AppStart.SETTLE_FRAMES);

        Assert.Equal("SoloModeScene", AppStart.ActiveScene);
        // An error logged at any point since the host was made fails the test, not just one from
        // the scene change.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}


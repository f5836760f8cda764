using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>
/// The one way a run starts its game, whatever it runs on (a window, the stand-in a window is built against, the
/// headless platform, a test's headless host): the application installed, the engine started with the command
/// line's options and the first scene opened. Only the platform and the sound output differ between them.
/// </summary>
public static class GameStart
{
    /// <summary>The application installed and the engine started on <paramref name="backend"/> with the command line's options.</summary>
    /// <param name="audioOut">gets the mix as the output hands it on (a recording of the run), or null</param>
    public static Engine Boot(IPlatformBackend backend, LaunchOptions o, IAudioTap? audioOut = null)
    {
        VelmoraApp.Install();
        return Runtime.Start(backend, o.ToRuntimeOptions(audioOut));
    }

    /// <summary>Opens the asked-for scene, or the first registered one; false (with the message) for an unknown name.</summary>
    public static bool OpenFirstScene(LaunchOptions o, TextWriter error)
    {
        IReadOnlyList<string> scenes = SceneManager.RegisteredScenes;
        if (o.Speed is int speed) Velmora.GuitarGame.Game.PracticeSpeed.Percent = speed;
        if (o.Song is string learned && o.Scene == Velmora.Guitar.Learn.LearnScene.NAME)
        {
            // Learn mode on the song: its bass part on the neck instead of the rhythm game.
            Velmora.GuitarGame.Library.SongEntry? entry = SongStart.Resolve(learned, Velmora.GuitarGame.GameManager.Instance, out string? problem);
            if (entry is null)
            {
                error.WriteLine(VelmoraCommand.Name + ": " + problem);
                return false;
            }
            Velmora.Guitar.Learn.LearnScene.Pending = entry.Song;
            Engine.Current.LoadSceneNow(Velmora.Guitar.Learn.LearnScene.NAME);
            return true;
        }
        if (o.Song is string song)
        {
            if (o.Scene is not null) Log.Warning("--song starts the rhythm game; --scene " + o.Scene + " is not opened.");
            if (!SongStart.Prepare(song, o.Difficulty, error)) return false;
            Engine.Current.LoadSceneNow(Velmora.GuitarGame.Game.DemoGuitarScene.NAME);
            return true;
        }
        if (o.Scene is string name)
        {
            if (!SceneManager.IsRegistered(name))
            {
                string known = scenes.Count == 0 ? "none are registered" : "known scenes: " + string.Join(", ", scenes);
                error.WriteLine(VelmoraCommand.Name + ": unknown scene \"" + name + "\" (" + known + ")");
                return false;
            }
            Engine.Current.LoadSceneNow(name);
            return true;
        }
        if (scenes.Count > 0) Engine.Current.LoadSceneNow(scenes[0]);
        else Log.Warning("No scenes are registered: nothing to show.");
        return true;
    }

    /// <summary>One headless frame: the fake clock moves on by the fixed frame time and the engine runs a frame of it.</summary>
    public static void HeadlessFrame(HeadlessPlatform platform, Engine engine)
    {
        platform.AdvanceClock(DesktopRunner.HeadlessFrameTime);
        engine.Frame(DesktopRunner.HeadlessFrameTime);
    }
}

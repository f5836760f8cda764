using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>How the program was asked to run, read from the command line.</summary>
public sealed class LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public string? Scene { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }
    public string? DataDir { get; init; }
    public bool Mute { get; init; }
    public bool Headless { get; init; }
    /// <summary>Frames to run before exiting; null runs until the window closes (or the script quits).</summary>
    public int? Frames { get; init; }
    public string? ScriptPath { get; init; }
    public InputScript? Script { get; init; }
    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = Array.Empty<ScreenshotRequest>();
    public IReadOnlyList<DumpRequest> Dumps { get; init; } = Array.Empty<DumpRequest>();
    /// <summary>Where the mix of the run is written as a WAV file; null for nowhere.</summary>
    public string? AudioOut { get; init; }
    public bool ShowFps { get; init; }
    /// <summary>No vsync and no pacing: frames as fast as they come (for measuring a frame's cost).</summary>
    public bool Unpaced { get; init; }
    /// <summary>The rhythm game plays itself through its input path.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The song to start the rhythm game on: a title or key of the library, or a MIDI file; null for none.</summary>
    public string? Song { get; init; }
    /// <summary>The difficulty to play <see cref="Song"/> at; null for the one last played.</summary>
    public Velmora.GuitarGame.Game.GameModel.DifficultyLevels? Difficulty { get; init; }
    /// <summary>The practice speed the rhythm game starts at, percent (50 to 100 in steps of 5); null for 100.</summary>
    public int? Speed { get; init; }
    /// <summary>A SoundFont the band of imported songs is played with; null for the program's own instruments.</summary>
    public string? SoundFont { get; init; }
    /// <summary>The headless sound output keeps the whole mix for its caller to read (a test host's; no command-line switch).</summary>
    public bool KeepMix { get; init; }

    /// <summary>The engine's start-up options; the assets folder is the one shipped beside the program.</summary>
    public RuntimeOptions ToRuntimeOptions(IAudioTap? audioTap = null)
    {
        Velmora.GuitarGame.Game.GameAutoPlayer.Enabled = Autoplay;
        Velmora.GuitarGame.Import.MySongsFolder.SoundFontPath = SoundFont is null ? null : Path.GetFullPath(SoundFont);
        return new()
        {
            DataFolder = DataDir is null ? null : Path.GetFullPath(DataDir),
            StartScene = Scene,
            Mute = Mute,
            ShowFps = ShowFps,
            AudioTap = audioTap,
            KeepMix = KeepMix,
        };
    }
}

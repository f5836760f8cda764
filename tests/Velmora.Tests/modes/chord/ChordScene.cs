using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Modes.Chord;

/// <summary>The chord scene (or the riff scene) loaded on a fresh engine, with what a player's finger needs.</summary>
internal sealed class ChordScene : IDisposable
{
    public TestHost Host { get; }
    public ChordsModeController Controller { get; }
    public ChordModeStringsTouch Touch { get; }
    public ChordsManager Chords { get; }
    public Settings Settings { get; }
    /// <summary>Every note the controller announced, as (string, fret), in order.</summary>
    public List<(int String, int Fret)> Played { get; } = new();
    readonly ChordsModeController.PlayStringAction record;

    public ChordScene(string scene = ChordModeScene.NAME, int width = 1280, int height = 720, string? dataFolder = null, bool touchScreen = false, Action<Settings>? settings = null)
    {
        Host = new TestHost(width, height, dataFolder);
        Input.touchSupported = touchScreen;
        Chords = GameManager.Instance!.ChordsManager!;
        Settings = GameManager.Instance!.Settings;
        // The rate pop-up of a second start would cover the screen.
        Settings.SetValue(Settings.SettingsValuesNames.RateUSPopUpStates, (int)RateUsManager.PopUpStates.DontShowAgain);
        settings?.Invoke(Settings);
        Host.LoadScene(scene);
        Host.Step(3);
        // A first launch shows its tutorial, a second one asks for a rating: both would lie over the screen.
        if (TutorialManager.IsActive()) TutorialManager.Instance?.Skip();
        RateUsPopUp.Current?.Close();
        Host.Step();
        Controller = Velmora.Platform.Object.FindObjectOfType<ChordsModeController>()!;
        Touch = Velmora.Platform.Object.FindObjectOfType<ChordModeStringsTouch>()!;
        record = (_, fret) => Played.Add((fret.StringIndex, fret.FretIndex));
        ChordsModeController.OnPlayString += record;
    }

    public T Find<T>(string path) where T : class => GameObject.Find(path)!.GetComponent<T>()!;

    /// <summary>A chord that is not from the library, with six positions as the definitions write them.</summary>
    public static Velmora.Guitar.Chord Make(string positions, string key = "T", string name = "test") =>
        new(new ChordXmlData { keynote = key, name = name, fretPositions = positions, derivation = 1 });

    /// <summary>The world point on a string's drawn line.</summary>
    public Vector2 OnString(int index, float x = -4f) => new(x, Controller.Strings[index].RestY(x));

    public void Dispose()
    {
        ChordsModeController.OnPlayString -= record;
        Settings.Instance = null;
        Host.Dispose();
    }
}

using Velmora.Audio;
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Modes.Solo;

/// <summary>The solo scene loaded on a fresh engine, with the geometry a player's finger needs.</summary>
internal sealed class SoloScene : IDisposable
{
    public TestHost Host { get; }
    public SoloModeStringsTouch Touch { get; }
    public SoloModeCamera Camera { get; }
    public GuitarModel Model { get; }
    public GuitarAudioManager Engine { get; }
    public Settings Settings { get; private set; }

    /// <param name="touchScreen">a device with a touch screen (several fingers) rather than a mouse</param>
    public SoloScene(int width = 1280, int height = 720, bool touchScreen = false)
    {
        Host = new TestHost(width, height);
        Input.touchSupported = touchScreen;
        Settings = new Settings();
        Settings.ResetSettings();
        Settings.Instance = Settings;
        FxSettingsManager.fxLevel = FxSettingsManager.FxLevels.AllOn;
        Host.LoadScene(SoloModeScene.NAME);
        Host.Step(2);
        // The app manager, made on first use, brings its own stored settings.
        Settings = Settings.Instance ?? Settings;
        Touch = Velmora.Platform.Object.FindObjectOfType<SoloModeStringsTouch>()!;
        Camera = Velmora.Platform.Object.FindObjectOfType<SoloModeCamera>()!;
        Model = Velmora.Platform.Object.FindObjectOfType<GuitarModel>()!;
        Engine = Velmora.Platform.Object.FindObjectOfType<GuitarAudioManager>()!;
        Settle();
    }

    public float Scale => Model.transform.localScale.x;

    /// <summary>Steps until the camera's glide has ended.</summary>
    public void Settle(int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && Camera.IsMoving; i++) Host.Step();
    }

    /// <summary>Glides the camera to a fret and waits there.</summary>
    public void ShowFret(int fret)
    {
        Camera.MoveToFret(fret);
        Host.Step();
        Settle();
    }

    /// <summary>World x of the middle of a fret (0: the open-string area left of the nut).</summary>
    public float FretX(int fret)
    {
        float[] w = Model.FretsScreenPositionsX;
        float local = fret == 0 ? Model.nutPositionX - 0.5f : fret == 1 ? (Model.nutPositionX + w[0]) / 2 : (w[fret - 2] + w[fret - 1]) / 2;
        return local * Scale;
    }

    /// <summary>The world point on a string's rest line at a fret.</summary>
    public Vector2 At(int stringIndex, int fret)
    {
        float x = FretX(fret);
        return new Vector2(x, Touch.strings[stringIndex].RestY(x));
    }

    public AudioSource Voice(AudioSourceNames name) => AudioManager.Instance.GetAudioSource(name)!;

    public void Dispose()
    {
        Settings.Instance = null;
        Host.Dispose();
    }
}

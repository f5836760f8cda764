using Velmora.Audio;
using Velmora.Guitar;
using Velmora.Metronome;
using Velmora.Platform;

namespace Velmora.Tests.Metronome;

/// <summary>A fresh engine with a camera and the metronome object, nothing else making sound.</summary>
internal sealed class MetronomeRig : IDisposable
{
    public TestHost Host { get; }
    public MetronomGUIController Controller { get; private set; } = null!;
    public MetronomeManager Manager => Controller.Manager!;
    public Settings Settings { get; }

    public MetronomeRig(string? dataFolder = null, int tempo = 120, Action<TestHost>? beforeMetronome = null, bool waitForPanel = true)
    {
        Host = new TestHost(dataFolder: dataFolder);
        Settings = new Settings();
        Settings.ResetSettings();
        Settings.SetValue(Settings.SettingsValuesNames.Tempo, tempo);
        Settings.Instance = Settings;
        Host.AddMainCamera(5f);
        beforeMetronome?.Invoke(Host);
        MetronomeGui.AddTo();
        Host.Step(2);
        Controller = Velmora.Platform.Object.FindObjectOfType<MetronomGUIController>()!;
        // The panel is built over the frames after the first.
        for (int i = 0; i < 10 && waitForPanel && !Manager.PanelReady; i++) Host.Step();
        // Clicks at full volume are easy to find in the mix.
        SetVolume(1f);
    }

    public void SetVolume(float v)
    {
        for (AudioSourceNames n = AudioSourceNames.MetronomAudioSource1; n <= AudioSourceNames.MetronomAudioSource8; n++)
            AudioManager.Instance.GetAudioSource(n)!.volume = v;
    }

    public Transform Part(string path) => Controller.transform.Find(path)!;

    /// <summary>Clips queued on the eight sources, in the order the sources are used.</summary>
    public string[] QueuedClips()
    {
        var names = new string[8];
        for (int i = 0; i < 8; i++) names[i] = AudioManager.Instance.GetAudioSource(AudioSourceNames.MetronomAudioSource1 + i)!.clip!.name;
        return names;
    }

    /// <summary>
    /// Engine samples where a click starts in the capture: sound after at least 50 ms of silence. A click
    /// rises from a zero first sample, so it started one sample before it is heard.
    /// </summary>
    public static List<(long sample, float peak)> Onsets(OfflineAudioOutput audio)
    {
        var result = new List<(long, float)>();
        float[] mix = audio.CapturedChannel(0);
        int silent = int.MaxValue / 2;
        int gap = audio.SampleRate / 20;
        for (int i = 0; i < mix.Length; i++)
        {
            float a = MathF.Abs(mix[i]);
            if (a > 1e-6f)
            {
                if (silent >= gap) result.Add((audio.CaptureStartFrame + i - 1, 0f));
                silent = 0;
                if (result.Count > 0 && a > result[^1].Item2) result[^1] = (result[^1].Item1, a);
            }
            else silent++;
        }
        return result;
    }

    public void Dispose()
    {
        Settings.Instance = null;
        Host.Dispose();
    }
}

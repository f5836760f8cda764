using System.Text;
using Velmora.Audio;
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Tests.Audio;

namespace Velmora.Tests.Modes.Riff;

/// <summary>
/// The application booted into the riff player, optionally with a backing clip and strumming definitions
/// of the test's own, recording every note the chord player is asked for with the audio-clock time it is
/// scheduled on.
/// </summary>
internal sealed class RiffRig : IDisposable
{
    public const int RATE = 48000;

    public TestHost Host { get; }
    public GameManager App { get; }
    public RiffModel Model => App.RiffModel;
    public RiffController Riff { get; }
    public StrummingController Strumming { get; }
    public GuitarAudioManager Engine { get; }
    public AudioSource Backing => AudioManager.Instance.GetAudioSource(AudioSourceNames.BackgroundMusic)!;
    public List<(int stringIndex, int fret, long sample)> Played { get; } = new();

    readonly ChordsModeController.PlayStringAction record;

    public RiffRig(string? definitions = null, float backingSeconds = 0f, int width = 1280, int height = 720)
    {
        Host = new TestHost(width, height);
        if (definitions is not null)
            TestResourceProvider.Install().AddFile(StrummingContainer.STRUMMING_DEFS_PATH, Encoding.UTF8.GetBytes(definitions));
        App = Velmora.Tests.App.AppStart.Boot(Host);
        // The start's jingle has rung out before the test listens.
        Host.StepSeconds(2.5f);
        Riff = Velmora.Platform.Object.FindObjectOfType<RiffController>()!;
        Strumming = Velmora.Platform.Object.FindObjectOfType<StrummingController>()!;
        Engine = App.GuitarAudioManager;
        Engine.LoadGuitarSoundsPackage(GuitarAudioManager.GuitarSoundsPackage.LIGHT);
        // The mix holds the bass alone: the backing track keeps the clock but stays silent.
        AudioManager.Instance.AudioMixerSetParameter(AudioManager.AudioMixerParameters.BackgroundMusicVolume, -80f);
        record = (_, fret) =>
        {
            double at = double.IsNaN(Engine.ScheduledStart) ? AudioSettings.dspTime : Engine.ScheduledStart;
            Played.Add((fret.StringIndex, fret.FretIndex, (long)Math.Round(at * RATE)));
        };
        ChordsModeController.OnPlayString += record;
        if (backingSeconds > 0)
        {
            // A backing loop of the test's own length in place of the shipped one.
            var data = new float[(int)(backingSeconds * RATE)];
            Array.Fill(data, 0.5f);
            Backing.clip = new AudioClip("TestBacking", data, 1, RATE);
            Backing.loop = true;
            Backing.Play();
            Host.Step();
        }
        Host.Audio.MaxCaptureSeconds = 600;
        Host.Audio.ClearCapture();
    }

    /// <summary>Definitions of the given patterns (rows as the file writes them), four beats each.</summary>
    public static string Definitions(params string[][] patterns)
    {
        var xml = new StringBuilder("<StrummingCollection><StrummingXmlDataArray>");
        for (int i = 0; i < patterns.Length; i++)
        {
            xml.Append("<StrummmingXmlData><id>").Append(i).Append("</id><metrum>4</metrum><stringTiming>");
            foreach (string row in patterns[i]) xml.Append("<string>").Append(row).Append("</string>");
            xml.Append("</stringTiming></StrummmingXmlData>");
        }
        return xml.Append("</StrummingXmlDataArray></StrummingCollection>").ToString();
    }

    /// <summary>Backing-clip sample at audio-clock sample <paramref name="dsp"/>, counted on from the clip's start without wrapping.</summary>
    public long BackingStartSample => AudioEngine.Current.DspSamples - Backing.timeSamples;

    /// <summary>The captured mix (left channel) and the audio-clock sample of its first frame.</summary>
    public (float[] mix, long first) Mix() => (Host.Audio.CapturedChannel(0), Host.Audio.CaptureStartFrame);

    /// <summary>Audio-clock samples where sound starts after at least <paramref name="silence"/> samples below the threshold.</summary>
    public List<long> Onsets(float threshold = 1e-4f, int silence = 480)
    {
        (float[] mix, long first) = Mix();
        var onsets = new List<long>();
        int quiet = silence;
        for (int i = 0; i < mix.Length; i++)
        {
            if (MathF.Abs(mix[i]) > threshold)
            {
                if (quiet >= silence) onsets.Add(first + i);
                quiet = 0;
            }
            else quiet++;
        }
        return onsets;
    }

    public void Dispose()
    {
        ChordsModeController.OnPlayString -= record;
        Host.Dispose();
    }
}

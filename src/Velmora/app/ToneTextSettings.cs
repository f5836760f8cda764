using Velmora.Utils.Localization;

namespace Velmora.Guitar;

/// <summary>The tone control: shows "title: tone" and moves to the next of <see cref="Settings.Tones"/> on each release.</summary>
public class ToneTextSettings : CyclingTextSettings
{
    public ToneTextSettings() : base(new LocalizedString("Tone", "Tone")) { }

    protected override void Advance()
    {
        int next = (Array.IndexOf(Settings.Tones, Settings.Tone) + 1) % Settings.Tones.Length;
        Settings.SetTone(Settings.Tones[next]);
    }

    protected override string ValueText => Settings.Tone;
}

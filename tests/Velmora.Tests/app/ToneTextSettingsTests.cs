/*
 * Checks that the tone chosen in the settings sheet is stored and decides which recorded notes the
 * guitar plays. Each test starts the whole program in solo mode, clears away the start-up pop-ups
 * with Settle, then uses NoteOfKey to press a string key and trace the sounding clip back to its
 * content folder. The folder is the evidence: Fuzz must play from Audio/Fuzz and Finger from
 * Audio/Light.
 */
using Velmora.Audio;
using Velmora.Content;
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.App;

/// <summary>The tone line of the settings sheet, in the program started the program's way.</summary>
[Collection("Engine")]
public sealed class ToneTextSettingsTests
{
    /// <summary>
    /// The first second gives the tutorial and the rating pop-up time to appear, and the last lets
    /// the scene come to rest once they are closed.
    /// </summary>
    static void Settle(TestHost host)
    {
        host.StepSeconds(1f);
        if (TutorialManager.IsActive()) TutorialManager.Instance?.Skip();
        RateUsPopUp.Current?.Close();
        host.StepSeconds(1f);
    }

    /// <summary>The clip of the voice that sounds after the first string's key, and the package folder it came from.</summary>
    static (AudioClip Clip, string Folder) NoteOfKey(TestHost host)
    {
        host.TapKey(KeyCode.Alpha1);
        host.Step(2);
        // Takes the first string voice that is playing and has a clip, so no other string should
        // be sounding when this is called.
        foreach (AudioSourceNames name in GuitarAudioManager.stringAudioSources)
        {
            AudioSource? voice = AudioManager.Instance.GetAudioSource(name);
            if (voice?.isPlaying != true || voice.clip is null) continue;
            // A clip's name does not say which tone it belongs to, so the sample array itself is
            // compared by reference. An empty folder name means that no tone folder holds these
            // samples.
            foreach (string folder in new[] { "Audio/Light", "Audio/Pick", "Audio/Fuzz" })
                if (GeneratedContent.TryGetClip(folder + "/" + voice.clip.name, out GeneratedClip? made) && ReferenceEquals(made!.Samples, voice.clip.data))
                    return (voice.clip, folder);
            return (voice.clip, "");
        }
        Assert.Fail("no voice sounds after the key");
        return default;
    }

    [Fact]
    public void The_stored_tone_plays_from_the_start_and_a_click_stores_the_next_and_plays_it_at_once()
    {
        using TestHost host = TestHost.StartProgram(SoloModeScene.NAME, beforeStart: folder =>
        {
            // The tone is written before the program starts, so the first note already depends on
            // the stored value.
            KeyValueStore.UseFolder(folder);
            KeyValueStore.SetString(Settings.TONE_KEY, "Fuzz");
        });
        Settle(host);
        Assert.Equal("Audio/Fuzz", NoteOfKey(host).Folder);

        SettingsPanel panel = SettingsPanel.Instance!;
        panel.Show();
        host.StepSeconds(1.5f);
        ToneTextSettings tone = panel.transform.Find("Tone")!.gameObject.GetComponent<ToneTextSettings>()!;
        Assert.Equal("Tone: Fuzz", tone.text!.text);
        host.Tap(tone.transform.position);

        Assert.Equal("Tone: Finger", tone.text.text);
        Assert.Equal("Finger", KeyValueStore.GetString(Settings.TONE_KEY));
        panel.Close();
        // The sheet is given time to close before the string key is pressed again.
        host.StepSeconds(1f);
        Assert.Equal("Audio/Light", NoteOfKey(host).Folder);
        // The table's own entry keeps what it said.
        Assert.Equal("Fuzz", Settings.Instance!.GetStringValue(Settings.SettingsValuesNames.GuitarSounds));
    }

    [Fact]
    public void A_first_start_plays_the_fingered_tone()
    {
        using TestHost host = TestHost.StartProgram(SoloModeScene.NAME);
        // Nothing is stored beforehand here, so this pins the default tone.
        Settle(host);
        Assert.Equal("Audio/Light", NoteOfKey(host).Folder);
    }
}

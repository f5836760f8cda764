/*
 * Drives playback on voices that CreateVoice has already put in audioSourcesTable. Calls on a
 * single voice first pass through TryVoice, or TryVoiceAndClip when they also need a sound from
 * soundsTable; if either lookup fails, an error is logged and the voice is left untouched. Clip,
 * volume and pitch are stored on the voice, so what one call sets is still there for the next.
 * Pausing or resuming all sound bypasses the table and switches a global flag instead.
 */
using Velmora.Platform;

namespace Velmora.Audio;

public sealed partial class AudioManager
{
    /// <summary>Plays the clip on the voice at once from <paramref name="startTime"/> seconds into it, cutting off what the voice played.</summary>
    public void Play(SoundNames soundName, AudioSourceNames audioSourceName, float startTime = 0f, float volume = 1f)
    {
        if (!TryVoiceAndClip(audioSourceName, soundName, out AudioSource? source, out AudioClip? clip)) return;
        source.clip = clip;
        source.time = startTime;
        // Stays on the voice: after a Play at 0.3, PlayDelayed and PlayScheduled still run at 0.3,
        // since neither sets a volume.
        source.volume = volume;
        source.Play();
    }

    /// <summary>Plays the clip once on the voice, over what it plays.</summary>
    public void PlayOneShot(SoundNames soundName, AudioSourceNames audioSourceName)
    {
        if (!TryVoiceAndClip(audioSourceName, soundName, out AudioSource? source, out AudioClip? clip)) return;
        source.PlayOneShot(clip);
    }

    /// <summary>
    /// The delay is in seconds. Volume and pitch are left as earlier calls set them.
    /// </summary>
    public void PlayDelayed(SoundNames soundName, AudioSourceNames audioSourceName, float delay)
    {
        if (!TryVoiceAndClip(audioSourceName, soundName, out AudioSource? source, out AudioClip? clip)) return;
        source.clip = clip;
        source.PlayDelayed(delay);
    }

    /// <summary>Starts the voice's clip at <paramref name="time"/> on the audio clock.</summary>
    public void PlayScheduled(AudioSourceNames audioSourceName, double time)
    {
        if (TryVoice(audioSourceName, out AudioSource? source)) source.PlayScheduled(time);
    }

    /// <summary>
    /// Replaces the voice's clip before scheduling, whereas the overload without a sound name uses
    /// the clip the voice already holds.
    /// </summary>
    public void PlayScheduled(AudioSourceNames audioSourceName, double time, SoundNames soundName)
    {
        if (!TryVoiceAndClip(audioSourceName, soundName, out AudioSource? source, out AudioClip? clip)) return;
        source.clip = clip;
        source.PlayScheduled(time);
    }

    public void SetScheduledStartTime(AudioSourceNames audioSourceName, double time)
    {
        if (TryVoice(audioSourceName, out AudioSource? source)) source.SetScheduledStartTime(time);
    }

    public void SetScheduledEndTime(AudioSourceNames audioSourceName, double time)
    {
        if (TryVoice(audioSourceName, out AudioSource? source)) source.SetScheduledEndTime(time);
    }

    public void Stop(AudioSourceNames audioSourceName)
    {
        if (TryVoice(audioSourceName, out AudioSource? source)) source.Stop();
    }

    public void StopAllAudioSources()
    {
        // Walks the table directly, so a destroyed voice is skipped without the error that Stop
        // would log for it.
        foreach (AudioSource source in audioSourcesTable.Values)
            if (IsAlive(source)) source.Stop();
    }

    public void Pause(AudioSourceNames audioSourceName)
    {
        if (TryVoice(audioSourceName, out AudioSource? source)) source.Pause();
    }

    public void UnPause(AudioSourceNames audioSourceName)
    {
        if (TryVoice(audioSourceName, out AudioSource? source)) source.UnPause();
    }

    /// <summary>Pauses all sound output of the application, except voices that ignore the global pause.</summary>
    public void PauseAllSounds() => AudioListener.pause = true;

    /// <summary>
    /// Clears only the global flag; it does not call UnPause on voices paused one by one.
    /// </summary>
    public void ResumeAllSounds() => AudioListener.pause = false;

    /// <summary>
    /// The pitch is a factor, with 1 as the starting value from CreateVoice; PitchConverter turns
    /// 12 semitones into just under 2. Play does not reset it.
    /// </summary>
    public void SetPitch(AudioSourceNames audioSourceName, float pitch)
    {
        if (TryVoice(audioSourceName, out AudioSource? source)) source.pitch = pitch;
    }

    /// <summary>True when the voice was created and lives; asks without logging.</summary>
    public bool HasAudioSource(AudioSourceNames audioSourceName) =>
        audioSourcesTable.TryGetValue(audioSourceName, out AudioSource? source) && IsAlive(source);

    /// <summary>The voice, for reading its volume or playing state; null when it was never created.</summary>
    public AudioSource? GetAudioSource(AudioSourceNames audioSourceName) =>
        TryVoice(audioSourceName, out AudioSource? source) ? source : null;

    /// <summary>
    /// A voice counts only if it is in the table and still alive. Both failures log the same error,
    /// so callers that merely want to ask should use HasAudioSource.
    /// </summary>
    bool TryVoice(AudioSourceNames audioSourceName, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AudioSource? source)
    {
        if (audioSourcesTable.TryGetValue(audioSourceName, out source) && IsAlive(source)) return true;
        Log.Error("The given key was not present in the audioSourcesTable dictionary: " + audioSourceName);
        // The lookup may have handed out a destroyed voice; clearing it keeps false paired with
        // null.
        source = null;
        return false;
    }

    /// <summary>
    /// The voice is checked before the clip, so when both are missing only the voice is reported.
    /// </summary>
    bool TryVoiceAndClip(AudioSourceNames audioSourceName, SoundNames soundName,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AudioSource? source,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AudioClip? clip)
    {
        clip = null;
        if (!TryVoice(audioSourceName, out source)) return false;
        if (soundsTable.TryGetValue(soundName, out clip)) return true;
        Log.Error("The given key was not present in the soundsTable dictionary: " + soundName);
        // The voice was found, but a caller must not get half a pair, so both outputs are null on
        // failure.
        source = null;
        return false;
    }
}

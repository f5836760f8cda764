using Velmora.Audio;
using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// Fades one string voice to silence over a few frames; the voice keeps playing, silently, until the
/// next note sets its volume again. Runs per frame without routines so a note allocates nothing.
/// </summary>
public sealed class StringCoroutine : Component
{
    public AudioManager? audioManager;
    public AudioSourceNames stringAudioSource;

    bool fading;
    float fadeSpeed;
    int fadeStartFrame;
    readonly List<float> delayedStops = new(4);
    readonly List<float> delayedSpeeds = new(4);

    public bool IsFading => fading;

    protected override void Awake() => audioManager ??= AudioManager.Instance;

    /// <summary>Replaces a running fade: from the next frame on, the volume drops by <paramref name="speed"/> each frame.</summary>
    public void Mute(float speed)
    {
        fading = true;
        fadeSpeed = speed;
        fadeStartFrame = Time.frameCount;
    }

    /// <summary>After <paramref name="delay"/> seconds of game time, fades at 0.5 per frame whatever the voice plays then.</summary>
    public void MuteAfter(float delay) => MuteAfter(delay, 0.5f);

    /// <summary>After <paramref name="delay"/> seconds of game time, fades at <paramref name="speed"/> per frame.</summary>
    public void MuteAfter(float delay, float speed)
    {
        delayedStops.Add(Time.time + delay);
        delayedSpeeds.Add(speed);
    }

    /// <summary>
    /// The voice takes a new note: fades and stops still pending from its last note must not cut it.
    /// </summary>
    public void Restart()
    {
        fading = false;
        delayedStops.Clear();
        delayedSpeeds.Clear();
    }

    protected override void Update()
    {
        for (int i = delayedStops.Count - 1; i >= 0; i--)
        {
            if (Time.time < delayedStops[i]) continue;
            float speed = delayedSpeeds[i];
            delayedStops.RemoveAt(i);
            delayedSpeeds.RemoveAt(i);
            Mute(speed);
        }
        if (!fading || Time.frameCount <= fadeStartFrame) return;
        AudioSource? voice = audioManager?.GetAudioSource(stringAudioSource);
        if (voice is null || voice.volume <= 0f) { fading = false; return; }
        voice.volume = Math.Max(0f, voice.volume - fadeSpeed);
    }
}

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
    public void MuteAfter(float delay) => delayedStops.Add(Time.time + delay);

    protected override void Update()
    {
        for (int i = delayedStops.Count - 1; i >= 0; i--)
        {
            if (Time.time < delayedStops[i]) continue;
            delayedStops.RemoveAt(i);
            Mute(0.5f);
        }
        if (!fading || Time.frameCount <= fadeStartFrame) return;
        AudioSource? voice = audioManager?.GetAudioSource(stringAudioSource);
        if (voice is null || voice.volume <= 0f) { fading = false; return; }
        voice.volume = Math.Max(0f, voice.volume - fadeSpeed);
    }
}

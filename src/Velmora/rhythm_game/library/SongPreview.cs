using Velmora.Platform;

namespace Velmora.GuitarGame.Library;

/// <summary>
/// A few seconds of the chosen song while it stays chosen: its backing (a take's recording when it has none),
/// from a quarter of the way in, faded in and out. Reading the clip runs on a worker; moving on before it is
/// read simply drops it.
/// </summary>
public sealed class SongPreview : Component
{
    public const float DELAY = 0.35f;
    public const float LENGTH = 9f;
    public const float FADE = 0.6f;
    public const float VOLUME = 0.7f;

    public AudioSource? source;

    ILibrarySong? song;
    AudioClip? clip;
    float waited;
    float played = -1f;

    /// <summary>The song now playing or about to; none when quiet.</summary>
    public ILibrarySong? Song => song;

    public bool IsPlaying => played >= 0f;

    /// <summary>Starts the preview of a song after a short wait (none, or the same song again, changes nothing or stops it).</summary>
    public void Play(ILibrarySong? next)
    {
        if (ReferenceEquals(next, song)) return;
        Stop();
        song = next;
    }

    public void Stop()
    {
        source?.Stop();
        song = null;
        clip = null;
        waited = 0f;
        played = -1f;
    }

    protected override void Update()
    {
        if (song is null || source is null) return;
        float dt = Time.unscaledDeltaTime;
        if (played >= 0f)
        {
            played += dt;
            float fadeIn = Mathf.Clamp01(played / FADE), fadeOut = Mathf.Clamp01((LENGTH - played) / FADE);
            source.volume = VOLUME * Math.Min(fadeIn, fadeOut);
            if (played >= LENGTH)
            {
                source.Stop();
                song = null;
                played = -1f;
            }
            return;
        }
        waited += dt;
        if (waited < DELAY) return;
        if (clip is null)
        {
            clip = song.LoadBacking() ?? song.LoadBass();
            if (clip is null)
            {
                song = null;
                return;
            }
            if (clip.loadState != AudioDataLoadState.Loaded) clip.LoadAudioDataInBackground();
        }
        if (clip.loadState == AudioDataLoadState.Failed)
        {
            song = null;
            return;
        }
        if (clip.loadState != AudioDataLoadState.Loaded) return;
        source.clip = clip;
        source.loop = false;
        source.volume = 0f;
        source.Play();
        source.timeSamples = (int)(clip.samples * 0.25f);
        played = 0f;
    }

    protected override void OnDisable() => Stop();
}

using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The sound effects of play, a random mistake sound or crowd cheer each, on the scene's pool of sources,
/// whose pitch follows the game speed so that slow time slows them with the music.
/// </summary>
public class SoundFxController : Component, IGameSoundEffects
{
    public AudioClip[] mistakeAudio = [];
    public AudioClip[] crowdAudio = [];
    public AudioSourcePool? audioSourcePool;

    protected override void Awake()
    {
        audioSourcePool ??= FindObjectOfType<AudioSourcePool>();
        if (audioSourcePool is null) Log.Error("Missing AudioSourcePool");
    }

    public void PlayMistakeSound() => PlayRandom(mistakeAudio);

    public void PlayCrowdSound() => PlayRandom(crowdAudio);

    void PlayRandom(AudioClip[] clips)
    {
        if (clips.Length == 0) return;
        PlayOneShotPool(clips[GameRandom.Range(0, clips.Length)]);
    }

    public void PlayOneShotPool(AudioClip clip)
    {
        if (audioSourcePool is null) return;
        AudioSource source = audioSourcePool.PoolAudioSource();
        source.clip = clip;
        source.Play();
    }

    public void StopAllAudioSources() => audioSourcePool?.StopAllAudioSources();

    public void SetPitchForAllAudioSource(float pitch)
    {
        if (audioSourcePool is null) return;
        List<AudioSource> sources = audioSourcePool.AsList;
        for (int i = 0; i < sources.Count; i++) sources[i].pitch = pitch;
    }
}

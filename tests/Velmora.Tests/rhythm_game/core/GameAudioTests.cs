/*
 * Tests the game's short sounds on a host whose mixed output can be captured. Effects builds a
 * source pool and a SoundFxController by hand, with one generated tone per kind of sound, so no
 * scene is needed. The tests then look either at the state of the pool's sources or, through
 * PeakOfNextFrames, at how loud the captured output was. The interface sounds come from the shared
 * AudioUtils instance, which has its own source beside the pool.
 */
using Velmora.GuitarGame;
using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.Tests.RhythmGame.Core;

/// <summary>The game's short sounds: the round-robin pool, the effects' pitch, the interface source that ignores the pause.</summary>
[Collection("Engine")]
public sealed class GameAudioTests : IDisposable
{
    readonly RhythmGameHost game = new();
    TestHost Host => game.Host;

    public void Dispose() => game.Dispose();

    static AudioClip Tone(string name, float level = 0.5f)
    {
        var data = new float[48000];
        // A sine of about 380 Hz lasting one second. One period is about 126 samples, so even a
        // few captured frames contain its full peak.
        for (int i = 0; i < data.Length; i++) data[i] = level * MathF.Sin(i * 0.05f);
        return new AudioClip(name, data, 1, 48000);
    }

    SoundFxController Effects(int sources)
    {
        // The pool has to exist before the controller is added, because the controller looks for
        // it then and logs an error when there is none.
        var poolGo = new GameObject("AudioSourcePool");
        AudioSourcePool pool = poolGo.AddComponent<AudioSourcePool>();
        pool.initPoolSize = sources;
        var go = new GameObject("GameController");
        SoundFxController fx = go.AddComponent<SoundFxController>();
        fx.mistakeAudio = [Tone("Mistake")];
        fx.crowdAudio = [Tone("Crowd")];
        return fx;
    }

    float PeakOfNextFrames(int frames)
    {
        // Drops what was captured earlier, so the peak belongs only to the frames stepped here.
        Host.Audio.ClearCapture();
        Host.Step(frames);
        float peak = 0;
        foreach (float v in Host.Audio.Captured) peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    [Fact]
    public void With_three_sources_the_fourth_sound_takes_over_the_first()
    {
        SoundFxController fx = Effects(3);
        AudioSourcePool pool = fx.audioSourcePool!;

        AudioSource[] used = new AudioSource[4];
        // The index points at the source the next sound will use, so it is read before playing.
        // With three sources the order is 0, 1, 2, 0.
        for (int i = 0; i < 4; i++) { used[i] = pool.AsList[pool.currentIndex]; fx.PlayMistakeSound(); }

        Assert.Equal(3, pool.AsList.Count);
        Assert.Same(used[0], used[3]);
        Assert.NotSame(used[0], used[1]);
        // No frame has run and the tones last a second, so all three sources must still be
        // playing.
        Assert.All(pool.AsList, s => Assert.True(s.isPlaying));
        fx.StopAllAudioSources();
        Assert.All(pool.AsList, s => Assert.False(s.isPlaying));
    }

    [Fact]
    public void A_missing_pool_is_logged()
    {
        new GameObject("GameController").AddComponent<SoundFxController>();

        Assert.True(game.Log.Error("Missing AudioSourcePool"));
    }

    [Fact]
    public void In_slow_time_a_cheer_plays_at_six_tenths_pitch()
    {
        SoundFxController fx = Effects(2);
        fx.SetPitchForAllAudioSource(GameModel.SLOWTIME_SPEED);

        fx.PlayCrowdSound();

        AudioSource playing = fx.audioSourcePool!.AsList.First(s => s.isPlaying);
        Assert.Equal(0.6f, playing.pitch, 1e-6f);
        Assert.Equal("Crowd", playing.clip!.name);
    }

    [Fact]
    public void A_click_is_heard_during_the_pause_and_a_mistake_sound_is_not()
    {
        SoundFxController fx = Effects(2);
        AudioUtils utils = AudioUtils.Instance;
        Assert.NotNull(utils.btnClick);
        AudioListener.pause = true;

        fx.PlayMistakeSound();
        // The listener's pause must silence the pool completely. The same number of frames is then
        // measured again with the click.
        Assert.True(PeakOfNextFrames(6) < 1e-6f);
        utils.PlayBtnClickSound();
        Assert.True(PeakOfNextFrames(6) > 1e-3f);
    }

    [Fact]
    public void A_second_click_restarts_the_click_and_one_shots_overlap()
    {
        AudioUtils utils = AudioUtils.Instance;
        AudioClip a = Tone("A"), b = Tone("B");

        utils.PlayFxSound(a);
        utils.PlayFxSound(b);
        Assert.Same(b, utils.audioSourceFx!.clip);
        utils.PlayOneShotFxSound(a);
        utils.PlayOneShotFxSound(a);
        // One tone alone peaks at 0.5, so more than 0.9 is reached only when at least two sound at
        // the same time.
        Assert.True(PeakOfNextFrames(3) > 0.9f);
    }

    [Fact]
    public void There_is_one_interface_sound_player_kept_across_scenes()
    {
        AudioUtils first = AudioUtils.Instance;
        // Loading a scene would normally destroy the player's object. Getting the same instance
        // afterwards shows that it was kept and not made anew.
        Host.LoadScene("CreditsScene");

        Assert.Same(first, AudioUtils.Instance);
        Assert.Equal("AudioUtils", first.gameObject.name);
        Assert.True(first.audioSourceFx!.ignoreListenerPause);
    }
}

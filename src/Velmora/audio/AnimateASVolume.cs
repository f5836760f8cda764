using System.Collections;
using Velmora.Platform;

namespace Velmora.Audio;

/// <summary>Moves one voice's volume to a target over a time of game time, one animation at a time.</summary>
public sealed class AnimateASVolume : Component
{
    bool isAnimate;
    Coroutine? animation;

    public bool IsAnimate => isAnimate;

    /// <summary>Replaces any animation in progress (which stops where it is, without its callback).</summary>
    public void AnimateVolume(AudioSource source, float targetVolume, float time, AnimateASVolumeDelegate? callbackOnEnd)
    {
        StopAnimate();
        if (source is null) return;
        animation = StartCoroutine(Animate(source, targetVolume, time, callbackOnEnd));
    }

    public void StopAnimate()
    {
        if (animation is not null) StopCoroutine(animation);
        animation = null;
        isAnimate = false;
    }

    IEnumerator Animate(AudioSource source, float targetVolume, float time, AnimateASVolumeDelegate? callbackOnEnd)
    {
        isAnimate = true;
        float startVolume = source.volume;
        float t = 0f;
        // A time of zero or less jumps to the target; it must never leave t stuck below 1.
        float step = time > 0f ? 1f / time : float.PositiveInfinity;
        while (true)
        {
            if (!IsAlive(source)) { isAnimate = false; animation = null; yield break; }
            source.volume = startVolume + (targetVolume - startVolume) * t;
            t += Time.deltaTime * step;
            if (t > 1f || float.IsNaN(t)) break;
            yield return null;
        }
        source.volume = targetVolume;
        isAnimate = false;
        animation = null;
        callbackOnEnd?.Invoke();
    }
}

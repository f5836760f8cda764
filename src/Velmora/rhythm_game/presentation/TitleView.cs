using System.Collections;
using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>The level's title over the guitar before play: it strikes in with a flash and its sound.</summary>
public sealed class TitleView : Component
{
    const float STRIKE_TIME = 0.35f;

    public AudioClip? startGameSound;

    protected override void OnEnable() => StartCoroutine(Strike());

    protected override void OnDisable()
    {
        StopAllCoroutines();
        transform.localScale = Vector3.one;
    }

    /// <summary>Animation event: the title's sound.</summary>
    public void PlayLightningSound() => GameUiSounds.PlayOneShot(startGameSound);

    IEnumerator Strike()
    {
        PlayLightningSound();
        float t = 0f;
        while (t < STRIKE_TIME)
        {
            float k = t / STRIKE_TIME;
            float s = 1.4f - 0.4f * k * k;
            transform.localScale = new Vector3(s, s, 1f);
            yield return null;
            t += Time.unscaledDeltaTime;
        }
        transform.localScale = Vector3.one;
    }
}

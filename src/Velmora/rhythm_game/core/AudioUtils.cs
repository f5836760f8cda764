/*
 * Keeps one AudioUtils in a static field and plays interface clips through the single source that
 * its Awake creates. Instance returns the live object or builds one from the template, whose clips
 * BuildTemplate loads; Awake then claims the static field, and a second copy destroys its own
 * object. The Play methods skip a missing clip or source, so a failed load costs only the sound.
 * Existing looks without creating.
 */
using Velmora.Audio;
using Velmora.Platform;

namespace Velmora.GuitarGame;

/// <summary>
/// The rhythm game's interface sounds (clicks, power-ups, the result views) on one source that keeps
/// playing while the game is paused. One for the whole application, made from its template on first use.
/// </summary>
public class AudioUtils : Component, Game.IFxSoundPlayer
{
    public const string TEMPLATE_PATH = "Prefabs/AudioUtils";
    public const string CLIPS_FOLDER = "Audio/GameFx/";

    public AudioClip? btnClick, btnInactiveClick, lightningSound;
    public AudioSource? audioSourceFx;

    static AudioUtils? instance;

    public static AudioUtils Instance
    {
        get
        {
            // A destroyed component can still be referenced here, so a null test alone is not
            // enough; a dead one is replaced below.
            if (instance is not null && IsAlive(instance)) return instance;
            GameObject? template = Resources.Load<GameObject>(TEMPLATE_PATH);
            // Without a template the bare object gets a component with no clips, so the click and
            // lightning methods stay silent.
            GameObject go = template is not null ? Instantiate(template) : new GameObject();
            go.name = "AudioUtils";
            DontDestroyOnLoad(go);
            instance = go.GetComponent<AudioUtils>() ?? go.AddComponent<AudioUtils>();
            return instance;
        }
    }

    public static AudioUtils? Existing => instance is not null && IsAlive(instance) ? instance : null;

    public static GameObject BuildTemplate()
    {
        var go = new GameObject(TEMPLATE_PATH);
        AudioUtils utils = go.AddComponent<AudioUtils>();
        utils.btnClick = Resources.Load<AudioClip>(CLIPS_FOLDER + "BtnClick");
        utils.btnInactiveClick = Resources.Load<AudioClip>(CLIPS_FOLDER + "BtnInactiveClick");
        utils.lightningSound = Resources.Load<AudioClip>(CLIPS_FOLDER + "Lightning");
        return go;
    }

    protected override void Awake()
    {
        if (instance is not null && instance != this && IsAlive(instance))
        {
            // Returning here leaves audioSourceFx null, so this duplicate plays nothing while it
            // waits to be destroyed.
            Destroy(gameObject);
            return;
        }
        instance = this;
        audioSourceFx = gameObject.AddComponent<AudioSource>();
        audioSourceFx.loop = false;
        audioSourceFx.playOnAwake = false;
        audioSourceFx.ignoreListenerPause = true;
        audioSourceFx.outputAudioMixerGroup = AudioManager.Existing?.GetAudioMixerGroup(AudioMixerGroupsNames.Effects);
    }

    protected override void OnDestroy()
    {
        // A discarded duplicate must not clear the reference to the surviving one.
        if (instance == this) instance = null;
    }

    public void PlayFxSound(AudioClip clip)
    {
        if (audioSourceFx is null) return;
        // Swapping the clip on the shared source replaces what it was playing; PlayOneShotFxSound
        // leaves the source's clip alone.
        audioSourceFx.clip = clip;
        audioSourceFx.Play();
    }

    public void PlayOneShotFxSound(AudioClip clip) => audioSourceFx?.PlayOneShot(clip);

    public void PlayBtnClickSound()
    {
        if (btnClick is not null) PlayFxSound(btnClick);
    }

    public void PlayInactiveBtnClickSound()
    {
        if (btnInactiveClick is not null) PlayFxSound(btnInactiveClick);
    }

    public void PlayOneShotLightningSound()
    {
        if (lightningSound is not null) PlayOneShotFxSound(lightningSound);
    }

    public void PlayLightningSound()
    {
        if (lightningSound is not null) PlayFxSound(lightningSound);
    }

    internal static void ResetStatics() => instance = null;
}

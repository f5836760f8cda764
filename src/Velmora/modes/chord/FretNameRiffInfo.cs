using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Guitar;

/// <summary>The name of a note the chord player sounded, shown where it was struck for half a second.</summary>
public sealed class FretNameRiffInfo : Component
{
    public const string OBJECT_NAME = "FretNameInfo";
    public const float SHOW_TIME = 0.5f;

    public TextRenderer? text;
    [NonSerialized] public Transform? cameraMainTransform;
    double hideAt;
    bool showing;

    protected override void Awake()
    {
        gameObject.name = OBJECT_NAME;
        text ??= GetComponentInChildren<TextRenderer>(true);
        cameraMainTransform = Camera.main?.transform;
    }

    public void Init(FretTouchResult fret)
    {
        // A fret without a name blanks the label, so a reused one can't show its previous note.
        if (text is not null) text.text = GuitarSounds.GetFretSoundNameString(fret) ?? "";
    }

    // Timed in Update rather than by a routine so that a strum allocates nothing.
    protected override void OnEnable()
    {
        Transform container = GameManager.Existing is GameManager manager ? manager.SpecialEffectsContainer : transform.parent ?? transform;
        if (container != transform) transform.SetParent(container, true);
        hideAt = Time.time + SHOW_TIME;
        showing = true;
    }

    protected override void OnDisable() => showing = false;

    protected override void Update()
    {
        if (!showing || Time.time < hideAt) return;
        showing = false;
        ObjectPool.Recycle(gameObject);
    }
}

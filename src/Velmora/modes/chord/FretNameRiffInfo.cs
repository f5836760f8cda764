/*
 * Runs one pooled label per enable: Init fills in the note name, OnEnable starts the timed Show
 * coroutine, and Show ends by handing the object back to ObjectPool.
 */
using System.Collections;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Guitar;

/// <summary>The name of a note the chord player sounded, shown where it was struck for half a second.</summary>
public sealed class FretNameRiffInfo : Component
{
    public const string OBJECT_NAME = "FretNameInfo";
    public const float SHOW_TIME = 0.5f;

    static readonly WaitForSeconds showWait = new(SHOW_TIME);

    public TextRenderer? text;
    [NonSerialized] public Transform? cameraMainTransform;
    Coroutine? routine;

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

    protected override void OnEnable() => routine = StartCoroutine(Show());

    protected override void OnDisable()
    {
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }

    IEnumerator Show()
    {
        // With no manager and no parent the container is the transform itself, which the next
        // check keeps from being parented to itself.
        Transform container = GameManager.Existing is GameManager manager ? manager.SpecialEffectsContainer : transform.parent ?? transform;
        if (container != transform) transform.SetParent(container, true);
        yield return showWait;
        // Cleared before recycling, so an OnDisable that this triggers doesn't stop the coroutine
        // it is running in.
        routine = null;
        ObjectPool.Recycle(gameObject);
    }
}

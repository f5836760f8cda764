/*
 * Animates a pooled note label through one coroutine that lives as long as the object is enabled.
 * Enabling starts it and disabling stops it, while Init sets the text and resets the speed for
 * each use. The coroutine moves the label under a shared effects container, hops, waits, then
 * climbs until it is one unit above the view and recycles the object.
 */
using System.Collections;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Guitar;

/// <summary>
/// The name of the note just played, shown at the finger: it hops up a little, pauses, then flies off the
/// top of the view with growing speed and goes back to its pool.
/// </summary>
public sealed class FretNameInfo : Component
{
    public const string OBJECT_NAME = "FretNameInfo";
    public const string EFFECTS_CONTAINER = "SpecialEffectsContainer";
    const float HOP = 0.75f;
    const float HOP_ROOM = 1.33f;
    const float BELOW_TOP = 0.33f;
    const float GONE_ABOVE_TOP = 1f;

    static readonly WaitForSeconds pause = new(0.33f);

    public TextRenderer? text;
    [NonSerialized] public float speed = 1f;
    [NonSerialized] public Vector3 position;
    Transform? cameraMainTransform;
    Camera? cameraMain;
    Coroutine? routine;

    protected override void Awake()
    {
        gameObject.name = OBJECT_NAME;
        text ??= GetComponentInChildren<TextRenderer>(true);
        FindCamera();
    }

    void FindCamera()
    {
        cameraMain = Camera.main;
        cameraMainTransform = cameraMain?.transform;
    }

    public void Init(FretTouchResult fretTouchResult)
    {
        // An unnamed note shows as blank, not as the text of the label's previous use.
        if (text is not null) text.text = GuitarSounds.GetFretSoundNameString(fretTouchResult) ?? "";
        speed = 1f;
    }

    protected override void OnEnable() => routine = StartCoroutine(Rise());

    protected override void OnDisable()
    {
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }

    IEnumerator Rise()
    {
        // Waiting a frame lets the caller place the label after enabling it, before its position
        // is read.
        yield return null;
        transform.SetParent(EffectsContainer(), true);
        // A pooled label can outlive the camera it found in Awake.
        if (cameraMain is null || !IsAlive(cameraMain)) FindCamera();
        // The view's top edge, measured once; later camera movement does not change the target.
        float top = (cameraMainTransform?.position.y ?? 0f) + (cameraMain?.orthographicSize ?? 0f);
        position = transform.position;
        // With top at 5, a label at 3 hops to 3.75; one at 4 has too little room and goes to 4.67.
        if (top - position.y >= HOP_ROOM) position.y += HOP;
        else position.y = top - BELOW_TOP;
        transform.position = position;
        yield return pause;
        while (transform.position.y < top + GONE_ABOVE_TOP)
        {
            float dt = Time.deltaTime;
            // Growth compounds each frame, to roughly 2.7 times the speed after one second.
            speed *= 1f + dt;
            position = transform.position;
            position.y += dt * speed;
            transform.position = position;
            if (position.y >= top + GONE_ABOVE_TOP) break;
            yield return null;
        }
        // Cleared first, so a disable caused by recycling does not stop the coroutine from within
        // itself.
        routine = null;
        ObjectPool.Recycle(gameObject);
    }

    static Transform? container;

    /// <summary>Where short-lived effects of the scene live, made when the scene has none.</summary>
    static Transform EffectsContainer()
    {
        if (GameManager.Existing is GameManager manager) return manager.SpecialEffectsContainer;
        // The static reference can outlast its object, hence the check before reuse.
        if (container is not null && IsAlive(container)) return container;
        GameObject found = GameObject.Find(EFFECTS_CONTAINER) ?? new GameObject(EFFECTS_CONTAINER);
        container = found.transform;
        return container;
    }
}

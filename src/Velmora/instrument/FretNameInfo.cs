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

    const float PAUSE = 0.33f;

    enum Phase { Idle, Shown, Paused, Flying }

    public TextRenderer? text;
    [NonSerialized] public float speed = 1f;
    [NonSerialized] public Vector3 position;
    Transform? cameraMainTransform;
    Camera? cameraMain;
    Phase phase;
    int shownFrame;
    double resumeAt;
    float top;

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

    // The rise runs in Update rather than a routine so that a note played allocates nothing: from the frame
    // after it shows, it hops, pauses, then flies off.
    protected override void OnEnable()
    {
        phase = Phase.Shown;
        shownFrame = Time.frameCount;
    }

    protected override void OnDisable() => phase = Phase.Idle;

    protected override void Update()
    {
        switch (phase)
        {
            case Phase.Shown:
                if (Time.frameCount == shownFrame) return;
                Hop();
                phase = Phase.Paused;
                resumeAt = Time.time + PAUSE;
                return;
            case Phase.Paused:
                if (Time.time < resumeAt) return;
                phase = Phase.Flying;
                Fly();
                return;
            case Phase.Flying:
                Fly();
                return;
        }
    }

    void Hop()
    {
        transform.SetParent(EffectsContainer(), true);
        if (cameraMain is null || !IsAlive(cameraMain)) FindCamera();
        top = (cameraMainTransform?.position.y ?? 0f) + (cameraMain?.orthographicSize ?? 0f);
        position = transform.position;
        if (top - position.y >= HOP_ROOM) position.y += HOP;
        else position.y = top - BELOW_TOP;
        transform.position = position;
    }

    void Fly()
    {
        if (transform.position.y < top + GONE_ABOVE_TOP)
        {
            float dt = Time.deltaTime;
            speed *= 1f + dt;
            position = transform.position;
            position.y += dt * speed;
            transform.position = position;
            if (position.y < top + GONE_ABOVE_TOP) return;
        }
        phase = Phase.Idle;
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

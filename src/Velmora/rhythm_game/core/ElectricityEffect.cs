using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// A lane effect drawn by code: a jagged bolt (a line whose points jump a few times a second) with a glow
/// behind it, played once and fading, or looping while a long note is held. Runs on game time, so it
/// stands still while the game is paused.
/// </summary>
public class ElectricityEffect : Component
{
    const int POINTS = 9;
    const float JUMP_INTERVAL = 0.045f;

    public LineRenderer? bolt;
    public SpriteRenderer? glow;
    public Color color = GameArt.Bolt;
    /// <summary>Seconds a single play lasts; a looping effect runs until stopped.</summary>
    public float duration = 0.22f;
    public bool loop;
    /// <summary>Length of the bolt (upwards from the object) and how far it strays sideways.</summary>
    public float length = 3f;
    public float jitter = 0.35f;
    public float glowSize = 2.2f;

    float age;
    float nextJump;
    bool playing;
    uint rng = 0x9E3779B9u;

    public bool IsPlaying => playing;

    protected override void Awake() => Show(false);

    /// <summary>Starts the effect again from its beginning.</summary>
    public void Play()
    {
        age = 0f;
        nextJump = 0f;
        playing = true;
        Show(true);
        Jump();
        Apply(1f);
    }

    public void Stop()
    {
        playing = false;
        Show(false);
    }

    protected override void Update()
    {
        if (!playing) return;
        float dt = Time.deltaTime;
        age += dt;
        nextJump -= dt;
        if (nextJump <= 0f) Jump();
        if (!loop && age >= duration)
        {
            Stop();
            return;
        }
        Apply(loop ? 0.75f + 0.25f * MathF.Sin(age * 40f) : 1f - age / duration);
    }

    void Show(bool on)
    {
        if (bolt is not null) bolt.enabled = on;
        if (glow is not null) glow.enabled = on;
    }

    void Apply(float strength)
    {
        strength = Mathf.Clamp01(strength);
        if (bolt is not null)
        {
            // A white-hot root at the button, the effect's own colour out along the bolt.
            bolt.startColor = new Color(0.5f + 0.5f * color.r, 0.5f + 0.5f * color.g, 0.5f + 0.5f * color.b, strength);
            bolt.endColor = new Color(color.r, color.g, color.b, 0.45f * strength);
        }
        if (glow is not null)
        {
            glow.color = new Color(color.r, color.g, color.b, 0.8f * strength);
            float s = glowSize * (0.85f + 0.3f * strength);
            glow.transform.localScale = new Vector3(s, s, 1f);
        }
    }

    void Jump()
    {
        nextJump = JUMP_INTERVAL;
        if (bolt is null) return;
        if (bolt.positionCount != POINTS) bolt.positionCount = POINTS;
        for (int i = 0; i < POINTS; i++)
        {
            float t = (float)i / (POINTS - 1);
            // The ends stay put, the middle wanders most.
            float side = i == 0 || i == POINTS - 1 ? 0f : (Next01() - 0.5f) * 2f * jitter * MathF.Sin(t * MathF.PI);
            bolt.SetPosition(i, new Vector3(side, t * length, 0f));
        }
    }

    float Next01()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng & 0xFFFFFF) / 16777216f;
    }
}

namespace Velmora.Platform;

/// <summary>
/// Sparks, glows and bursts: particles born at <see cref="rateOverTime"/> per second (and by <see cref="Emit"/>)
/// within <see cref="shapeRadius"/> of the object, flying at <see cref="startSpeed"/> in a cone of
/// <see cref="spreadAngle"/> degrees around <see cref="direction"/>, pulled by <see cref="gravity"/>, growing
/// from <see cref="startSize"/> to <see cref="endSize"/> and fading from <see cref="startColor"/> to
/// <see cref="endColor"/> over their life. Drawn as the sprite, or as plain dots without one. Runs on game
/// time, or on real time with <see cref="useUnscaledTime"/>. The particle store is made once at
/// <see cref="maxParticles"/>; a steady emitter allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    struct Particle
    {
        public Vector2 position;
        public Vector2 velocity;
        public float age;
        public float life;
    }

    Particle[] particles = Array.Empty<Particle>();
    int alive;
    float emitDebt;
    float playTime;
    bool playing;
    bool controlled;
    uint rng = 0x9E3779B9u;

    public float rateOverTime = 10f;
    public int maxParticles = 200;
    public float startLifetime = 1f;
    public float startSpeed = 1f;
    public float startSize = 0.1f;
    public float endSize = 0.1f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    /// <summary>Direction of flight in degrees (0 = right, 90 = up) in the object's frame.</summary>
    public float direction = 90f;
    public float spreadAngle = 30f;
    public float shapeRadius;
    /// <summary>When not zero, particles are born anywhere in a box of this size around the object instead of a disc.</summary>
    public Vector2 shapeBox;
    public Vector2 gravity;
    /// <summary>Particles stay where they were born when the object moves (world) or move with it (local).</summary>
    public bool simulateInWorldSpace = true;
    public bool useUnscaledTime;
    public bool loop = true;
    /// <summary>Seconds one cycle lasts; a non-looping emitter stops emitting after it.</summary>
    public float duration = 5f;
    public bool playOnAwake = true;
    public Sprite? sprite;

    public bool isPlaying => playing;
    public int particleCount => alive;

    /// <summary>True while emitting or while particles remain; with children, also when any child emitter is.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (playing || alive > 0) return true;
        if (!withChildren) return false;
        Transform t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            ParticleEmitter? child = t.GetChild(i).gameObject.GetComponentInChildren<ParticleEmitter>();
            if (child is not null && child != this && child.IsAlive(true)) return true;
        }
        return false;
    }

    public void Play()
    {
        EnsureStore();
        controlled = true;
        playing = true;
        playTime = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() { controlled = true; playing = false; }

    public void Clear() => alive = 0;

    /// <summary>Emits a number of particles at once.</summary>
    public void Emit(int count)
    {
        EnsureStore();
        Vector2 origin = simulateInWorldSpace ? (Vector2)transform.position : Vector2.zero;
        float baseAngle = direction + (simulateInWorldSpace ? transform.eulerAngles.z : 0);
        for (int i = 0; i < count && alive < particles.Length; i++)
        {
            ref Particle p = ref particles[alive++];
            float a = (baseAngle + (Next01() - 0.5f) * spreadAngle) * Mathf.Deg2Rad;
            if (shapeBox.x != 0 || shapeBox.y != 0)
            {
                p.position = origin + new Vector2((Next01() - 0.5f) * shapeBox.x, (Next01() - 0.5f) * shapeBox.y);
            }
            else
            {
                float r = shapeRadius * MathF.Sqrt(Next01());
                float ra = Next01() * MathF.PI * 2f;
                p.position = origin + new Vector2(MathF.Cos(ra) * r, MathF.Sin(ra) * r);
            }
            p.velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * startSpeed;
            p.age = 0;
            p.life = MathF.Max(1e-3f, startLifetime);
        }
    }

    /// <summary>Seeds the emitter's own random numbers (the game's random stream is left alone).</summary>
    public void Seed(uint seed) => rng = seed == 0 ? 1u : seed;

    void EnsureStore()
    {
        int n = Math.Max(1, maxParticles);
        if (particles.Length != n)
        {
            Array.Resize(ref particles, n);
            if (alive > n) alive = n;
        }
    }

    float Next01()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng & 0xFFFFFF) / 16777216f;
    }

    // At Start rather than Awake, so a scene may switch it off (or play or stop it) right after adding it.
    protected override void Start()
    {
        if (playOnAwake && !controlled) Play();
    }

    protected override void Update()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (dt <= 0) return;
        Simulate(dt);
    }

    /// <summary>Advances the particles by a time step (the frame does this itself).</summary>
    public void Simulate(float dt)
    {
        for (int i = alive - 1; i >= 0; i--)
        {
            ref Particle p = ref particles[i];
            p.age += dt;
            if (p.age >= p.life) { particles[i] = particles[--alive]; continue; }
            p.velocity = p.velocity + gravity * dt;
            p.position = p.position + p.velocity * dt;
        }
        if (!playing) return;
        playTime += dt;
        emitDebt += rateOverTime * dt;
        int count = (int)emitDebt;
        emitDebt -= count;
        if (count > 0) Emit(count);
        if (!loop && playTime >= duration) playing = false;
    }

    protected internal override void Draw(in RenderContext ctx)
    {
        if (alive == 0) return;
        int key = ctx.SortKeyOf(this);
        Matrix2D m = simulateInWorldSpace ? Matrix2D.identity : transform.localToWorldMatrix;
        float z = transform.position.z;
        if (!ctx.InFront(z)) return;
        float ppu = ctx.PixelsPerUnit(z);
        Texture2D? texture = sprite?.texture;
        Rect uv = sprite?.uv ?? new Rect(0, 0, 1, 1);
        for (int i = 0; i < alive; i++)
        {
            ref Particle p = ref particles[i];
            float t = p.age / p.life;
            Color c = Color.Lerp(startColor, endColor, t);
            if (c.a <= 0) continue;
            float half = Mathf.Lerp(startSize, endSize, t) * 0.5f * ppu;
            Vector2 at = ctx.ToPixels(m.MultiplyPoint(p.position), z);
            if (texture is null) { ctx.list.AddCircle(key, at, half, c); continue; }
            ctx.list.AddQuad(key, new Vector2(at.x - half, at.y - half), new Vector2(at.x + half, at.y - half),
                new Vector2(at.x + half, at.y + half), new Vector2(at.x - half, at.y + half), c, texture, uv);
        }
    }
}

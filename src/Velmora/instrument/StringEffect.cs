using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>A small spark of particles that runs along a struck string towards the edge of the view.</summary>
public sealed class StringEffect : Component
{
    const float SPARK_DEPTH = -7f;
    const float TOUCH_RATE = 70f;
    const float RUN_RATE = 150f;
    const float START_SPEED = 0.33f;
    const float SPEED_GROWTH = 1.2f;
    const float ARRIVED = 0.1f;

    const float STEP_TIME = 0.1f;
    const float RIFF_TIME = 0.5f;

    public ParticleEmitter? particleSystem;
    public Vector3 position;
    public GuitarString? guitarString;
    [NonSerialized] public bool isRunning;
    public float speed;
    double stepAt;
    double stopAt = -1;

    protected override void Awake()
    {
        particleSystem ??= GetComponentInChildren<ParticleEmitter>(true);
        guitarString ??= transform.parent?.gameObject.GetComponent<GuitarString>();
    }

    static bool Allowed => FxSettingsManager.FxLevel is FxSettingsManager.FxLevels.AllOn or FxSettingsManager.FxLevels.GuitarOn;

    public void Touch(int pointIndex)
    {
        if (!Place(pointIndex) || isRunning) return;
        isRunning = true;
        speed = START_SPEED;
        if (Arrived()) Finish();
        else stepAt = Time.time + STEP_TIME;
    }

    public void TouchRiff(int pointIndex)
    {
        if (!Place(pointIndex)) return;
        isRunning = false;
        stopAt = Time.time + RIFF_TIME;
    }

    bool Place(int pointIndex)
    {
        if (!Allowed || guitarString is null || !isActiveAndEnabled) return false;
        List<Vector3> points = guitarString.Points;
        if (pointIndex < 0 || pointIndex >= points.Count) return false;
        Vector3 p = points[pointIndex];
        transform.position = new Vector3(p.x, p.y, SPARK_DEPTH);
        if (particleSystem is not null)
        {
            particleSystem.rateOverTime = TOUCH_RATE;
            particleSystem.Play();
        }
        return true;
    }

    // The run is timed in Update rather than by a routine so that a strike allocates nothing: every tenth of
    // a second the spark moves on towards the string's visible end, faster each time, until it is there.
    protected override void Update()
    {
        if (isRunning && Time.time >= stepAt)
        {
            if (particleSystem is not null) particleSystem.rateOverTime = RUN_RATE;
            speed *= SPEED_GROWTH;
            Vector3 here = transform.position;
            transform.position = new Vector3(Mathf.MoveTowards(here.x, position.x, speed), Mathf.MoveTowards(here.y, position.y, speed), SPARK_DEPTH);
            if (Arrived()) Finish();
            else stepAt = Time.time + STEP_TIME;
        }
        if (stopAt >= 0 && Time.time >= stopAt)
        {
            stopAt = -1;
            particleSystem?.Stop();
        }
    }

    /// <summary>Aims at the string's last visible point; true when the spark is there (or has no string).</summary>
    bool Arrived()
    {
        if (guitarString is null) return true;
        List<Vector3> points = guitarString.Points;
        int last = Math.Min(guitarString.lastVisibleMovingPointIndex(), points.Count - 1);
        position = points[last];
        return MathF.Abs(transform.position.x - position.x) <= ARRIVED;
    }

    void Finish()
    {
        particleSystem?.Stop();
        isRunning = false;
    }

    protected override void OnDisable()
    {
        isRunning = false;
        stopAt = -1;
    }
}

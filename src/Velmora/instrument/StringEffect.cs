/*
 * Moves a particle emitter to a point of a guitar string and, for a plain touch, sends it along
 * the string in steps. Touch and TouchRiff both go through Place, which checks the effect setting
 * and the point index before moving and starting the emitter. Touch then starts Run, with
 * isRunning keeping it to one run at a time; TouchRiff ends any run and lets the sparks stop in
 * place after half a second.
 */
using System.Collections;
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

    static readonly WaitForSeconds stepWait = new(0.1f);
    static readonly WaitForSeconds riffWait = new(0.5f);

    public ParticleEmitter? particleSystem;
    public Vector3 position;
    public GuitarString? guitarString;
    [NonSerialized] public bool isRunning;
    public float speed;

    protected override void Awake()
    {
        particleSystem ??= GetComponentInChildren<ParticleEmitter>(true);
        guitarString ??= transform.parent?.gameObject.GetComponent<GuitarString>();
    }

    static bool Allowed => FxSettingsManager.FxLevel is FxSettingsManager.FxLevels.AllOn or FxSettingsManager.FxLevels.GuitarOn;

    public void Touch(int pointIndex)
    {
        // Place comes first, so a touch during a run still moves the spark; the running routine
        // carries on from there at the speed it has reached.
        if (!Place(pointIndex) || isRunning) return;
        isRunning = true;
        StartCoroutine(Run());
    }

    public void TouchRiff(int pointIndex)
    {
        if (!Place(pointIndex)) return;
        StopAllCoroutines();
        // The stopped Run never reaches its own reset, so without this line Touch would start no
        // further run.
        isRunning = false;
        StartCoroutine(StopLater());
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

    IEnumerator Run()
    {
        speed = START_SPEED;
        while (guitarString is not null)
        {
            List<Vector3> points = guitarString.Points;
            int last = Math.Min(guitarString.lastVisibleMovingPointIndex(), points.Count - 1);
            position = points[last];
            Vector3 here = transform.position;
            if (MathF.Abs(here.x - position.x) <= ARRIVED) break;
            yield return stepWait;
            if (particleSystem is not null) particleSystem.rateOverTime = RUN_RATE;
            speed *= SPEED_GROWTH;
            here = transform.position;
            // Speed is the distance per step and grows before each move: 0.33 becomes 0.396, then
            // about 0.475. MoveTowards cannot overshoot the end point.
            transform.position = new Vector3(Mathf.MoveTowards(here.x, position.x, speed), Mathf.MoveTowards(here.y, position.y, speed), SPARK_DEPTH);
        }
        particleSystem?.Stop();
        isRunning = false;
    }

    IEnumerator StopLater()
    {
        yield return riffWait;
        particleSystem?.Stop();
    }

    protected override void OnDisable() => isRunning = false;
}

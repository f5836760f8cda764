/*
 * Moves a transform to random offsets around the position it had in Awake, through one coroutine
 * at a time. Shake stores the values and starts the routine, which uses them up step by step;
 * CancelShake and the routine's end both put the object back. Each position is set from startPos,
 * not from the last one, so the offsets do not add up.
 */
using System.Collections;
using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>Shakes its object about its resting place, less with every step, on game time.</summary>
public sealed class ObjectShaker : Component, ICameraShake
{
    const float STEP_TIME = 0.05f;
    const float TIME_PER_STEP = 0.02f;

    Vector3 startPos;
    float shakeTime;
    float shakeAmount;
    float decreaseFactor;
    readonly WaitForSeconds wait = new(STEP_TIME);
    Coroutine? routine;

    public Vector3 StartPos => startPos;
    public bool IsShaking => routine is not null;

    protected override void Awake() => startPos = transform.localPosition;

    /// <summary>Starts a shake from these values; a running shake is replaced.</summary>
    public void Shake(float shakeTime, float shakeAmount, float decreaseFactor)
    {
        this.shakeTime = shakeTime;
        this.shakeAmount = shakeAmount;
        this.decreaseFactor = decreaseFactor;
        if (routine is not null) StopCoroutine(routine);
        routine = null;
        if (!gameObject.activeInHierarchy) return;
        routine = StartCoroutine(ShakeRoutine());
    }

    public void CancelShake()
    {
        if (routine is not null) StopCoroutine(routine);
        routine = null;
        transform.localPosition = startPos;
    }

    /// <summary>
    /// Disabling in mid-shake would otherwise leave the object at its last offset.
    /// </summary>
    protected override void OnDisable() => CancelShake();

    IEnumerator ShakeRoutine()
    {
        while (shakeTime > 0f)
        {
            transform.localPosition = startPos + InsideUnitSphere() * shakeAmount;
            // Each step waits 0.05 s but takes only 0.02 off shakeTime, so a shakeTime of 0.2 runs
            // for about ten steps, or half a second.
            shakeTime -= TIME_PER_STEP;
            shakeAmount -= decreaseFactor;
            yield return wait;
        }
        transform.localPosition = startPos;
        routine = null;
    }

    static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            // Draws from the cube until a point falls in the sphere: (0.9, 0.9, 0) sums to 1.62
            // and is drawn again, (0.5, 0.5, 0.5) sums to 0.75 and is kept.
            var p = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
            if (p.x * p.x + p.y * p.y + p.z * p.z <= 1f) return p;
        }
    }
}

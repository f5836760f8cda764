/*
 * Keeps a time-sorted copy of the keys and evaluates it as cubic Hermite segments. The
 * constructor, the keys setter and AddKey (through that setter) clone and sort, because Evaluate
 * relies on ascending times. The keys getter returns a clone too, so replacing an element there
 * has no effect until the array is assigned back.
 */
namespace Velmora.Platform;

/// <summary>
/// A value over time through keyframes, cubic between keys with their tangents (zero tangents ease in and
/// out; <see cref="Linear"/> makes straight segments). Before the first key and after the last the end values hold.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] keyList;

    public AnimationCurve(params Keyframe[] keys)
    {
        keyList = (Keyframe[])keys.Clone();
        Array.Sort(keyList, static (a, b) => a.time.CompareTo(b.time));
    }

    public Keyframe[] keys
    {
        get => (Keyframe[])keyList.Clone();
        set { keyList = (Keyframe[])value.Clone(); Array.Sort(keyList, static (a, b) => a.time.CompareTo(b.time)); }
    }

    public int length => keyList.Length;
    public Keyframe this[int index] => keyList[index];

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Giving both facing tangents the chord's slope turns the cubic into a line: (0, 0) to (2,
        // 10) has slope 5 and yields 5 at time 1.
        float slope = timeEnd == timeStart ? 0 : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public void AddKey(float time, float value) => keys = [.. keyList, new Keyframe(time, value)];

    public float Evaluate(float time)
    {
        Keyframe[] k = keyList;
        if (k.Length == 0) return 0;
        if (time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        // The checks above place time strictly between the first and last keys, so the scan stops
        // inside the array.
        int i = 1;
        while (k[i].time < time) i++;
        Keyframe a = k[i - 1], b = k[i];
        float dt = b.time - a.time;
        if (dt <= 0) return b.value;
        float t = (time - a.time) / dt, t2 = t * t, t3 = t2 * t;
        // Tangents are value per unit of time, hence the factor dt below. With zero tangents, 0 to
        // 10 over one second gives about 1.56 at 0.25.
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}

namespace Holdout.Runtime;

/// <summary>One key of a curve: a value at a time and the slopes that leave and enter it.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    /// <summary>Slope arriving at this key from the left.</summary>
    public float inTangent;
    /// <summary>Slope leaving this key to the right.</summary>
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }

    public override readonly string ToString() => $"({time}, {value}, in {inTangent}, out {outTangent})";
}

/// <summary>
/// A value over time, authored as keys joined by cubic Hermite segments. Before the first key and after the
/// last one the curve holds the end values. An infinite tangent on either side of a segment makes it a step.
/// </summary>
public sealed class AnimationCurve
{
    // Kept sorted by time so that evaluation is a binary search without allocation.
    private Keyframe[] keyList = Array.Empty<Keyframe>();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    /// <summary>A copy of the keys in time order; assigning sorts a copy of the given ones.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])keyList.Clone();
        set
        {
            var copy = value == null ? Array.Empty<Keyframe>() : (Keyframe[])value.Clone();
            // Stable, so keys with equal times keep their authored order (a step at that time).
            var sorted = copy.Select((k, i) => (k, i)).OrderBy(p => p.k.time).ThenBy(p => p.i).Select(p => p.k).ToArray();
            keyList = sorted;
        }
    }

    public int length => keyList.Length;

    public Keyframe this[int index] => keyList[index];

    /// <summary>Adds a key with flat tangents and returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key in time order (after any keys at the same time) and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int at = keyList.Length;
        while (at > 0 && keyList[at - 1].time > key.time) at--;
        var next = new Keyframe[keyList.Length + 1];
        Array.Copy(keyList, 0, next, 0, at);
        next[at] = key;
        Array.Copy(keyList, at, next, at + 1, keyList.Length - at);
        keyList = next;
        return at;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)keyList.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var next = new Keyframe[keyList.Length - 1];
        Array.Copy(keyList, 0, next, 0, index);
        Array.Copy(keyList, index + 1, next, index, keyList.Length - index - 1);
        keyList = next;
    }

    /// <summary>The value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var k = keyList;
        int n = k.Length;
        if (n == 0) return 0f;
        if (float.IsNaN(time) || time <= k[0].time) return k[0].value;
        if (time >= k[n - 1].time) return k[n - 1].value;

        // The last key at or before the time starts the segment.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[hi];
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;

        float s = (time - a.time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }

    /// <summary>A straight line between two points, held flat outside them.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return Constant(timeStart, timeEnd, valueEnd);
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Starts and ends with zero slope: slow, fast, slow.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return Constant(timeStart, timeEnd, valueEnd);
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}

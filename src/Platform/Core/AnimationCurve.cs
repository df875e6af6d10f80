using System.Text.Json.Serialization;

namespace Platform.Core;

/// <summary>A curve of float values over time: cubic Hermite between keys, end values held outside them.</summary>
[Serializable]
public class AnimationCurve
{
    // Always sorted by time; edits go through the methods below so Evaluate can binary-search.
    Keyframe[] _keys;

    /// <summary>An empty curve (evaluates to 0).</summary>
    public AnimationCurve()
    {
        _keys = [];
    }

    /// <summary>A curve through the given keys (sorted by time).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = SortedCopy(keys);
    }

    /// <summary>A copy of the keys in time order; setting replaces them all (sorted by time).</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = SortedCopy(value ?? []);
    }

    /// <summary>How many keys the curve has.</summary>
    [JsonIgnore]
    public int length => _keys.Length;

    /// <summary>The key at index, in time order.</summary>
    public Keyframe this[int index] => _keys[index];

    static Keyframe[] SortedCopy(Keyframe[] keys)
    {
        var copy = (Keyframe[])keys.Clone();
        // Insertion sort: stable, allocation-free, and curves have few keys.
        for (int i = 1; i < copy.Length; i++)
        {
            Keyframe k = copy[i];
            int j = i - 1;
            while (j >= 0 && copy[j].time > k.time)
            {
                copy[j + 1] = copy[j];
                j--;
            }
            copy[j + 1] = k;
        }
        return copy;
    }

    /// <summary>The curve's value at time t; allocation-free.</summary>
    public float Evaluate(float time)
    {
        Keyframe[] keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].time) return keys[0].value;
        if (time >= keys[n - 1].time) return keys[n - 1].value;

        // The segment keys[lo]..keys[lo + 1] that holds time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid;
            else hi = mid;
        }
        return EvaluateSegment(in keys[lo], in keys[lo + 1], time);
    }

    static float EvaluateSegment(in Keyframe k0, in Keyframe k1, float time)
    {
        float dt = k1.time - k0.time;
        if (!(dt > 0f)) return k0.value;
        float m0 = k0.outTangent;
        float m1 = k1.inTangent;
        if (!float.IsFinite(m0) || !float.IsFinite(m1)) return k0.value;

        float u = (time - k0.time) / dt;
        float u2 = u * u;
        float u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        // Tangents are slopes per unit of time; Hermite on 0..1 wants them per segment.
        return h00 * k0.value + h10 * m0 * dt + h01 * k1.value + h11 * m1 * dt;
    }

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key in time order; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int index = InsertionIndex(_keys, key.time, -1);
        if (index < 0) return -1;
        var grown = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, 0, grown, 0, index);
        grown[index] = key;
        Array.Copy(_keys, index, grown, index + 1, _keys.Length - index);
        _keys = grown;
        return index;
    }

    // Where a key at time would go, ignoring the key at skip; -1 when another key already has that time.
    static int InsertionIndex(Keyframe[] keys, float time, int skip)
    {
        int index = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            if (i == skip) continue;
            if (keys[i].time == time) return -1;
            if (keys[i].time < time) index++;
        }
        return index;
    }

    /// <summary>Replaces the key at index and re-sorts; returns its new index. If another key has the new time, the old time is kept.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        if ((uint)index >= (uint)_keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        if (InsertionIndex(_keys, key.time, index) < 0) key.time = _keys[index].time;
        RemoveKey(index);
        return AddKey(key);
    }

    /// <summary>Removes the key at index.</summary>
    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var shrunk = new Keyframe[_keys.Length - 1];
        Array.Copy(_keys, 0, shrunk, 0, index);
        Array.Copy(_keys, index + 1, shrunk, index, _keys.Length - index - 1);
        _keys = shrunk;
    }

    /// <summary>Sets both tangents of a key to a blend of the slopes to its neighbours: weight 0 averages them, -1 takes the left one, 1 the right one.</summary>
    public void SmoothTangents(int index, float weight)
    {
        if ((uint)index >= (uint)_keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        ref Keyframe key = ref _keys[index];
        bool hasLeft = index > 0;
        bool hasRight = index < _keys.Length - 1;
        float left = hasLeft ? Slope(_keys[index - 1], key) : 0f;
        float right = hasRight ? Slope(key, _keys[index + 1]) : 0f;
        float tangent;
        if (hasLeft && hasRight)
        {
            float w = Math.Clamp(weight, -1f, 1f);
            tangent = 0.5f * (1f - w) * left + 0.5f * (1f + w) * right;
        }
        else tangent = hasLeft ? left : right;
        key.inTangent = tangent;
        key.outTangent = tangent;
    }

    static float Slope(in Keyframe a, in Keyframe b) => (b.value - a.value) / (b.time - a.time);

    /// <summary>A deep copy.</summary>
    public AnimationCurve Clone() => new() { _keys = (Keyframe[])_keys.Clone() };

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd); one key if the times are equal.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-shaped ease from (timeStart, valueStart) to (timeEnd, valueEnd) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>A flat curve of value between timeStart and timeEnd.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, value));
        return new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
    }
}

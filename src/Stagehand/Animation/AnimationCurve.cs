using Stagehand.Core;

namespace Stagehand.Animation;

/// <summary>
/// A value over time, given by keys joined with cubic Hermite segments shaped by the keys' tangents. Before the
/// first key the curve holds the first value, after the last key the last value. Authored inline as
/// <c>{"Keys": [{"Time": 0, "Value": 0, "OutTangent": 1}, ...]}</c>; evaluation never allocates.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys = [];

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        Keys = keys;
    }

    /// <summary>A copy of the keys in time order. Setting sorts a copy of the given keys by time.</summary>
    [SerializeField]
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            var copy = (Keyframe[])(value ?? []).Clone();
            // Stable, so keys authored at the same time keep their order (a jump at that time).
            _keys = [.. copy.OrderBy(static k => k.Time)];
        }
    }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Time of the first key (0 without keys).</summary>
    public float StartTime => _keys.Length == 0 ? 0f : _keys[0].Time;

    /// <summary>Time of the last key (0 without keys).</summary>
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var curve = new AnimationCurve(new Keyframe(t0, v0), new Keyframe(t1, v1));
        curve.SetLinearTangents();
        return curve;
    }

    /// <summary>The same value from t0 to t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>From (t0, v0) to (t1, v1), leaving and arriving flat.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Adds a key, keeping the keys in time order; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int index = 0;
        while (index < _keys.Length && _keys[index].Time <= key.Time)
        {
            index++;
        }
        var keys = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, keys, index);
        keys[index] = key;
        Array.Copy(_keys, index, keys, index + 1, _keys.Length - index);
        _keys = keys;
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Gives every key the slopes of its neighbouring segments, so the curve is a polyline.</summary>
    public void SetLinearTangents()
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            float before = i > 0 ? Slope(i - 1) : (i + 1 < _keys.Length ? Slope(i) : 0f);
            float after = i + 1 < _keys.Length ? Slope(i) : before;
            _keys[i].InTangent = before;
            _keys[i].OutTangent = after;
        }
    }

    /// <summary>
    /// Smooth tangents through the keys: each follows the line between its neighbours, except at the ends and at
    /// a key that is a peak or a dip, which are flat so the curve never swings past an authored value.
    /// </summary>
    public void SetSmoothTangents()
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            float tangent = 0f;
            if (i > 0 && i + 1 < _keys.Length)
            {
                float rise = _keys[i].Value - _keys[i - 1].Value;
                float next = _keys[i + 1].Value - _keys[i].Value;
                float span = _keys[i + 1].Time - _keys[i - 1].Time;
                if (rise * next > 0f && span > 0f)
                {
                    tangent = (_keys[i + 1].Value - _keys[i - 1].Value) / span;
                }
            }
            _keys[i].InTangent = tangent;
            _keys[i].OutTangent = tangent;
        }
    }

    /// <summary>Holds each key's value until the next key.</summary>
    public void SetConstantTangents()
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            _keys[i].InTangent = float.PositiveInfinity;
            _keys[i].OutTangent = float.PositiveInfinity;
        }
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        int count = keys.Length;
        if (count == 0)
        {
            return 0f;
        }
        if (count == 1 || float.IsNaN(time) || time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        if (time >= keys[count - 1].Time)
        {
            return keys[count - 1].Value;
        }

        // The segment [lo, lo + 1] with keys[lo].Time <= time < keys[lo + 1].Time.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[lo + 1];
        float dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }
        float s = (time - a.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * a.OutTangent * dt + h01 * b.Value + h11 * b.InTangent * dt;
    }

    private float Slope(int segment)
    {
        float dt = _keys[segment + 1].Time - _keys[segment].Time;
        return dt > 0f ? (_keys[segment + 1].Value - _keys[segment].Value) / dt : 0f;
    }
}

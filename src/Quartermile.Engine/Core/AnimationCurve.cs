namespace Quartermile.Engine.Core;

/// <summary>A float curve through keys, evaluated as cubic Hermite segments; values past the ends are held.</summary>
public sealed class AnimationCurve : IDeepCopyable
{
    private Keyframe[] _keys;

    /// <summary>An empty curve (evaluates to 0).</summary>
    public AnimationCurve() => _keys = [];

    /// <summary>A curve through the given keys (sorted by time).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (x, y) => x.time.CompareTo(y.time));
    }

    /// <summary>A copy of the keys; assigning replaces them.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = (Keyframe[])value.Clone();
            Array.Sort(_keys, static (x, y) => x.time.CompareTo(y.time));
        }
    }

    /// <summary>Number of keys.</summary>
    public int length => _keys.Length;

    /// <summary>Key by index.</summary>
    public Keyframe this[int index] => _keys[index];

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    /// <summary>Adds a key with smooth tangents; returns its index, or −1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value)
    {
        for (int i = 0; i < _keys.Length; i++)
            if (_keys[i].time == time) return -1;
        int index = InsertSorted(new Keyframe(time, value));
        SmoothAround(index);
        return index;
    }

    /// <summary>Adds a key as given; returns its index, or −1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        for (int i = 0; i < _keys.Length; i++)
            if (_keys[i].time == key.time) return -1;
        return InsertSorted(key);
    }

    /// <summary>Replaces a key; returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        return InsertSorted(key);
    }

    /// <summary>Removes a key.</summary>
    public void RemoveKey(int index)
    {
        var list = new List<Keyframe>(_keys);
        list.RemoveAt(index);
        _keys = list.ToArray();
    }

    /// <summary>Sets a key's tangents to the smooth slope through its neighbours (weight 0 = that slope).</summary>
    public void SmoothTangents(int index, float weight)
    {
        float slope = SmoothSlope(index);
        _keys[index].inTangent = slope;
        _keys[index].outTangent = slope;
    }

    private int InsertSorted(Keyframe key)
    {
        int index = 0;
        while (index < _keys.Length && _keys[index].time < key.time) index++;
        var list = new List<Keyframe>(_keys);
        list.Insert(index, key);
        _keys = list.ToArray();
        return index;
    }

    private void SmoothAround(int index)
    {
        for (int i = Math.Max(0, index - 1); i <= Math.Min(_keys.Length - 1, index + 1); i++)
        {
            float slope = SmoothSlope(i);
            _keys[i].inTangent = slope;
            _keys[i].outTangent = slope;
        }
    }

    private float SmoothSlope(int i)
    {
        int n = _keys.Length;
        if (n < 2) return 0f;
        if (i == 0) return Slope(_keys[0], _keys[1]);
        if (i == n - 1) return Slope(_keys[n - 2], _keys[n - 1]);
        return Slope(_keys[i - 1], _keys[i + 1]);
    }

    private static float Slope(Keyframe a, Keyframe b) => b.time == a.time ? 0f : (b.value - a.value) / (b.time - a.time);

    /// <summary>The curve's value at time t; before the first key and after the last, their values.</summary>
    public float Evaluate(float t)
    {
        var k = _keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (t <= k[0].time) return k[0].value;
        if (t >= k[n - 1].time) return k[n - 1].value;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <inheritdoc />
    public object DeepCopy() => new AnimationCurve(_keys);
}

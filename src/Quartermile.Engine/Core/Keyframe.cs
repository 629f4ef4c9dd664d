namespace Quartermile.Engine.Core;

/// <summary>One key of a float curve: a time, a value and the slopes into and out of it.</summary>
public struct Keyframe
{
    /// <summary>Key time.</summary>
    public float time;
    /// <summary>Key value.</summary>
    public float value;
    /// <summary>Slope arriving at the key.</summary>
    public float inTangent;
    /// <summary>Slope leaving the key.</summary>
    public float outTangent;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    /// <summary>A key with given tangents.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

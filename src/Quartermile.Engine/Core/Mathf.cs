namespace Quartermile.Engine.Core;

/// <summary>Float maths in the forms game scripts use.</summary>
public static class Mathf
{
    /// <summary>π.</summary>
    public const float PI = MathF.PI;
    /// <summary>Degrees to radians.</summary>
    public const float Deg2Rad = MathF.PI / 180f;
    /// <summary>Radians to degrees.</summary>
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>Positive infinity.</summary>
    public const float Infinity = float.PositiveInfinity;
    /// <summary>Negative infinity.</summary>
    public const float NegativeInfinity = float.NegativeInfinity;
    /// <summary>The smallest positive float.</summary>
    public const float Epsilon = float.Epsilon;

    /// <summary>lo if x &lt; lo, else hi if x &gt; hi, else x (the lower bound is tested first).</summary>
    public static float Clamp(float x, float lo, float hi) => x < lo ? lo : x > hi ? hi : x;

    /// <summary>Integer clamp, lower bound first.</summary>
    public static int Clamp(int x, int lo, int hi) => x < lo ? lo : x > hi ? hi : x;

    /// <summary>Clamp to 0..1.</summary>
    public static float Clamp01(float x) => Clamp(x, 0f, 1f);

    /// <summary>a + (b − a)·t with t clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>a + (b − a)·t.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where v lies between a and b, clamped to 0..1.</summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>Moves current towards target by at most maxDelta.</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Absolute value.</summary>
    public static float Abs(float x) => MathF.Abs(x);
    /// <summary>Absolute value.</summary>
    public static int Abs(int x) => Math.Abs(x);
    /// <summary>1 for zero and positive values, −1 for negative.</summary>
    public static float Sign(float x) => x >= 0f ? 1f : -1f;
    /// <summary>Smaller of two.</summary>
    public static float Min(float a, float b) => a < b ? a : b;
    /// <summary>Larger of two.</summary>
    public static float Max(float a, float b) => a > b ? a : b;
    /// <summary>Smaller of two.</summary>
    public static int Min(int a, int b) => a < b ? a : b;
    /// <summary>Larger of two.</summary>
    public static int Max(int a, int b) => a > b ? a : b;
    /// <summary>Square root.</summary>
    public static float Sqrt(float x) => MathF.Sqrt(x);
    /// <summary>Sine (radians).</summary>
    public static float Sin(float x) => MathF.Sin(x);
    /// <summary>Cosine (radians).</summary>
    public static float Cos(float x) => MathF.Cos(x);
    /// <summary>Tangent (radians).</summary>
    public static float Tan(float x) => MathF.Tan(x);
    /// <summary>Arc tangent of y/x (radians).</summary>
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    /// <summary>Arc sine (radians).</summary>
    public static float Asin(float x) => MathF.Asin(x);
    /// <summary>Arc cosine (radians).</summary>
    public static float Acos(float x) => MathF.Acos(x);
    /// <summary>Power.</summary>
    public static float Pow(float x, float p) => MathF.Pow(x, p);
    /// <summary>e^x.</summary>
    public static float Exp(float x) => MathF.Exp(x);
    /// <summary>Natural logarithm.</summary>
    public static float Log(float x) => MathF.Log(x);
    /// <summary>Rounds to the nearest whole value (halves to even).</summary>
    public static float Round(float x) => MathF.Round(x);
    /// <summary>Rounds to the nearest integer (halves to even).</summary>
    public static int RoundToInt(float x) => (int)MathF.Round(x);
    /// <summary>Largest integer not above x.</summary>
    public static int FloorToInt(float x) => (int)MathF.Floor(x);
    /// <summary>Smallest integer not below x.</summary>
    public static int CeilToInt(float x) => (int)MathF.Ceiling(x);
    /// <summary>Floor.</summary>
    public static float Floor(float x) => MathF.Floor(x);
    /// <summary>Ceiling.</summary>
    public static float Ceil(float x) => MathF.Ceiling(x);

    /// <summary>True when two floats are equal within a relative tolerance.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-30f);

    /// <summary>t wrapped into 0..length.</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>t bouncing between 0 and length.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Hermite smoothing between edges.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>Critically damped approach of current to target.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    /// <summary>SmoothDamp with no speed limit, over the frame's delta time.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.deltaTime);

    /// <summary>Shortest difference between two angles in degrees.</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Lerp between angles in degrees, the short way round.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
}

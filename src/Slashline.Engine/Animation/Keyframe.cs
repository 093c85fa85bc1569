namespace Slashline.Engine.Animation;

/// <summary>
/// One designer key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value
/// per second) with which the curve arrives at the key and leaves it.
/// </summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public override readonly string ToString() => $"Key({Time:0.###}: {Value:0.###})";
}

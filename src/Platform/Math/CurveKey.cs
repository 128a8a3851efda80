namespace Platform;

/// <summary>
/// One key of a <see cref="Curve"/>: the value at a time and the slopes (value per unit of time)
/// arriving at and leaving the key. An infinite slope on either side of a segment holds the
/// left key's value until the next key (a step).
/// </summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent, float OutTangent)
{
    /// <summary>A flat key: both slopes zero.</summary>
    public CurveKey(float time, float value) : this(time, value, 0f, 0f) { }
}

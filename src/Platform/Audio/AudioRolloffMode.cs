namespace Platform;

/// <summary>How a 3D sound fades with distance between its minimum and maximum distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Like real sound: loudness falls as minimum distance over distance.</summary>
    Logarithmic,

    /// <summary>Straight from full at the minimum distance to silent at the maximum.</summary>
    Linear,
}

namespace Platform;

/// <summary>How fog thickens with distance: between start and end, or by density.</summary>
public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

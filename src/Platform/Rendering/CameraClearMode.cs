namespace Platform;

/// <summary>What a camera fills its picture with before drawing.</summary>
public enum CameraClearMode
{
    /// <summary>The sky (the skybox material).</summary>
    Sky,
    SolidColor,
    DepthOnly,
    Nothing,
}

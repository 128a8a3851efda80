namespace Platform;

/// <summary>What a camera fills its picture with before drawing.</summary>
public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    DepthOnly,
    Nothing,
}

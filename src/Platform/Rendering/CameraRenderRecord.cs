namespace Platform;

/// <summary>What a camera's last explicit render saw of the settings (nothing is drawn).</summary>
public readonly record struct CameraRenderRecord(int Frame, bool FogEnabled, int CullingMask, CameraClearMode ClearMode, RenderTexture? Target);

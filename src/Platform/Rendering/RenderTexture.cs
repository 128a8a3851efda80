namespace Platform;

/// <summary>A texture cameras render into; it counts the renders it received.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 0, string name = "RenderTexture")
        : base(width, height, name)
    {
        if (depthBits is not (0 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "Depth buffers have 0, 16, 24 or 32 bits.");
        DepthBits = depthBits;
    }

    public int DepthBits { get; }

    public bool IsCreated { get; private set; }

    public int RenderCount { get; private set; }

    /// <summary>Frame of the last render into this texture; -1 before any.</summary>
    public int LastRenderFrame { get; private set; } = -1;

    public void Create() => IsCreated = true;

    public void Release() => IsCreated = false;

    internal void RecordRender()
    {
        IsCreated = true;
        RenderCount++;
        LastRenderFrame = Clock.FrameCount;
    }
}

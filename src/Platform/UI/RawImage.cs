namespace Platform.UI;

/// <summary>A texture shown in a rectangle through a window of texture coordinates (a map, a camera picture).</summary>
public sealed class RawImage : Graphic
{
    [Persist] private Texture? texture;
    [Persist] private Rect uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture
    {
        get => texture;
        set => texture = value;
    }

    /// <summary>The part of the texture shown, in texture coordinates; a width above 1 repeats it.</summary>
    public Rect UvRect
    {
        get => uvRect;
        set
        {
            if (!(float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Width) && float.IsFinite(value.Height)))
            {
                Log.Error($"{Name}: texture window {value} is not finite; kept {uvRect}.");
                return;
            }
            uvRect = value;
        }
    }

    /// <summary>Gives the rectangle the texture's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (texture != null) Layout.Size = new Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
    }
}

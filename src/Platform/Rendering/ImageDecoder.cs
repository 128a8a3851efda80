using SkiaSharp;

namespace Platform;

/// <summary>Turns the bytes of a PNG or JPEG file into a texture with its size and pixels.</summary>
public static class ImageDecoder
{
    /// <summary>Images larger than this on a side are refused rather than held in memory.</summary>
    public const int MaxSide = 4096;

    /// <summary>The decoded picture, or null (with the reason) when the bytes are no PNG or JPEG image.</summary>
    public static Texture2D? Decode(byte[]? bytes, string name, out string? error)
    {
        error = null;
        if (bytes == null || bytes.Length == 0)
        {
            error = "no image data";
            return null;
        }
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null)
        {
            error = "not a picture";
            return null;
        }
        if (codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
        {
            error = "not a PNG or JPEG picture (" + codec.EncodedFormat + ")";
            return null;
        }
        var info = codec.Info;
        if (info.Width < 1 || info.Height < 1 || info.Width > MaxSide || info.Height > MaxSide)
        {
            error = $"unsupported picture size {info.Width} x {info.Height}";
            return null;
        }
        using var bitmap = new SKBitmap(new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var result = codec.GetPixels(bitmap.Info, bitmap.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
        {
            error = "the picture could not be decoded (" + result + ")";
            return null;
        }
        var texture = new Texture2D(info.Width, info.Height, name);
        var pixels = bitmap.Pixels;
        // Rows run top-down in the file; textures count y upwards.
        for (int y = 0; y < info.Height; y++)
        {
            for (int x = 0; x < info.Width; x++)
            {
                var c = pixels[y * info.Width + x];
                texture.SetPixel(x, info.Height - 1 - y, new Color(c.Red / 255f, c.Green / 255f, c.Blue / 255f, c.Alpha / 255f));
            }
        }
        texture.Apply();
        return texture;
    }
}

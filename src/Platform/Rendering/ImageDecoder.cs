using SkiaSharp;

namespace Platform;

/// <summary>Turns the bytes of a PNG or JPEG file into a texture with its size and pixels.</summary>
public static class ImageDecoder
{
    /// <summary>Images larger than this on a side are refused rather than held in memory.</summary>
    public const int MaxSide = 4096;

    /// <summary>The decoded picture at its own size, or null (with the reason) when the bytes are no whole PNG or JPEG image.</summary>
    public static Texture2D? Decode(byte[]? bytes, string name, out string? error) =>
        Decode(bytes, name, MaxSide, MaxSide, out error);

    /// <summary>
    /// The decoded picture, made smaller to fit within <paramref name="maxWidth"/> x
    /// <paramref name="maxHeight"/> with its proportions kept (never larger than it is), or null
    /// with the reason. Only the file's bytes per pixel are held while it is read; the texture is
    /// made at the smaller size. A file cut off before its last row is refused.
    /// </summary>
    public static Texture2D? Decode(byte[]? bytes, string name, int maxWidth, int maxHeight, out string? error)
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
        var (width, height) = FitWithin(info.Width, info.Height, Math.Max(1, maxWidth), Math.Max(1, maxHeight));
        var fileInfo = new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[fileInfo.BytesSize];
        var result = codec.GetPixels(fileInfo, pixels);
        if (result == SKCodecResult.IncompleteInput)
        {
            error = "the picture is cut off";
            return null;
        }
        if (result != SKCodecResult.Success)
        {
            error = "the picture could not be decoded (" + result + ")";
            return null;
        }
        return Shrink(pixels, fileInfo.RowBytes, info.Width, info.Height, width, height, name);
    }

    /// <summary>Each target pixel is the mean of the file's pixels that fall on it.</summary>
    private static Texture2D Shrink(byte[] pixels, int rowBytes, int fileWidth, int fileHeight, int width, int height, string name)
    {
        var texture = new Texture2D(width, height, name);
        var sums = new float[width * 4];
        var counts = new int[width];
        int outRow = 0;
        for (int y = 0; y < fileHeight; y++)
        {
            int row = y * rowBytes;
            for (int x = 0; x < fileWidth; x++)
            {
                int target = (int)((long)x * width / fileWidth);
                for (int c = 0; c < 4; c++) sums[target * 4 + c] += pixels[row + x * 4 + c];
                counts[target]++;
            }
            int nextRow = y + 1 < fileHeight ? (int)((long)(y + 1) * height / fileHeight) : height;
            if (nextRow == outRow) continue;
            // Rows run top-down in the file; textures count y upwards.
            for (int x = 0; x < width; x++)
            {
                float scale = 1f / (255f * counts[x]);
                texture.SetPixel(x, height - 1 - outRow,
                    new Color(sums[x * 4] * scale, sums[x * 4 + 1] * scale, sums[x * 4 + 2] * scale, sums[x * 4 + 3] * scale));
            }
            Array.Clear(sums);
            Array.Clear(counts);
            outRow = nextRow;
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The size kept within the box with its proportions, at least 1 x 1, never larger than it was.</summary>
    public static (int Width, int Height) FitWithin(int width, int height, int maxWidth, int maxHeight)
    {
        double scale = Math.Min(1.0, Math.Min((double)maxWidth / width, (double)maxHeight / height));
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }
}

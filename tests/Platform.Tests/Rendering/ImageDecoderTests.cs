using SkiaSharp;

namespace Platform.Tests.Rendering;

public sealed class ImageDecoderTests
{
    private static byte[] Encode(SKEncodedImageFormat format, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.Blue);
        // The top half red, so the row order shows.
        using (var canvas = new SKCanvas(bitmap))
        using (var red = new SKPaint { Color = SKColors.Red })
        {
            canvas.DrawRect(0, 0, width, height / 2, red);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 100);
        return data.ToArray();
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    public void APngOrJpegGivesItsSizeAndPixelsWithYUp(SKEncodedImageFormat format)
    {
        var texture = ImageDecoder.Decode(Encode(format, 16, 8), "promo", out var error);

        Assert.Null(error);
        Assert.Equal((16, 8), (texture!.Width, texture.Height));
        Assert.InRange(texture.GetPixel(0, 7).R, 0.8f, 1f);
        Assert.InRange(texture.GetPixel(15, 0).B, 0.8f, 1f);
    }

    public static TheoryData<byte[]?> NotImages => new()
    {
        null,
        Array.Empty<byte>(),
        System.Text.Encoding.UTF8.GetBytes("<html>not found</html>"),
        Encode(SKEncodedImageFormat.Png, 4, 4)[..30],
    };

    [Theory]
    [MemberData(nameof(NotImages))]
    public void BytesThatAreNoPictureGiveNothingAndAReason(byte[]? bytes)
    {
        var texture = ImageDecoder.Decode(bytes, "promo", out var error);

        Assert.Null(texture);
        Assert.False(string.IsNullOrEmpty(error));
    }
}

/*
 * Feeds the image decoder pictures that are encoded on the spot with SkiaSharp, along with damaged
 * or foreign bytes. A good picture must give a texture and a null error; a bad one must give no
 * texture and a non-empty reason instead of an exception. Two-coloured pictures reveal the row
 * order and the averaging, while noisy ones serve the truncation test.
 */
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
        // Copies the bytes into a managed array, because the native data is released when the
        // method returns.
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
        // Y counts upwards, so row 7 of 8 is the red top row and row 0 the blue bottom one. The
        // range from 0.8 leaves room for JPEG loss.
        Assert.InRange(texture.GetPixel(0, 7).R, 0.8f, 1f);
        Assert.InRange(texture.GetPixel(15, 0).B, 0.8f, 1f);
    }

    /// <summary>
    /// The last entry stops at 30 bytes, inside the PNG header, since signature and header chunk
    /// together take 33.
    /// </summary>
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

    /// <summary>A file cut off before its last row is refused, whatever part of it decodes.</summary>
    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    public void APictureCutOffHalfWayIsRefused(SKEncodedImageFormat format)
    {
        // Random pixels hardly compress, so pixel data makes up nearly the whole file and a cut at
        // two thirds falls inside it.
        var whole = Noisy(format, 64, 64);

        var texture = ImageDecoder.Decode(whole[..(whole.Length * 2 / 3)], "promo", out var error);

        Assert.Null(texture);
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>Made smaller to fit the box with its proportions, each pixel the mean of the ones it stands for.</summary>
    [Fact]
    public void APictureIsMadeSmallerToFitItsBox()
    {
        // The tighter side decides: 10/40 = 0.25 against 10/20 = 0.5, so 40 x 20 becomes 10 x 5.
        // Each new row then averages four old ones, and only the middle row mixes red with blue.
        var texture = ImageDecoder.Decode(Encode(SKEncodedImageFormat.Png, 40, 20), "promo", 10, 10, out var error);

        Assert.Null(error);
        Assert.Equal((10, 5), (texture!.Width, texture.Height));
        // The top half was red, the bottom half blue; y counts upwards.
        Assert.InRange(texture.GetPixel(3, 4).R, 0.95f, 1f);
        Assert.InRange(texture.GetPixel(3, 0).B, 0.95f, 1f);
        // A picture that already fits is not enlarged.
        Assert.Equal((16, 8), ImageDecoder.FitWithin(16, 8, 100, 100));
        // Scaling by 1/4000 would leave a height below one pixel, so each side is kept at 1 or
        // more.
        Assert.Equal((1, 1), ImageDecoder.FitWithin(4000, 1, 1, 1));
    }

    private static byte[] Noisy(SKEncodedImageFormat format, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        // The fixed seed gives the same picture on each run.
        var random = new Random(3);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) bitmap.SetPixel(x, y, new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)));
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 100);
        return data.ToArray();
    }
}

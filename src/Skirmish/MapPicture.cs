/*
 * Renders the loaded level to a square PNG. Save takes the origin and scale from the first height
 * field it finds and hands one world-to-pixel function to the box, point and soldier passes, so
 * their marks line up with one another. The terrain pass has to come first because it replaces the
 * whole bitmap; the others paint over it through a canvas, later passes covering earlier ones. The
 * class keeps no state between calls: each picture is read afresh from World and Scenes.
 */
using Game.Battle;
using Game.Content;
using Platform;
using System.Numerics;
using SkiaSharp;

namespace Skirmish;

/// <summary>
/// A picture of the level as it stands, seen from above with north up: the terrain shaded by
/// height, water, the boxes in their colours, the capture points in their owners' colours with
/// their capture ranges, and the living soldiers as dots of their team's colour. The labels are in
/// the face the program carries (<see cref="MapFont"/>), unhinted and in grey levels, so the same
/// match draws the same bytes on any machine: hinting would make them depend on the font engine's
/// settings, which a user can change.
/// </summary>
public static class MapPicture
{
    /// <summary>
    /// Side of the square picture. Positions and ranges scale with it, but dot sizes, stroke widths
    /// and text sizes are fixed in pixels and would look smaller on a larger picture.
    /// </summary>
    public const int PIXELS = 1024;

    /// <summary>
    /// Draws and encodes in memory first, so a level without terrain or a failed drawing leaves the
    /// disk untouched. An existing file at the destination is overwritten.
    /// </summary>
    public static void Save(string path)
    {
        var terrain = World.FindAll<HeightFieldCollider>().FirstOrDefault()
            ?? throw new ArgumentException("The level has no terrain to draw.");
        var origin = terrain.Transform.Position;
        float size = MathF.Max(terrain.Width, terrain.Length);
        // Pixels per metre, set by the longer side so that the whole terrain fits: a 512 m side
        // gives 2.
        float scale = PIXELS / size;
        // Z grows northwards while pixel rows grow downwards, hence the subtraction. At scale 2, a
        // point 100 m east and 50 m north of the origin lands at (200, 924).
        SKPoint ToPixel(float x, float z) => new((x - origin.X) * scale, PIXELS - (z - origin.Z) * scale);

        using var typeface = MapFont.Load();
        using var bitmap = new SKBitmap(PIXELS, PIXELS);
        DrawTerrain(bitmap, terrain);
        // The canvas is closed before the image is taken from the bitmap, so all drawing has ended
        // by then.
        using (var canvas = new SKCanvas(bitmap))
        {
            DrawBoxes(canvas, ToPixel, scale);
            DrawPoints(canvas, ToPixel, scale, typeface);
            DrawSoldiers(canvas, ToPixel);
            using var label = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var font = LabelFont(typeface, 22f);
            canvas.DrawText(Scenes.Active.Name, 12f, 30f, font, label);
        }

        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        string destination = Destination(path);
        string? folder = Path.GetDirectoryName(destination);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var file = File.Create(destination);
        data.SaveTo(file);
    }

    /// <summary>
    /// The file a picture saved at <paramref name="path"/> is written to: a link is followed to the
    /// file it leads to. A link to nothing is refused with an <see cref="IOException"/>: writing
    /// through it would make a file, and folders, wherever it happens to point.
    /// </summary>
    public static string Destination(string path)
    {
        string full = Path.GetFullPath(path);
        if (new FileInfo(full).LinkTarget is not { } link) return full;
        var target = File.ResolveLinkTarget(full, returnFinalTarget: true);
        // FileInfo.Exists is false for a folder, so a link to a folder is tested for separately
        // and is not reported as leading to nothing.
        if (target == null || !target.Exists && !Directory.Exists(target.FullName))
        {
            throw new IOException($"it is a link to {link}, which leads to nothing; no file is made through it");
        }
        return target.FullName;
    }

    /// <summary>Every pixel from the heights around it: lighter higher up, shaded on slopes facing away from a north-west sun.</summary>
    private static void DrawTerrain(SKBitmap bitmap, HeightFieldCollider terrain)
    {
        var baseColor = terrain.GetComponent<Renderer>()?.SharedMaterial?.Color ?? new Color(0.4f, 0.5f, 0.3f);
        var water = World.Find(LevelBuilder.WATER_NAME);
        // Without water the level is minus infinity, which no height is below, so no pixel takes
        // the water colour.
        float waterHeight = water.Exists() ? water.Transform.Position.Y : float.NegativeInfinity;
        int nx = terrain.SamplesX, nz = terrain.SamplesZ;
        // The range over all samples must be known before the first pixel is shaded, since each
        // tint is relative to it.
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                low = MathF.Min(low, terrain.GetHeight(i, j));
                high = MathF.Max(high, terrain.GetHeight(i, j));
            }
        }
        // Bilinear height at u (west to east) and v (south to north), each 0 to 1 over the
        // terrain. Values outside are clamped, so the slope samples may step past the edge.
        float Height(float u, float v)
        {
            // Stopping just short of the last sample keeps i + 1 and j + 1 in range: with 257
            // samples fx ends at 255.999, so i is 255 and i + 1 is 256. Fewer than two samples on
            // a side would make Math.Clamp throw.
            float fx = Math.Clamp(u * (nx - 1), 0f, nx - 1.001f), fz = Math.Clamp(v * (nz - 1), 0f, nz - 1.001f);
            int i = (int)fx, j = (int)fz;
            float a = fx - i, b = fz - j;
            float h0 = terrain.GetHeight(i, j) + (terrain.GetHeight(i + 1, j) - terrain.GetHeight(i, j)) * a;
            float h1 = terrain.GetHeight(i, j + 1) + (terrain.GetHeight(i + 1, j + 1) - terrain.GetHeight(i, j + 1)) * a;
            return h0 + (h1 - h0) * b;
        }
        float metresPerPixel = terrain.Width / PIXELS;
        var sun = Vector3.Normalize(new Vector3(-1f, 2f, 1f));
        float y0 = terrain.Transform.Position.Y;
        var pixels = new SKColor[PIXELS * PIXELS];
        for (int py = 0; py < PIXELS; py++)
        {
            // Taken at the pixel's centre and flipped, so that row 0 is the north edge.
            float v = 1f - (py + 0.5f) / PIXELS;
            for (int px = 0; px < PIXELS; px++)
            {
                float u = (px + 0.5f) / PIXELS;
                float h = Height(u, v);
                Color color;
                // Sampled heights are relative to the terrain's own position, so y0 is added
                // before comparing with the water's world height.
                if (h + y0 < waterHeight)
                {
                    color = LevelBuilder.WaterColor;
                }
                else
                {
                    // Slope by central difference: one pixel to either side, hence the division by
                    // two pixels' width in metres.
                    float dx = (Height(u + 1f / PIXELS, v) - Height(u - 1f / PIXELS, v)) / (2f * metresPerPixel);
                    float dz = (Height(u, v + 1f / PIXELS) - Height(u, v - 1f / PIXELS)) / (2f * metresPerPixel);
                    float light = Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(-dx, 1f, -dz)), sun), 0f, 1f);
                    // Level ground has no range to divide by and takes the middle tint.
                    float t = high > low ? (h - low) / (high - low) : 0.5f;
                    // The lowest ground gets three quarters of the base colour, the highest is
                    // blended 30% towards white. Flat ground has light 0.816, a factor of about
                    // 1.0; slopes run from 0.55 facing away to 1.1 facing the sun.
                    color = Color.Lerp(baseColor * 0.75f, Color.Lerp(baseColor, Color.White, 0.3f), t) * (0.55f + 0.55f * light);
                    // Keeps the ground opaque whatever the colour arithmetic did to alpha.
                    color.A = 1f;
                }
                pixels[py * PIXELS + px] = ToSk(color);
            }
        }
        bitmap.Pixels = pixels;
    }

    /// <summary>
    /// Draws each active level box as its footprint, using the yaw alone of its rotation.
    /// </summary>
    private static void DrawBoxes(SKCanvas canvas, Func<float, float, SKPoint> toPixel, float scale)
    {
        using var fill = new SKPaint { IsAntialias = true };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1f, Color = new SKColor(0, 0, 0, 120) };
        foreach (var box in World.FindAll<BoxCollider>())
        {
            if (box.Owner.Layer != LevelBuilder.LEVEL_LAYER || !box.IsActiveAndEnabled) continue;
            var color = box.GetComponent<Renderer>()?.SharedMaterial?.Color ?? LevelBuilder.WallColor;
            fill.Color = ToSk(color);
            var centre = box.Transform.TransformPoint(box.Center);
            var size = box.Size * box.Transform.LossyScale;
            var p = toPixel(centre.X, centre.Z);
            float yaw = box.Transform.EulerAngles.Y;
            // Moving to the centre and then turning makes the rectangle, laid out around zero,
            // spin about its own middle. Save and Restore keep one box's transform from adding to
            // the next.
            canvas.Save();
            canvas.Translate(p.X, p.Y);
            canvas.RotateDegrees(yaw);
            var rect = new SKRect(-size.X * scale / 2f, -size.Z * scale / 2f, size.X * scale / 2f, size.Z * scale / 2f);
            canvas.DrawRect(rect, fill);
            canvas.DrawRect(rect, edge);
            canvas.Restore();
        }
    }

    /// <summary>Grey-level edges on whole pixels and outlines as the face draws them, never hinted.</summary>
    private static SKFont LabelFont(SKTypeface typeface, float size) => new(typeface, size)
    {
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.None,
        Subpixel = false,
        ForceAutoHinting = false,
        EmbeddedBitmaps = false,
    };

    /// <summary>
    /// Covers plain spawn points as well: a capture point's circle is its range in pixels, any
    /// other gets 6, which is also the smallest circle drawn.
    /// </summary>
    private static void DrawPoints(SKCanvas canvas, Func<float, float, SKPoint> toPixel, float scale, SKTypeface typeface)
    {
        using var area = new SKPaint { IsAntialias = true };
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, Color = SKColors.White };
        using var text = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var font = LabelFont(typeface, 18f);
        foreach (var point in World.FindAll<SpawnPoint>())
        {
            var p = toPixel(point.Transform.Position.X, point.Transform.Position.Z);
            float radius = point is CapturePoint capture ? capture.captureRange * scale : 6f;
            area.Color = ToSk(ColorScheme.TeamColor(point.owner)).WithAlpha(150);
            canvas.DrawCircle(p, MathF.Max(radius, 6f), area);
            canvas.DrawCircle(p, MathF.Max(radius, 6f), ring);
            string name = point.Owner.Name;
            // The label is the last character of the object's name, so "Point A" gives "A". An
            // empty name has no last character to slice, hence the question mark.
            string letter = name.Length > 0 ? name[^1..] : "?";
            canvas.DrawText(letter, p.X + radius + 3f, p.Y - radius, font, text);
        }
    }

    /// <summary>
    /// Dots have a fixed pixel size, so no scale is needed. Actors on teams other than 0 and 1 are
    /// skipped.
    /// </summary>
    private static void DrawSoldiers(SKCanvas canvas, Func<float, float, SKPoint> toPixel)
    {
        using var dot = new SKPaint { IsAntialias = true };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1f, Color = SKColors.Black };
        foreach (var soldier in World.FindAll<Actor>())
        {
            if (soldier.dead || (soldier.team != 0 && soldier.team != 1)) continue;
            var position = soldier.Position();
            var p = toPixel(position.X, position.Z);
            dot.Color = ToSk(ColorScheme.TeamColor(soldier.team));
            canvas.DrawCircle(p, 3.5f, dot);
            canvas.DrawCircle(p, 3.5f, edge);
        }
    }

    /// <summary>
    /// Clamped before the cast because shading can pass full brightness: 1.1 gives 280.5, held at
    /// 255. Fractions are cut off, so 0.5 becomes 127.
    /// </summary>
    private static SKColor ToSk(Color c) => new(
        (byte)Math.Clamp(c.R * 255f, 0f, 255f), (byte)Math.Clamp(c.G * 255f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f, 0f, 255f), (byte)Math.Clamp(c.A * 255f, 0f, 255f));
}

/*
 * Builds the textures and text styles for the overlay once and hands out the same set until the
 * process reset. Each texture, style and label property goes through Make, which returns the
 * cached set or sizes the service width and builds a new one. The colours are plain values that
 * can be read without building anything.
 */
namespace Quorvex.Framework;

/// <summary>The overlay's drawing resources, made on first use.</summary>
public static class GraphStyle
{
    public const float MAX_SERVICE_WIDTH = 600f;
    public const int TITLE_FONT_SIZE = 22;

    /// <summary>
    /// Holds the maximum until Make has run, so code that lays out by this width must call Ensure
    /// or read a style first.
    /// </summary>
    public static float serviceWidth = MAX_SERVICE_WIDTH;

    public static readonly Color darkGray = new(0.2f, 0.2f, 0.2f);
    public static readonly Color lightGray = new(0.8f, 0.8f, 0.8f);
    public static readonly Color red = new(0.77f, 0f, 0f);
    public static readonly Color green = new(0f, 0.65f, 0f);

    private static Resources? made;

    /// <summary>
    /// Dropping the set makes the next access rebuild it and measure the screen again; a style
    /// fetched before the reset still belongs to the old set.
    /// </summary>
    static GraphStyle() => Host.ProcessReset += () =>
    {
        made = null;
        serviceWidth = MAX_SERVICE_WIDTH;
    };

    public static bool IsMade => made != null;

    public static Texture2D lightGrayTexture => Make().LightGrayTexture;

    public static Texture2D redTexture => Make().RedTexture;

    public static Texture2D greenTexture => Make().GreenTexture;

    public static GuiStyle serviceTitleStyle => Make().ServiceTitle;

    public static GuiStyle lightGrayBoxStyle => Make().LightGrayBox;

    public static GuiStyle redBoxStyle => Make().RedBox;

    public static GuiStyle greenBoxStyle => Make().GreenBox;

    /// <summary>
    /// The labels are looked up by position, so this index and the order of sizes in the Resources
    /// constructor must change together.
    /// </summary>
    public static GuiStyle label16 => Make().Labels[0];

    public static GuiStyle label18 => Make().Labels[1];

    public static GuiStyle label20 => Make().Labels[2];

    public static GuiStyle label22 => Make().Labels[3];

    /// <summary>Makes the resources unless they exist; the width then fits half the larger screen side.</summary>
    public static void Ensure() => Make();

    private static Resources Make()
    {
        if (made != null) return made;
        // Measured only when the set is built, so a later change of screen size has no effect
        // until a reset. A larger side of 1920 gives 960, capped to 600; one of 800 gives 400.
        serviceWidth = MathF.Min(MAX_SERVICE_WIDTH, Math.Max(Screen.Width, Screen.Height) / 2f);
        made = new Resources();
        return made;
    }

    private sealed class Resources
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the three textures exist when the
        /// box styles below take them as backgrounds.
        /// </summary>
        public readonly Texture2D LightGrayTexture = Pixel("GraphStyle.lightGray", lightGray);
        public readonly Texture2D RedTexture = Pixel("GraphStyle.red", red);
        public readonly Texture2D GreenTexture = Pixel("GraphStyle.green", green);
        public readonly GuiStyle ServiceTitle;
        public readonly GuiStyle LightGrayBox;
        public readonly GuiStyle RedBox;
        public readonly GuiStyle GreenBox;
        public readonly GuiStyle[] Labels;

        public Resources()
        {
            ServiceTitle = new GuiStyle
            {
                Name = "GraphStyle.serviceTitle",
                Background = FramedTexture(),
                Alignment = TextAlignment.MiddleRight,
                FontStyle = GuiFontStyle.Bold,
                FontSize = TITLE_FONT_SIZE,
                Border = GuiBorder.All(2),
                TextColor = Color.Black,
            };
            LightGrayBox = Box("GraphStyle.lightGrayBox", LightGrayTexture);
            RedBox = Box("GraphStyle.redBox", RedTexture);
            GreenBox = Box("GraphStyle.greenBox", GreenTexture);
            Labels = new[] { Label(16), Label(18), Label(20), Label(22) };
        }

        private static Texture2D Pixel(string name, Color color)
        {
            var t = new Texture2D(1, 1, name);
            t.Fill(color);
            t.Apply();
            return t;
        }

        /// <summary>4 x 4: a dark gray frame around a light gray 2 x 2 inside.</summary>
        private static Texture2D FramedTexture()
        {
            var t = new Texture2D(4, 4, "GraphStyle.serviceTitle");
            for (int y = 0; y < 4; y++)
            {
                for (int x = 0; x < 4; x++)
                {
                    // The pattern reads as (x is 1 or 2) and (y is 1 or 2): pixel (1, 2) is light,
                    // (0, 2) is dark, giving 4 light and 12 dark pixels.
                    bool inner = x is 1 or 2 && y is 1 or 2;
                    t.SetPixel(x, y, inner ? lightGray : darkGray);
                }
            }
            t.Apply();
            return t;
        }

        private static GuiStyle Box(string name, Texture2D background) => new()
        {
            Name = name,
            Background = background,
            FontSize = TITLE_FONT_SIZE,
            TextColor = Color.Black,
        };

        private static GuiStyle Label(int fontSize) => new() { Name = "GraphStyle.label" + fontSize, FontSize = fontSize };
    }
}

/*
 * Keeps material properties in four tables, one per kind of value, so the same name can stand in
 * several of them at once. Setters write to their own table and raise Version; getters read
 * theirs, and a name that is not found is reported and answered with a fixed fallback. The Color
 * and MainTexture members go through these same methods with fixed names. Copying refills all four
 * tables from the source, so later edits to one material's properties leave the other's alone,
 * while the Texture objects themselves stay shared.
 */
namespace Platform;

/// <summary>
/// A shader name and named properties (colours, floats, vectors, textures with offset and
/// scale). Renderers share materials; a renderer hands out its own copy when asked for its
/// material (see <see cref="Renderer.Material"/>).
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const int DefaultRenderQueue = 2000;

    /// <summary>
    /// Ordinal comparison makes names case-sensitive in all four tables: "_Color" and "_color" are
    /// two properties.
    /// </summary>
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureSlot> textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Created on the first miss and not carried over by copying, so a copy reports its own misses
    /// again.
    /// </summary>
    private HashSet<string>? reportedMissing;

    public Material(string shaderName, string? name = null)
    {
        ShaderName = shaderName;
        Name = name ?? shaderName;
        // These two entries exist from the start, so reading the main colour or texture of a new
        // material gives white or null without a warning.
        colors[ColorProperty] = Color.White;
        textures[MainTextureProperty] = new TextureSlot();
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source)
    {
        // InstanceOf stays null here; the code that makes a renderer's copy has to set it.
        ShaderName = source.ShaderName;
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    public string Name { get; set; }

    public string ShaderName { get; set; }

    public int RenderQueue { get; set; } = DefaultRenderQueue;

    /// <summary>The shared material this one was copied from for a renderer; null for a shared material.</summary>
    public Material? InstanceOf { get; internal set; }

    public bool IsInstance => InstanceOf != null;

    /// <summary>Changes on every property write, so a picture of the scene can tell what changed.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    public bool HasProperty(string name) =>
        colors.ContainsKey(name) || floats.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        colors[name] = value;
        Version++;
    }

    /// <summary>The colour property; a missing one reads black and is reported once.</summary>
    public Color GetColor(string name)
    {
        if (colors.TryGetValue(name, out var c)) return c;
        // A name stored only as a vector still reads as a colour, X, Y, Z, W becoming R, G, B, A.
        // If both tables hold the name, GetColor prefers the colour and GetVector the vector.
        if (vectors.TryGetValue(name, out var v)) return new Color(v.X, v.Y, v.Z, v.W);
        ReportMissing(name);
        return Color.Black;
    }

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    public float GetFloat(string name)
    {
        if (floats.TryGetValue(name, out var f)) return f;
        ReportMissing(name);
        return 0f;
    }

    /// <summary>
    /// Stored as a float, so whole numbers are exact only up to 16,777,216 in size.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(name, value);

    /// <summary>
    /// The cast drops the fraction: 2.9 reads as 2 and -2.9 as -2.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value)
    {
        vectors[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name)
    {
        if (vectors.TryGetValue(name, out var v)) return v;
        if (colors.TryGetValue(name, out var c)) return new Vector4(c.R, c.G, c.B, c.A);
        ReportMissing(name);
        return Vector4.Zero;
    }

    public void SetTexture(string name, Texture? value)
    {
        // Setting null keeps the slot, so HasProperty stays true and the offset and scale survive.
        Slot(name).Texture = value;
        Version++;
    }

    public Texture? GetTexture(string name)
    {
        if (textures.TryGetValue(name, out var slot)) return slot.Texture;
        ReportMissing(name);
        return null;
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        // Creates the slot if needed; GetTexture then returns null for that name without a
        // warning.
        Slot(name).Offset = offset;
        Version++;
    }

    public Vector2 GetTextureOffset(string name)
    {
        if (textures.TryGetValue(name, out var slot)) return slot.Offset;
        ReportMissing(name);
        return Vector2.Zero;
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        Slot(name).Scale = scale;
        Version++;
    }

    public Vector2 GetTextureScale(string name)
    {
        if (textures.TryGetValue(name, out var slot)) return slot.Scale;
        ReportMissing(name);
        return Vector2.One;
    }

    /// <summary>Replaces every property with those of another material (the shader name stays).</summary>
    public void CopyPropertiesFrom(Material source)
    {
        // Clearing first removes names the source lacks, so nothing of the old look is left over.
        colors.Clear();
        floats.Clear();
        vectors.Clear();
        textures.Clear();
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        // Slots are mutable objects, so sharing one would let an offset set on one material move
        // the other's texture.
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value.Clone();
        RenderQueue = source.RenderQueue;
        Version++;
    }

    private TextureSlot Slot(string name)
    {
        if (!textures.TryGetValue(name, out var slot))
        {
            slot = new TextureSlot();
            textures[name] = slot;
        }
        return slot;
    }

    private void ReportMissing(string name)
    {
        reportedMissing ??= new HashSet<string>(StringComparer.Ordinal);
        // Add is false for a repeated name, so each name warns once per material, whichever getter
        // missed it.
        if (reportedMissing.Add(name)) Log.Warning($"Material '{Name}' has no property '{name}'.");
    }

    public override string ToString() => $"{Name} ({ShaderName})";

    private sealed class TextureSlot
    {
        public Texture? Texture;
        public Vector2 Offset;
        public Vector2 Scale = Vector2.One;

        public TextureSlot Clone() => new() { Texture = Texture, Offset = Offset, Scale = Scale };
    }
}

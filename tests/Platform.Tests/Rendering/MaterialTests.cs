/*
 * Fixes the rules for sharing and copying materials between renderers, and for reading named
 * properties. SharedMaterial hands out the material in use as it is, while reading Material first
 * gives the renderer a private copy and from then on returns that copy through both properties.
 * The tests change a colour on one side and check who sees it. The log capture shows whether
 * property reads caused warnings.
 */
namespace Platform.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly Host host = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private static MeshRenderer Painted(Material material)
    {
        var r = new SceneObject("hull").AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void RenderersShareAMaterialUntilOneAsksForItsOwn()
    {
        var paint = new Material("Standard", "paint");
        var a = Painted(paint);
        var b = Painted(paint);

        // This read makes the copy. Later reads return the same object, and InstanceOf leads back
        // to the material it was made from.
        var own = a.Material!;
        own.Color = Color.Red;

        Assert.NotSame(paint, own);
        Assert.Same(paint, own.InstanceOf);
        Assert.Equal("paint (Instance)", own.Name);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.White, paint.Color);
        Assert.Same(paint, b.SharedMaterial);
        Assert.Equal(Color.White, b.SharedMaterial!.Color);
    }

    [Fact]
    public void ChangingTheSharedMaterialChangesEveryUserThatHasNoCopy()
    {
        var paint = new Material("Standard");
        var a = Painted(paint);
        var b = Painted(paint);
        // The read is needed for its side effect: it gives b a white copy before paint turns blue.
        // Without it b would turn blue as well.
        _ = b.Material;
        paint.Color = Color.Blue;
        Assert.Equal(Color.Blue, a.SharedMaterial!.Color);
        Assert.Equal(Color.White, b.Material!.Color);
    }

    [Fact]
    public void ACopyOfTheObjectMakesItsOwnInstanceOnAccess()
    {
        var paint = new Material("Standard", "paint");
        var a = Painted(paint);
        a.Material!.Color = Color.Red;

        var copy = World.Instantiate(a);
        // Instantiating alone does not copy the material; both renderers point to the same red
        // instance until the new one reads Material.
        Assert.Same(a.SharedMaterial, copy.SharedMaterial);
        var copyOwn = copy.Material!;
        Assert.NotSame(a.Material, copyOwn);
        Assert.Equal(Color.Red, copyOwn.Color);
        // The new copy takes its colour from a's instance, but InstanceOf names the root material
        // paint, not the instance in between.
        Assert.Same(paint, copyOwn.InstanceOf);
        copyOwn.Color = Color.Green;
        Assert.Equal(Color.Red, a.Material!.Color);
    }

    [Fact]
    public void AssigningAMaterialMakesItTheRenderersOwn()
    {
        var r = Painted(new Material("Standard"));
        var mine = new Material("Standard", "mine");
        // Assigning stores the given object itself, so the reads that follow return it without
        // making a copy.
        r.Material = mine;
        Assert.Same(mine, r.Material);
        Assert.Same(mine, r.SharedMaterial);
    }

    [Fact]
    public void EveryMaterialSlotGetsItsOwnCopy()
    {
        var r = new SceneObject("helicopter").AddComponent<MeshRenderer>();
        var body = new Material("Standard", "body");
        var glass = new Material("Glass", "glass");
        r.SharedMaterials = new Material?[] { body, glass };
        var copies = r.Materials;
        Assert.Equal(new[] { "body (Instance)", "glass (Instance)" }, copies.Select(m => m!.Name));
        // A second read must return the copies already made, and the shared list now holds them
        // too.
        Assert.Equal(copies, r.Materials);
        Assert.Equal(copies, r.SharedMaterials);
    }

    [Fact]
    public void NamedPropertiesKeepTheirValues()
    {
        var sky = new Material("Skybox/Procedural", "sky");
        sky.SetColor("_SkyTint", new Color(0.5f, 0.5f, 0.5f));
        sky.SetFloat("_Exposure", 1.3f);
        sky.SetTextureOffset(Material.MainTextureProperty, new Vector2(0.5f, 0f));
        var eyes = new Texture2D(64, 64, "eyes");
        sky.SetTexture("_Detail", eyes);
        sky.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        sky.RenderQueue = 3000;

        // The copy constructor carries over colours, numbers, textures, offsets, vectors and the
        // render queue, so both materials go through the same checks.
        var copy = new Material(sky);
        foreach (var m in new[] { sky, copy })
        {
            Assert.Equal(new Color(0.5f, 0.5f, 0.5f), m.GetColor("_SkyTint"));
            Assert.Equal(1.3f, m.GetFloat("_Exposure"));
            Assert.Equal(new Vector2(0.5f, 0f), m.MainTextureOffset);
            Assert.Same(eyes, m.GetTexture("_Detail"));
            // No scale was set for this texture, so it reads as one.
            Assert.Equal(Vector2.One, m.GetTextureScale("_Detail"));
            Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Wind"));
            Assert.Equal(3000, m.RenderQueue);
            Assert.True(m.HasProperty("_Exposure"));
        }
        // Writing to the copy must leave the source's offset alone, which shows that the two do
        // not share their property storage.
        copy.SetTextureOffset(Material.MainTextureProperty, Vector2.One);
        Assert.Equal(new Vector2(0.5f, 0f), sky.MainTextureOffset);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("color")]
    [InlineData("float")]
    [InlineData("texture")]
    public void AMissingPropertyReadsAsDefaultAndIsReportedOnce(string kind)
    {
        var m = new Material("Standard", "plain");
        // Three reads of the same missing name must leave one warning in total, which
        // Assert.Single checks below.
        for (int i = 0; i < 3; i++)
        {
            switch (kind)
            {
                case "color":
                    Assert.Equal(Color.Black, m.GetColor("_Tint"));
                    break;
                case "float":
                    Assert.Equal(0f, m.GetFloat("_Tint"));
                    break;
                default:
                    Assert.Null(m.GetTexture("_Tint"));
                    break;
            }
        }
        Assert.Equal("Material 'plain' has no property '_Tint'.", Assert.Single(log.Texts(LogLevel.Warning)));
        // Reading a missing property does not create it.
        Assert.False(m.HasProperty("_Tint"));
    }
}

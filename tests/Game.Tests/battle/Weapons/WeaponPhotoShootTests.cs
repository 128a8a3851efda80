/*
 * Runs WeaponPhotoShoot on a small scene built in code and checks both what it does to the scene
 * and the picture file it writes. Gun builds the object to photograph, Studio the two cameras, the
 * quad and the component itself, and the first host.Step carries out the whole shoot. The first
 * camera renders into a texture shown on the quad, and the second camera's target has the size of
 * the finished picture. Everything is written to a temporary folder belonging to the test
 * instance.
 */
using System.Buffers.Binary;

namespace Game.Tests.Battle.Weapons;

public sealed class WeaponPhotoShootTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has a folder of its own and
    /// Dispose removes it with the picture inside.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("weapon-photo").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string PicturePath => Path.Combine(folder, WeaponPhotoShoot.FILE_NAME);

    /// <summary>A gun away from the origin: a 1 m long body, a 0.4 m barrel further ahead, and the arms that hold it.</summary>
    private static SceneObject Gun(bool asWeapon)
    {
        var gun = new SceneObject("Gun");
        // Off the origin on all three axes, so that the move to the origin can be seen in the
        // checks.
        gun.Transform.Position = new Vector3(5f, 3f, 7f);
        gun.AddComponent<Animator>();
        // The body spans z 0 to 1 and y 0.1 to 0.3, the barrel z 1 to 1.4 and y 0.225 to 0.275.
        // The arms reach z -0.25 and y -0.25, so counting them would shift the camera from the
        // expected place.
        Part(gun, "Body", new Vector3(0f, 0.2f, 0.5f), new Vector3(0.1f, 0.2f, 1f));
        Part(gun, "Barrel", new Vector3(0f, 0.25f, 1.2f), new Vector3(0.05f, 0.05f, 0.4f));
        Part(gun, "Arms", new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        // Without the Weapon component the gun can only be reached as the fallback target.
        if (!asWeapon) return gun;
        gun.AddComponent<AudioSource>();
        gun.AddComponent<Weapon>();
        return gun;
    }

    private static void Part(SceneObject parent, string name, Vector3 at, Vector3 size)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(parent.Transform, false);
        part.Transform.LocalPosition = at;
        var renderer = part.AddComponent<MeshRenderer>();
        // Two materials per part, so that replacing only the first one would be noticed.
        renderer.SharedMaterials = [new Material("Standard", name + " Paint"), new Material("Standard", name + " Decal")];
        renderer.LocalBounds = new Bounds(Vector3.Zero, size);
    }

    private WeaponPhotoShoot Studio(bool large, float sizeMultiplier, SceneObject? fallback = null)
    {
        var quad = new SceneObject("Pass 2 Quad").AddComponent<MeshRenderer>();
        quad.SharedMaterial = new Material("Unlit", "Pass 2");
        var second = new SceneObject("Pass 2 Camera").AddComponent<Camera>();
        second.Orthographic = true;
        // The size that the shoot scales for the second pass: 2 becomes 1.7 for the small picture
        // and 1 for the large one.
        second.OrthographicSize = 2f;
        var studio = new SceneObject("Photo Camera");
        var camera = studio.AddComponent<Camera>();
        camera.Orthographic = true;
        // The fields are filled in after the component is added, which is in time because the
        // shoot takes place in the later host.Step.
        var shoot = studio.AddComponent<WeaponPhotoShoot>();
        shoot.large = large;
        shoot.sizeMultiplier = sizeMultiplier;
        shoot.pass2Camera = second;
        shoot.pass2Quad = quad;
        shoot.material = new Material("Unlit", "Flat");
        shoot.fallbackTarget = fallback;
        shoot.outputFolder = folder;
        return shoot;
    }

    [Theory]
    [InlineData(false, 1f, 840, 2f * 0.85f)]
    [InlineData(true, 0.9f, 1760, 2f * 0.5f)]
    public void TheSceneWeaponIsLaidFlatAtTheOriginPhotographedSideOnAndWrittenAsAPicture(bool large, float sizeMultiplier,
        int width, float pass2Size)
    {
        using var host = new Host();
        var gun = Gun(asWeapon: true);
        var shoot = Studio(large, sizeMultiplier);
        using var log = new LogCapture();

        host.Step();

        Assert.Equal(Vector3.Zero, gun.Transform.Position);
        Assert.False(gun.Transform.Find("Arms")!.Owner.GetComponent<Renderer>()!.Enabled);
        Assert.False(gun.GetComponent<Animator>()!.Enabled);
        foreach (var name in new[] { "Body", "Barrel" })
            Assert.All(gun.Transform.Find(name)!.Owner.GetComponent<Renderer>()!.SharedMaterials, m => Assert.Same(shoot.material, m));

        // Body and barrel, joined with the origin, reach from z = 0 to 1.4 and y = 0 to 0.3.
        var camera = shoot.camera!;
        // The camera stands 10 m to the side, level with the middle of the joined bounds: y 0.3 /
        // 2 = 0.15 and z 1.4 / 2 = 0.7.
        Assert.True(Vector3.Distance(new Vector3(-10f, 0.15f, 0.7f), camera.Transform.Position) < 1e-4f, $"camera at {camera.Transform.Position}");
        // Half the length, 0.7, is widened by the multiplier and a margin of 0.1: a multiplier of
        // 1 gives 0.8, and 0.9 gives 0.7 + 0.35 + 0.1 = 1.15.
        Assert.Equal(0.7f + 0.7f * (5f - 5f * sizeMultiplier) + 0.1f, camera.OrthographicSize, 4);
        // The camera is switched off yet has rendered exactly once, so the picture comes from one
        // explicit render and not from the frame loop.
        Assert.False(camera.Enabled);
        Assert.Equal(1, camera.RenderCount);
        Assert.Equal((WeaponPhotoShoot.FIRST_PASS_SIZE, WeaponPhotoShoot.FIRST_PASS_SIZE), (shoot.renderTexture!.Width, shoot.renderTexture.Height));
        Assert.Same(shoot.renderTexture, camera.TargetTexture);
        Assert.Same(shoot.renderTexture, shoot.pass2Quad!.SharedMaterial!.MainTexture);
        Assert.Equal(pass2Size, shoot.pass2Camera!.OrthographicSize, 4);
        Assert.False(shoot.pass2Camera.Enabled);
        Assert.Equal((width, WeaponPhotoShoot.PICTURE_HEIGHT), (shoot.pass2Camera.TargetTexture!.Width, shoot.pass2Camera.TargetTexture.Height));

        var png = File.ReadAllBytes(PicturePath);
        // A PNG opens with an 8-byte signature and a 4-byte chunk length, so the chunk name is at
        // 12, followed by width at 16 and height at 20, both big-endian.
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal((width, WeaponPhotoShoot.PICTURE_HEIGHT), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        Assert.Equal(new[] { "Writing stream", "Done!" }, log.Texts(LogLevel.Info).Where(t => t is "Writing stream" or "Done!"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutAWeaponTheFallbackIsPhotographedAndWithoutEitherNothingIs(bool withFallback)
    {
        // The error is announced before the step that logs it, and only in the case that has
        // nothing to photograph.
        if (!withFallback) LogGuard.Expect("No weapon target");
        using var host = new Host();
        var fallback = withFallback ? Gun(asWeapon: false) : null;
        var shoot = Studio(large: false, sizeMultiplier: 1f, fallback);
        using var log = new LogCapture();

        host.Step();

        Assert.Equal(withFallback, File.Exists(PicturePath));
        // The camera is set up even when there is no target; it just never renders.
        Assert.Equal(withFallback ? 1 : 0, shoot.camera!.RenderCount);
        if (withFallback) Assert.Equal(Vector3.Zero, fallback!.Transform.Position);
        else Assert.Contains("No weapon target", log.Texts(LogLevel.Error));
    }
}

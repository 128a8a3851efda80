/*
 * Checks when a level's navigation bake is reused, when it is made again, and how damaged or
 * misplaced files are reported. Tests that build levels do so inside a Host, mostly through Data,
 * which reads the result back from the world. They compare BakeCount before and after: the same
 * count means memory or disk served the level, one more means it was baked. ClearMemory between
 * builds forces the cache to turn to the disk. The encoding and fingerprint tests work on bytes
 * and hashes alone, without a world.
 */
namespace Game.Tests.Levels;

public sealed class LevelNavigationCacheTests
{
    /// <summary>
    /// A level is baked once per process; a new process reads the bake from disk; the data is the
    /// same each time, and so are the graphs and cover points the woken level holds.
    /// </summary>
    [Fact]
    public void ALevelIsBakedOnceThenReadFromMemoryOrDisk()
    {
        using var cache = new LevelCacheScope();
        // The count runs on over the whole process, so only its difference from here says
        // anything.
        int before = LevelNavigationCache.BakeCount;

        var (first, firstHeld) = BuildAndHold();
        Assert.Equal(before + 1, LevelNavigationCache.BakeCount);
        Assert.Single(cache.Files);

        // A new host but the same process: memory still holds the bake, so the count stays at one
        // more than before.
        var (again, againHeld) = BuildAndHold();
        Assert.Equal(before + 1, LevelNavigationCache.BakeCount);

        // Stands in for a new process: memory is emptied while the file stays, so the next build
        // can avoid a bake only by reading the disk.
        LevelNavigationCache.ClearMemory();
        var (fromDisk, diskHeld) = BuildAndHold();
        Assert.Equal(before + 1, LevelNavigationCache.BakeCount);

        Assert.Equal(first.GraphCache, again.GraphCache);
        Assert.Equal(first.GraphCache, fromDisk.GraphCache);
        Assert.Equal(first.CoverPoints, fromDisk.CoverPoints);
        // Without this, three levels that made no cover points at all would compare equal and
        // pass.
        Assert.NotEmpty(firstHeld.CoverPoints);
        foreach (var held in new[] { againHeld, diskHeld })
        {
            Assert.Equal(firstHeld.GraphCache, held.GraphCache);
            Assert.Equal(firstHeld.CoverPoints, held.CoverPoints);
        }
    }

    /// <summary>The level's saved data, and what its woken level holds: the navigation world's graphs and the cover points made.</summary>
    private static (LevelPathfindingData Data, (byte[] GraphCache, CoverPointRecord[] CoverPoints) Held) BuildAndHold()
    {
        // The graphs and cover points are read while this host is alive; what is returned are
        // arrays and records that can be compared after it is disposed.
        using var host = new Host();
        var data = Data(SmallLevels.WallsAndMound());
        var cover = World.FindAll<CoverPoint>().Select(CoverPointRecord.Of).ToArray();
        return (data, (Platform.Navigation.NavWorld.Current.SaveCache(), cover));
    }

    /// <summary>
    /// The low wall moves from z = 0 to z = 4 under the same level name. Memory is not cleared in
    /// between, so the second bake also shows that memory does not serve the old geometry. Two
    /// files remain, because the file's path depends on the geometry as well as on the name.
    /// </summary>
    [Fact]
    public void MovedGeometryIsBakedAgain()
    {
        using var cache = new LevelCacheScope();
        int before = LevelNavigationCache.BakeCount;
        BuildSmallLevel();
        BuildSmallLevel(lowWallZ: 4f);
        Assert.Equal(before + 2, LevelNavigationCache.BakeCount);
        Assert.Equal(2, cache.Files.Length);
    }

    /// <summary>A damaged file on disk is reported and baked over; the match gets good data and no error.</summary>
    [Fact]
    public void ADamagedFileIsBakedOverWithAWarning()
    {
        using var cache = new LevelCacheScope();
        var good = BuildSmallLevel();
        string file = Assert.Single(cache.Files);
        var bytes = File.ReadAllBytes(file);
        // XOR with a value other than zero changes the byte whatever it held, so the damage is
        // certain.
        bytes[bytes.Length / 2] ^= 0x5A;
        File.WriteAllBytes(file, bytes);
        // The good bake is still in memory and would hide the damaged file.
        LevelNavigationCache.ClearMemory();
        int before = LevelNavigationCache.BakeCount;

        LevelPathfindingData again;
        using (var host = new Host())
        using (var log = new LogCapture())
        {
            again = Data(SmallLevels.WallsAndMound());
            Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains("checksum mismatch", StringComparison.Ordinal) && t.Contains("baking again", StringComparison.Ordinal));
            Assert.Empty(log.Errors);
            Assert.True(World.FindAll<CoverPoint>().Length > 0);
        }
        Assert.Equal(before + 1, LevelNavigationCache.BakeCount);
        Assert.Equal(good.GraphCache, again.GraphCache);
        // The file itself must have been replaced: it decodes again, so the next process would not
        // meet the same damage.
        Assert.NotNull(LevelNavigationCache.Decode(File.ReadAllBytes(file), out _));
    }

    /// <summary>
    /// Another level's file copied under this level's name: whole, and the same ground, so only the
    /// name it keeps tells it apart. It is reported with both levels named and baked over.
    /// </summary>
    [Fact]
    public void AnotherLevelsFileUnderThisLevelsNameIsReportedAndBakedOver()
    {
        using var cache = new LevelCacheScope();
        BuildSmallLevel();
        string other = Assert.Single(cache.Files);
        // Same walls and ground, other name: it gets a file of its own, which is how the next line
        // can tell the two apart.
        using (new Host()) Data(SmallLevels.WallsAndMound(name: "Twin Level"));
        string file = Assert.Single(cache.Files, f => f != other);
        // Kept to compare with the file after the second bake; that comparison holds only if
        // baking and encoding the same level gives the same bytes each time.
        byte[] own = File.ReadAllBytes(file);
        File.Copy(other, file, overwrite: true);
        LevelNavigationCache.ClearMemory();
        int before = LevelNavigationCache.BakeCount;

        using (var host = new Host())
        using (var log = new LogCapture())
        {
            Data(SmallLevels.WallsAndMound(name: "Twin Level"));
            // The whole list is compared, so a second warning fails the test as surely as a wrong
            // text.
            Assert.Equal(
                [$"LevelNavigationCache: {file}: it holds the bake of level \"{SmallLevels.NAME}\", not of \"Twin Level\"; baking again."],
                log.Texts(LogLevel.Warning));
            Assert.Empty(log.Errors);
            Assert.True(World.FindAll<CoverPoint>().Length > 0);
        }
        Assert.Equal(before + 1, LevelNavigationCache.BakeCount);
        Assert.Equal(own, File.ReadAllBytes(file));
    }

    /// <summary>The load check must take every built-in level's own bake, or each run would bake it again.</summary>
    [Theory]
    [MemberData(nameof(LevelTestKit.Levels), MemberType = typeof(LevelTestKit))]
    public void EveryBuiltInLevelsBakePassesTheLoadCheck(string levelName)
    {
        using var host = new Host();
        // Set before the level is built, so that the build and the path worked out below use the
        // same folder. It is the one shared between tests, and nothing here deletes it.
        LevelNavigationCache.Folder = LevelTestKit.SharedCacheFolder;
        BuiltInLevels.Build(BuiltInLevels.Find(levelName)!);
        var loader = World.FindFirst<LevelNavigationLoader>()!;
        // The path comes from the name and geometry the loader itself holds, while Load is given
        // the name the level was looked up by.
        string file = LevelNavigationCache.FilePath(loader.levelName, loader.geometry!);
        Assert.NotNull(LevelNavigationCache.Load(file, levelName, loader.geometry, out string error));
        Assert.Equal("", error);
    }

    /// <summary>
    /// A bake that cannot be kept (a folder where its file must go, or a pipe where the cache's
    /// folder must be) is reported in plain words, saying what stands there and what to do, never
    /// the runtime's own text, and leaves nothing in the folder, aside copy included.
    /// </summary>
    [UnixTheory]
    [InlineData("a folder in the bake's place", "a folder stands where the bake must be a file: move it away, and the next run keeps its bake")]
    [InlineData("the cache folder a pipe", "{cache} is a pipe or a device, where the level cache's folder must be: move it away, and the next run keeps its bakes")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AFailedWriteSaysWhatStandsThereAndLeavesNoFileBehind(string what, string why)
    {
        using var cache = new LevelCacheScope();
        // A normal bake first, only to learn the path its file gets; the obstacle is then put
        // exactly there.
        BuildSmallLevel();
        string file = Assert.Single(cache.Files);
        if (what == "a folder in the bake's place")
        {
            File.Delete(file);
            Directory.CreateDirectory(file);
        }
        else
        {
            Directory.Delete(cache.Path, recursive: true);
            OddFiles.Make(OddFiles.PIPE, cache.Path);
        }
        LevelNavigationCache.ClearMemory();
        int before = LevelNavigationCache.BakeCount;

        using (var host = new Host())
        using (var log = new LogCapture())
        {
            Data(SmallLevels.WallsAndMound());
            // The obstacle may also be reported when the cache tries to read, so only the warnings
            // about keeping the bake are compared. The {cache} mark is filled in here because
            // attribute arguments must be constants and the folder's name is made anew for each
            // run.
            Assert.Equal([$"LevelNavigationCache: cannot keep the bake in {file}: {why.Replace("{cache}", cache.Path)}"],
                log.Texts(LogLevel.Warning).Where(t => t.Contains("cannot keep", StringComparison.Ordinal)));
            Assert.Empty(log.Errors);
            Assert.True(World.FindAll<CoverPoint>().Length > 0);
        }
        Assert.Equal(before + 1, LevelNavigationCache.BakeCount);
        if (what == "a folder in the bake's place")
        {
            // Files lists plain files only, so a left-over aside copy would show here; the
            // obstacle, being a folder, is checked on the next line.
            Assert.Empty(cache.Files);
            Assert.Equal([file], Directory.GetDirectories(cache.Path));
        }
        else
        {
            // The scope deletes its path only if it is a directory, so the pipe has to be removed
            // here.
            File.Delete(cache.Path);
        }
    }

    /// <summary>
    /// The name holds a letter outside ASCII and the two blocks differ in length (5 and 3 bytes),
    /// so swapped blocks or a name cut short would show.
    /// </summary>
    [Fact]
    public void EncodedDataDecodesToTheSameBytes()
    {
        var data = new LevelPathfindingData([1, 2, 3, 4, 5], [9, 8, 7]);
        var decoded = LevelNavigationCache.Decode(LevelNavigationCache.Encode("Hügel 7", data), out string error);
        Assert.NotNull(decoded);
        Assert.Equal("", error);
        Assert.Equal("Hügel 7", decoded.Value.LevelName);
        Assert.Equal(data.GraphCache, decoded.Value.Data.GraphCache);
        Assert.Equal(data.CoverPoints, decoded.Value.Data.CoverPoints);
    }

    /// <summary>
    /// Each case damages one thing in a valid file. The offsets follow from the layout: version at
    /// bytes 4 and 5, name length at 6 and 7, name from 8, then the graph block's length and its
    /// bytes. Wrong magic and version are expected to be named although the checksum no longer fits
    /// either, so Decode must look at them before the checksum.
    /// </summary>
    [Theory]
    [InlineData("empty", "not a level navigation file")]
    [InlineData("magic", "not a level navigation file")]
    [InlineData("version", "format version 99")]
    [InlineData("flipped", "checksum mismatch")]
    [InlineData("truncated", "checksum mismatch")]
    [InlineData("lengths", "graph block runs past the end")]
    [InlineData("name", "level name runs past its limit or the end")]
    public void DamagedFilesAreRefusedWithTheReason(string damage, string reason)
    {
        var bytes = LevelNavigationCache.Encode("level", new LevelPathfindingData(new byte[40], new byte[20]));
        switch (damage)
        {
            case "empty":
                bytes = [];
                break;
            case "magic":
                bytes[0] = (byte)'X';
                break;
            case "version":
                bytes[4] = 99;
                bytes[5] = 0;
                break;
            case "flipped":
                // With the five-byte name the graph's length stands at 13 to 16 and its data
                // starts at 17, so this hits the fourth graph byte and no length field.
                bytes[20] ^= 1;
                break;
            case "truncated":
                // The last 8 bytes are now a shifted mix of data and checksum, which does not
                // match what precedes them.
                bytes = bytes[..^3];
                break;
            case "lengths":
                // A graph block longer than the file, with the checksum made good again.
                BitConverter.GetBytes(1000).CopyTo(bytes, 8 + "level".Length);
                Reseal(bytes);
                break;
            case "name":
                // A level name longer than any kept, with the checksum made good again.
                BitConverter.GetBytes((ushort)60000).CopyTo(bytes, 6);
                Reseal(bytes);
                break;
        }
        Assert.Null(LevelNavigationCache.Decode(bytes, out string error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes a matching checksum after deliberate damage, so that Decode gets past that check to
    /// the length checks behind it. It is the 64-bit FNV-1a hash of everything except the last 8
    /// bytes, which hold the result; it must stay in step with the hash Encode writes. Overflow is
    /// meant to wrap.
    /// </summary>
    private static void Reseal(byte[] bytes)
    {
        ulong hash = 14695981039346656037UL;
        for (int i = 0; i < bytes.Length - 8; i++) hash = unchecked((hash ^ bytes[i]) * 1099511628211UL);
        BitConverter.GetBytes(hash).CopyTo(bytes, bytes.Length - 8);
    }

    /// <summary>
    /// Equal geometry built from separate terrain objects and separate height functions must give
    /// the same fingerprint, so it rests on values and not on object identity. Each later line
    /// changes one input: the wall's centre from z = 2 to 2.5, the last argument from -5 to -4, and
    /// the ground's slope from x to z.
    /// </summary>
    [Fact]
    public void AFingerprintFollowsTheGeometryOnly()
    {
        var terrain = new LevelTerrain(40f, 2f, (x, z) => 0.1f * x);
        var wall = new Platform.Navigation.ObstacleBox(new Vector3(1f, 1f, 2f), new Vector3(3f, 1f, 0.25f));
        string a = new LevelGeometry(terrain, [wall], -5f).Fingerprint();
        Assert.Equal(a, new LevelGeometry(new LevelTerrain(40f, 2f, (x, z) => 0.1f * x), [wall], -5f).Fingerprint());
        Assert.NotEqual(a, new LevelGeometry(terrain, [wall with { Center = new Vector3(1f, 1f, 2.5f) }], -5f).Fingerprint());
        Assert.NotEqual(a, new LevelGeometry(terrain, [wall], -4f).Fingerprint());
        Assert.NotEqual(a, new LevelGeometry(new LevelTerrain(40f, 2f, (x, z) => 0.1f * z), [wall], -5f).Fingerprint());
    }

    /// <summary>
    /// A bake kept from a build whose meshes differ in anything they are built with, the margin they
    /// keep from the terrain's edge included, is not this build's: its fingerprint differs.
    /// </summary>
    [Theory]
    [InlineData("edge margin")]
    [InlineData("name")]
    [InlineData("radius")]
    [InlineData("height")]
    [InlineData("climb")]
    [InlineData("slope")]
    [InlineData("mask")]
    public void EveryMeshSettingABakeUsesIsInTheFingerprint(string change)
    {
        foreach (var mesh in new[] { NavigationSettings.InfantryMesh, NavigationSettings.VehicleMesh })
        {
            var s = mesh.Settings;
            var changed = change == "edge margin"
                ? mesh with { EdgeMargin = mesh.EdgeMargin + 1f }
                : mesh with
                {
                    Settings = new Platform.Navigation.NavMeshBuildSettings
                    {
                        Name = change == "name" ? s.Name + " 2" : s.Name,
                        AgentRadius = change == "radius" ? s.AgentRadius + 0.1f : s.AgentRadius,
                        AgentHeight = change == "height" ? s.AgentHeight + 0.1f : s.AgentHeight,
                        MaxClimb = change == "climb" ? s.MaxClimb + 0.1f : s.MaxClimb,
                        MaxSlopeDegrees = change == "slope" ? s.MaxSlopeDegrees + 1f : s.MaxSlopeDegrees,
                        CollisionMask = change == "mask" ? s.CollisionMask | 2 : s.CollisionMask,
                    },
                };
            // An unchanged copy must match, which shows that the difference below comes from the
            // setting and not from copying.
            Assert.Equal(FingerprintOf(mesh), FingerprintOf(mesh with { }));
            Assert.NotEqual(FingerprintOf(mesh), FingerprintOf(changed));
        }
    }

    private static ulong FingerprintOf(NavigationMesh mesh)
    {
        // A new one for each call, since AddTo feeds the mesh into it and values from an earlier
        // mesh would carry over.
        var f = new LevelFingerprint();
        mesh.AddTo(f);
        return f.Value;
    }

    /// <summary>
    /// Builds in a host of its own that is gone on return, so a following build starts in a new
    /// world and shares only what the cache holds.
    /// </summary>
    private static LevelPathfindingData BuildSmallLevel(float lowWallZ = 0f)
    {
        using var host = new Host();
        return Data(SmallLevels.WallsAndMound(lowWallZ: lowWallZ));
    }

    /// <summary>
    /// The builder is not used: passing it makes the caller build the level before this body runs,
    /// and the data is then taken from the world's LevelPathfinding. It therefore needs a living
    /// host with that one level in it.
    /// </summary>
    private static LevelPathfindingData Data(LevelBuilder _)
    {
        var pathfinding = World.FindFirst<LevelPathfinding>()!;
        return new LevelPathfindingData(pathfinding.graphCache, pathfinding.coverPointData);
    }
}

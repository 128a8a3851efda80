/*
 * Tests the binary navigation cache: the round trip, the rejection of bad bytes, and how the world
 * loads, keeps and rebuilds graphs. Level supplies a three-slot sample with an empty middle slot.
 * BadCaches either damages a good save or assembles bytes with Header, MeshPayload and Sealed,
 * whose correct checksum lets the content checks be reached. Each world test creates a Host before
 * it reads NavWorld.Current.
 */
using System.Buffers.Binary;
using Platform.Navigation;

namespace Platform.Tests.Navigation;

public sealed class NavCacheTests
{
    private static NavGraph?[] Level()
    {
        var infantry = NavFixtures.WallWithTwoGaps();
        infantry.CharacterRadius = 0.4f;
        infantry.CollisionMask = 0x101;
        // Every seventh node gets its own values, with tags kept within 0 to 31: node 35 has tag 3
        // and penalty 1085.
        for (int i = 0; i < infantry.NodeCount; i += 7)
        {
            infantry.GetNode(i).Tag = i % 32;
            infantry.GetNode(i).Penalty = (uint)(i * 31);
        }
        infantry.GetNode(3).Walkable = false;
        var vehicles = GridGraph.Create(6, 4, 2f, new Vector3(-3f, 1f, 2f), (x, z) => (x * 0.5f, !(x == 2 && z == 1)), maxClimb: 0.6f, name: "cars");
        // The largest uint shows that a penalty keeps all 32 bits.
        vehicles.GetNode(5, 3).Penalty = uint.MaxValue;
        return new NavGraph?[] { infantry, null, vehicles };
    }

    [Fact]
    public void RoundTripKeepsGraphsSlotsAndNodeData()
    {
        var graphs = Level();
        var loaded = NavCache.Load(NavCache.Save(graphs));

        Assert.Equal(3, loaded.Length);
        Assert.Null(loaded[1]);
        // Steps over slot 1, which is null.
        for (int g = 0; g < 3; g += 2)
        {
            var a = graphs[g]!;
            var b = loaded[g]!;
            Assert.Equal(a.GetType(), b.GetType());
            Assert.Equal(g, b.Index);
            Assert.Equal(a.Name, b.Name);
            Assert.Equal(a.CharacterRadius, b.CharacterRadius);
            Assert.Equal(a.CollisionMask, b.CollisionMask);
            Assert.Equal(a.Bounds, b.Bounds);
            Assert.Equal(a.NodeCount, b.NodeCount);
            for (int i = 0; i < a.NodeCount; i++)
            {
                NavNode x = a.GetNode(i), y = b.GetNode(i);
                Assert.Equal((x.Position, x.Tag, x.Penalty, x.Walkable), (y.Position, y.Tag, y.Penalty, y.Walkable));
                // Links are compared as sequences, so their order must survive as well as their
                // targets and costs.
                Assert.Equal(Enumerable.Range(0, x.ConnectionCount).Select(c => (x.GetConnection(c).Node.Index, x.GetConnection(c).Cost)),
                    Enumerable.Range(0, y.ConnectionCount).Select(c => (y.GetConnection(c).Node.Index, y.GetConnection(c).Cost)));
            }
        }
        var before = NavFixtures.Plan(graphs, new Vector3(2f, 0f, 2f), new Vector3(37f, 0f, 37f));
        var after = NavFixtures.Plan(loaded, new Vector3(2f, 0f, 2f), new Vector3(37f, 0f, 37f));
        Assert.Equal(before.VectorPath, after.VectorPath);
        // Saving the loaded graphs must give the same bytes, which catches a saved value that Load
        // drops or alters.
        Assert.Equal(NavCache.Save(graphs), NavCache.Save(loaded));
    }

    public static TheoryData<string, string> BadCaches()
    {
        var good = NavCache.Save(Level());
        var data = new TheoryData<string, string>
        {
            { "", "not a navigation cache" },
            { "4E415643", "not a navigation cache" },
            { Convert.ToHexString("{\"graphs\":[]}"u8), "not a navigation cache" },
            { Convert.ToHexString(good[..^9]), "checksum" },
        };
        var flipped = (byte[])good.Clone();
        // One changed bit keeps the length intact. The checksum has to be verified before the
        // content is parsed, or another error could come first.
        flipped[flipped.Length / 2] ^= 0x40;
        data.Add(Convert.ToHexString(flipped), "checksum");
        var version = (byte[])good.Clone();
        // The checksum is left stale, yet the version error is expected, so the version must be
        // checked first.
        BinaryPrimitives.WriteUInt16LittleEndian(version.AsSpan(4), 9);
        data.Add(Convert.ToHexString(version), "version 9 is not supported");

        // Structurally wrong but with a valid checksum, as a buggy writer would make it.
        data.Add(Convert.ToHexString(Sealed(Header(1), [7, 0, 0, 0, 0])), "unknown graph kind 7");
        // No graph follows the header, but the error must name the count, so it is checked before
        // any graph is read.
        data.Add(Convert.ToHexString(Sealed(Header(40))), "graph count 40");
        // The length bytes are little-endian, FF FF 00 00 = 65535, with no payload behind them.
        data.Add(Convert.ToHexString(Sealed(Header(1), [1, 0xFF, 0xFF, 0, 0])), "graph 0: payload of 65535 bytes");
        data.Add(Convert.ToHexString(Sealed(Header(1), MeshPayload(corner: 5, tag: 0))), "graph 0: triangle 0 refers to vertex 5");
        data.Add(Convert.ToHexString(Sealed(Header(1), MeshPayload(corner: 2, tag: 40))), "graph 0: node 0 has tag 40");
        // The one graph present is accepted; the reader runs out at the second one the header
        // announces.
        data.Add(Convert.ToHexString(Sealed(Header(2), MeshPayload(corner: 2, tag: 1))), "the data ends early");
        return data;
    }

    [Theory]
    [MemberData(nameof(BadCaches))]
    public void BadCacheIsRejectedWithAClearReason(string hex, string reason)
    {
        var bytes = Convert.FromHexString(hex);
        // Assert.Throws wants this exact type, so an index or end-of-stream exception escaping
        // from the parser fails the test.
        var e = Assert.Throws<NavCacheException>(() => NavCache.Load(bytes));
        Assert.StartsWith("Navigation cache: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void WorldKeepsItsGraphsWhenTheCacheIsBad()
    {
        using var host = new Host();
        var world = NavWorld.Current;
        var graph = NavFixtures.OpenGround();
        world.SetGraph(0, graph);
        var damaged = world.SaveCache();
        // Byte 20 lies beyond the 12-byte header, so the header still reads well and the checksum
        // has to catch the change.
        damaged[20] ^= 1;

        Assert.False(world.TryLoadCache(damaged, out string error));
        Assert.Contains("checksum", error);
        Assert.Same(graph, world.GetGraph(0));
        Assert.Single(world.Graphs);

        Assert.True(world.TryLoadCache(NavCache.Save(Level()), out error), error);
        Assert.Equal(3, world.Graphs.Count);
        Assert.IsType<GridGraph>(world.GetGraph(2));
        // A successful load replaces the old graphs, and a displaced graph loses its slot index.
        Assert.Equal(-1, graph.Index);
    }

    [Fact]
    public void ScanRebuildsSlotsThatHaveBuildersAndKeepsTheOthers()
    {
        using var host = new Host();
        var world = NavWorld.Current;
        var kept = NavFixtures.OpenGround();
        world.SetGraph(0, kept);
        int builds = 0;
        world.SetBuilder(2, () =>
        {
            builds++;
            return NavFixtures.WallWithTwoGaps();
        });
        world.Scan();
        // The second scan shows that a builder stays registered and runs once per scan.
        world.Scan();
        Assert.Equal(2, builds);
        Assert.Same(kept, world.GetGraph(0));
        Assert.Null(world.GetGraph(1));
        Assert.Equal(2, world.GetGraph(2)!.Index);
    }

    private static byte[] Header(int count)
    {
        // Layout: four signature bytes, the version at 4, two bytes left zero, and the graph count
        // at 8.
        var h = new byte[12];
        "NAVC"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(4), NavCache.FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(8), count);
        return h;
    }

    // One mesh graph of three vertices and one triangle whose first corner and node tag are given.
    private static byte[] MeshPayload(int corner, byte tag)
    {
        using var ms = new MemoryStream();
        // Disposing the writer flushes and closes the stream; ToArray still works on a closed
        // MemoryStream. The argument types set the field widths, four bytes for int, uint and
        // float and one for byte, so changing a type shifts all that follows.
        using (var w = new BinaryWriter(ms))
        {
            w.Write(0); // empty name
            w.Write(0.5f);
            w.Write(-1);
            w.Write(3);
            foreach (var v in new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX })
            {
                w.Write(v.X);
                w.Write(v.Y);
                w.Write(v.Z);
            }
            w.Write(1);
            // Vertices 0 to 2 exist. A corner of 2 makes the triangle 2, 1, 2, which is degenerate
            // but in range, so reading goes on to the tag.
            w.Write(corner);
            w.Write(1);
            w.Write(2);
            w.Write(tag);
            w.Write((byte)1);
            w.Write(0u);
        }
        var payload = ms.ToArray();
        // The five extra bytes hold the kind and the payload length; the payload comes to 74
        // bytes, so the frame is 79.
        var framed = new byte[payload.Length + 5];
        framed[0] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(framed.AsSpan(1), payload.Length);
        payload.CopyTo(framed, 5);
        return framed;
    }

    /// <summary>
    /// Joins the parts and appends their CRC-32 in little-endian order, so that Load gets past the
    /// checksum and fails on the content.
    /// </summary>
    private static byte[] Sealed(params byte[][] parts)
    {
        var body = parts.SelectMany(p => p).ToArray();
        var all = new byte[body.Length + 4];
        body.CopyTo(all, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(all.AsSpan(body.Length), Crc32.Compute(body));
        return all;
    }
}

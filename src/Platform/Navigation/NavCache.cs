/*
 * Turns a list of navigation graphs into one checksummed byte array and back. Save has
 * WritePayload encode each graph on its own, puts the length in front of it and appends the
 * checksum. Load tests header, version and checksum in that order, then gives ReadMesh or ReadGrid
 * a CacheReader confined to one payload; they rebuild the graph through its factory method and let
 * ReadNodeData fill in the per-node values. No field carries a name in the data, so the writing
 * and reading methods must handle the same fields in the same order.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Platform.Navigation;

/// <summary>
/// The level cache: all graphs of a level in one compact little-endian binary block.
/// Layout: "NAVC", format version (u16), flags (u16, 0), graph count (i32), then per graph slot a kind
/// byte (0 = empty slot) and, for a graph, its payload length (i32) and payload; last a CRC-32 of
/// everything before it. Empty slots keep graph indices (graph 1 may be empty while graph 2 is used).
/// Penalties laid by path modifiers are not saved; node tags, penalties and walkable flags are.
/// </summary>
public static class NavCache
{
    /// <summary>
    /// Load accepts only this exact number, so a change to the order or size of a written field
    /// needs a new one; otherwise data in the other layout would be misread.
    /// </summary>
    public const ushort FormatVersion = 1;

    /// <summary>Graph masks have 32 bits, so a level has at most 32 graph slots.</summary>
    public const int MaxGraphs = 32;

    /// <summary>
    /// Load slices the header at fixed offsets that count on four bytes here: version at 4, flags
    /// at 6, graph count at 8.
    /// </summary>
    private static ReadOnlySpan<byte> Magic => "NAVC"u8;

    public static byte[] Save(IReadOnlyList<NavGraph?> graphs)
    {
        if (graphs.Count > MaxGraphs)
        {
            throw new ArgumentException($"A level has at most {MaxGraphs} graphs, got {graphs.Count}.", nameof(graphs));
        }
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write((ushort)0);
            w.Write(graphs.Count);
            foreach (var graph in graphs)
            {
                if (graph == null)
                {
                    w.Write((byte)GraphKind.None);
                    continue;
                }
                // The payload is built in full first because its length has to precede it.
                var payload = WritePayload(graph);
                w.Write((byte)graph.Kind);
                w.Write(payload.Length);
                w.Write(payload);
            }
        }
        var body = stream.ToArray();
        var result = new byte[body.Length + 4];
        body.CopyTo(result, 0);
        // The checksum covers the body but not its own four bytes, which is why Load computes it
        // over data[..^4].
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(body.Length), Crc32.Compute(body));
        return result;
    }

    /// <summary>Reads a cache written by <see cref="Save"/>; throws <see cref="NavCacheException"/> with the reason when it cannot.</summary>
    public static NavGraph?[] Load(ReadOnlySpan<byte> data)
    {
        // The smallest cache, from an empty list, has 16 bytes: 4 magic, 2 version, 2 flags, 4
        // graph count and 4 checksum. Passing this test keeps the fixed slices below in range.
        if (data.Length < Magic.Length + 12 || !data[..4].SequenceEqual(Magic))
        {
            throw new NavCacheException("Navigation cache: not a navigation cache (missing \"NAVC\" header).");
        }
        // Tested before the checksum, so a cache of another version is reported as that and not as
        // damaged.
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != FormatVersion)
        {
            throw new NavCacheException($"Navigation cache: format version {version} is not supported (this build reads version {FormatVersion}).");
        }
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(data[^4..]);
        if (Crc32.Compute(data[..^4]) != stored)
        {
            throw new NavCacheException("Navigation cache: checksum mismatch, the data is damaged or cut short.");
        }
        // Starts at offset 8, past magic, version and flags; the flags are not looked at. The data
        // is copied to an array because CacheReader is a class and cannot hold a span.
        var reader = new CacheReader(data[..^4].ToArray(), 8);
        // Tells the handler at the end which graph was being read; at -1 the message names no
        // graph.
        int slot = -1;
        try
        {
            int count = reader.Int32();
            if (count < 0 || count > MaxGraphs)
            {
                throw new NavCacheException($"graph count {count} is out of range (0..{MaxGraphs})");
            }
            var graphs = new NavGraph?[count];
            for (slot = 0; slot < count; slot++)
            {
                var kind = (GraphKind)reader.Byte();
                if (kind == GraphKind.None)
                {
                    continue;
                }
                int length = reader.Int32();
                // Sub does no range check of its own, so the length must be shown to fit before it
                // is called.
                if (length < 0 || length > reader.Remaining)
                {
                    throw new NavCacheException($"payload of {length} bytes does not fit the remaining {reader.Remaining}");
                }
                var payload = reader.Sub(length);
                NavGraph graph = kind switch
                {
                    GraphKind.NavMesh => ReadMesh(payload),
                    GraphKind.Grid => ReadGrid(payload),
                    _ => throw new NavCacheException($"unknown graph kind {(byte)kind}"),
                };
                // Unread bytes mean that the stored length and the fields disagree, so the graph
                // is refused even though it could be built.
                if (payload.Remaining != 0)
                {
                    throw new NavCacheException($"{payload.Remaining} bytes left unread");
                }
                // The index is the slot, not a count of graphs loaded: with slot 1 empty, the
                // graph in slot 2 still gets index 2.
                graph.Index = slot;
                graphs[slot] = graph;
            }
            // After the loop slot equals count, which would blame a graph that does not exist for
            // trailing bytes.
            slot = -1;
            if (reader.Remaining != 0)
            {
                throw new NavCacheException($"{reader.Remaining} bytes after the last graph");
            }
            return graphs;
        }
        catch (Exception e) when (e is NavCacheException or ArgumentException)
        {
            // Messages thrown inside the try are fragments that get their prefix and full stop
            // here, as in "Navigation cache: graph 2: the data ends early." ArgumentException is
            // handled too because NavMeshGraph.FromTriangles reports bad input that way.
            string where = slot >= 0 ? $"graph {slot}: " : "";
            throw new NavCacheException($"Navigation cache: {where}{e.Message}.", e);
        }
    }

    private static byte[] WritePayload(NavGraph graph)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            WriteString(w, graph.Name);
            w.Write(graph.CharacterRadius);
            w.Write(graph.CollisionMask);
            switch (graph)
            {
                case NavMeshGraph mesh:
                    w.Write(mesh.vertices.Length);
                    foreach (var v in mesh.vertices)
                    {
                        WriteVector(w, v);
                    }
                    // A mesh has one node per triangle, so NodeCount tells the reader how many
                    // corner triples follow. Links and centroids are not written, because
                    // FromTriangles works them out again.
                    w.Write(mesh.NodeCount);
                    foreach (int c in mesh.triangles)
                    {
                        w.Write(c);
                    }
                    break;
                case GridGraph grid:
                    w.Write(grid.Width);
                    w.Write(grid.Depth);
                    w.Write(grid.NodeSize);
                    WriteVector(w, grid.Origin);
                    for (int i = 0; i < grid.NodeCount; i++)
                    {
                        // Only the height of a node's position is stored; FromCache gets width,
                        // depth, node size and origin along with the heights.
                        w.Write(grid.positions[i].Y);
                        w.Write(grid.LinkBits(i));
                    }
                    break;
                default:
                    throw new ArgumentException($"Graph type {graph.GetType().Name} cannot be cached.");
            }
            WriteNodeData(w, graph);
        }
        return stream.ToArray();
    }

    private static void WriteNodeData(BinaryWriter w, NavGraph graph)
    {
        for (int i = 0; i < graph.NodeCount; i++)
        {
            w.Write(graph.tags[i]);
            w.Write(graph.walkable[i] ? (byte)1 : (byte)0);
            w.Write(graph.penalties[i]);
        }
    }

    /// <summary>
    /// Must run after the factory method has set up the node arrays, because it writes into them
    /// and takes the number of records from NodeCount.
    /// </summary>
    private static void ReadNodeData(CacheReader r, NavGraph graph)
    {
        for (int i = 0; i < graph.NodeCount; i++)
        {
            byte tag = r.Byte();
            // Tag masks are tested with 1 << tag, and C# uses only the low five bits of that shift
            // count, so a tag of 32 would pass as tag 0.
            if (tag > 31)
            {
                throw new NavCacheException($"node {i} has tag {tag} (tags are 0..31)");
            }
            byte walk = r.Byte();
            if (walk > 1)
            {
                throw new NavCacheException($"node {i} has walkable flag {walk}");
            }
            graph.tags[i] = tag;
            // SetWalkable also marks the connected areas for recomputing when the flag changes,
            // which a direct write to the array would not do.
            graph.SetWalkable(i, walk == 1);
            graph.penalties[i] = r.UInt32();
        }
    }

    private static NavMeshGraph ReadMesh(CacheReader r)
    {
        string name = r.String();
        float radius = r.Float();
        int mask = r.Int32();
        int vertexCount = r.Count(12, "vertex");
        var vertices = new Vector3[vertexCount];
        for (int i = 0; i < vertexCount; i++)
        {
            vertices[i] = r.Vector();
        }
        // A triangle needs 12 bytes for its corners and 6 in the node data (tag 1, walkable 1,
        // penalty 4), so 10 triangles need 180 remaining bytes. An inflated count is refused
        // before the array is allocated.
        int triCount = r.Count(12 + 6, "triangle");
        var corners = new int[triCount * 3];
        for (int i = 0; i < corners.Length; i++)
        {
            int c = r.Int32();
            // The unsigned casts test both bounds at once: -1 becomes 4294967295 and fails like an
            // index that is too large.
            if ((uint)c >= (uint)vertexCount)
            {
                throw new NavCacheException($"triangle {i / 3} refers to vertex {c} of {vertexCount}");
            }
            corners[i] = c;
        }
        var mesh = NavMeshGraph.FromTriangles(vertices, corners, name);
        mesh.CharacterRadius = radius;
        mesh.CollisionMask = mask;
        ReadNodeData(r, mesh);
        return mesh;
    }

    private static GridGraph ReadGrid(CacheReader r)
    {
        string name = r.String();
        float radius = r.Float();
        int mask = r.Int32();
        int width = r.Int32();
        int depth = r.Int32();
        float nodeSize = r.Float();
        var origin = r.Vector();
        // A node takes 11 bytes: 4 for height, 1 for links and 6 for node data. Float has already
        // refused NaN and infinity, so the node size test is left with zero and negative values.
        if (width <= 0 || depth <= 0 || (long)width * depth * 11 > r.Remaining || !(nodeSize > 0f))
        {
            throw new NavCacheException($"grid size {width} x {depth} with node size {nodeSize} does not fit the data");
        }
        int n = width * depth;
        var heights = new float[n];
        var links = new byte[n];
        for (int i = 0; i < n; i++)
        {
            heights[i] = r.Float();
            links[i] = r.Byte();
            // Nodes run along x first: with width 10, node 23 lies at x 3, z 2.
            int x = i % width, z = i / width;
            for (int d = 0; d < GridGraph.Directions.Length; d++)
            {
                var (dx, dz) = GridGraph.Directions[d];
                // Bit d stands for a link along Directions[d]. A step of -1 from x 0 wraps to a
                // huge unsigned number and is caught by the same comparison as a step past the far
                // edge.
                if ((links[i] & (1 << d)) != 0 && ((uint)(x + dx) >= (uint)width || (uint)(z + dz) >= (uint)depth))
                {
                    throw new NavCacheException($"grid node {i} links outside the grid");
                }
            }
        }
        var grid = GridGraph.FromCache(width, depth, nodeSize, origin, heights, links);
        grid.Name = name;
        grid.CharacterRadius = radius;
        grid.CollisionMask = mask;
        ReadNodeData(r, grid);
        return grid;
    }

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters, because String reads it back as a byte count:
    /// "é" is written with length 2.
    /// </summary>
    private static void WriteString(BinaryWriter w, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        w.Write(bytes.Length);
        w.Write(bytes);
    }

    private static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    /// <summary>Bounds-checked little-endian reads; running past the end is a cache error, not a crash.</summary>
    private sealed class CacheReader
    {
        private readonly byte[] data;
        private readonly int end;
        private int pos;

        /// <summary>
        /// A negative length means up to the end of the array, while 0 gives an empty reader.
        /// </summary>
        public CacheReader(byte[] data, int start, int length = -1)
        {
            this.data = data;
            pos = start;
            end = length < 0 ? data.Length : start + length;
        }

        public int Remaining => end - pos;

        /// <summary>
        /// Shares the array and moves this reader past the block at once, so the parent continues
        /// at the next slot however much the sub-reader consumes.
        /// </summary>
        public CacheReader Sub(int length)
        {
            var sub = new CacheReader(data, pos, length);
            pos += length;
            return sub;
        }

        /// <summary>
        /// The reads below all end up here, so this one test holds them inside the payload and not
        /// just inside the array. Callers pass a constant or a number checked by Count, so n is not
        /// negative.
        /// </summary>
        private ReadOnlySpan<byte> Take(int n)
        {
            if (n > Remaining)
            {
                throw new NavCacheException("the data ends early");
            }
            var span = data.AsSpan(pos, n);
            pos += n;
            return span;
        }

        public byte Byte() => Take(1)[0];

        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

        public float Float()
        {
            float f = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
            if (!float.IsFinite(f))
            {
                throw new NavCacheException($"a number is not finite ({f})");
            }
            return f;
        }

        /// <summary>
        /// C# evaluates arguments from left to right, so X, Y and Z are read in the order
        /// WriteVector wrote them.
        /// </summary>
        public Vector3 Vector() => new(Float(), Float(), Float());

        /// <summary>A count of records of at least <paramref name="recordSize"/> bytes each that must fit the rest.</summary>
        public int Count(int recordSize, string what)
        {
            int n = Int32();
            // The product is taken as long because it can pass the int range: 200,000,000 vertices
            // of 12 bytes make 2.4 billion.
            if (n < 0 || (long)n * recordSize > Remaining)
            {
                throw new NavCacheException($"{what} count {n} does not fit the remaining {Remaining} bytes");
            }
            return n;
        }

        public string String()
        {
            int n = Count(1, "name byte");
            try
            {
                // The second argument makes invalid bytes throw an exception derived from
                // ArgumentException instead of decoding to replacement characters.
                return new UTF8Encoding(false, true).GetString(Take(n));
            }
            catch (ArgumentException e)
            {
                throw new NavCacheException("a name is not valid UTF-8", e);
            }
        }
    }
}

/*
 * Make decodes a good file into its graph and cover blocks, spoils one or both as the kind asks,
 * and encodes them again under the same level. Kinds supplies the names that
 * DamagedLevelCacheTests runs through, one theory case each.
 */
using Platform.Navigation;

namespace Game.Tests.Levels;

/// <summary>
/// Damaged copies of a good level navigation file, each sealed again with a good outer checksum,
/// so that only a check of the content can tell them from the real thing.
/// </summary>
internal static class DamagedNavbake
{
    /// <summary>
    /// Each name needs its case in Make, which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string> Kinds() => new(
        "empty blocks", "garbage graphs", "garbage cover", "flipped graph byte", "flipped cover byte",
        "cut graphs", "cut cover", "graph slots", "mesh outside the level", "cover outside the level",
        "cover point not finite");

    public static byte[] Make(byte[] goodFile, string kind)
    {
        var (level, good) = LevelNavigationCache.Decode(goodFile, out string error) ?? throw new ArgumentException(error, nameof(goodFile));
        byte[] graphs = good.GraphCache, cover = good.CoverPoints;
        switch (kind)
        {
            case "empty blocks":
                graphs = [];
                cover = [];
                break;
            case "garbage graphs":
                // Same length as the real block, so the size gives nothing away.
                graphs = Garbage(graphs.Length);
                break;
            case "garbage cover":
                cover = Garbage(cover.Length);
                break;
            case "flipped graph byte":
                graphs = Flipped(graphs);
                break;
            case "flipped cover byte":
                cover = Flipped(cover);
                break;
            case "cut graphs":
                graphs = graphs[..(graphs.Length / 2)];
                break;
            case "cut cover":
                cover = cover[..(cover.Length / 2)];
                break;
            case "graph slots":
                // The vehicles' mesh in the infantry's slot and nothing after it.
                var loaded = NavCache.Load(graphs);
                graphs = NavCache.Save([loaded[2]]);
                break;
            case "mesh outside the level":
                var moved = NavCache.Load(graphs);
                // One triangle with 1 m legs, 5000 m out on X and Z; the index order 0, 2, 1 turns
                // its normal up. Name, radius and mask come from the real infantry graph, leaving
                // the place and shape of the mesh as the fault.
                var far = NavMeshGraph.FromTriangles([new(5000f, 0f, 5000f), new(5001f, 0f, 5000f), new(5000f, 0f, 5001f)], [0, 2, 1], moved[0]!.Name);
                far.CharacterRadius = moved[0]!.CharacterRadius;
                far.CollisionMask = moved[0]!.CollisionMask;
                // The null keeps slot 1 empty, so the vehicles' mesh stays in slot 2.
                graphs = NavCache.Save([far, null, moved[2]]);
                break;
            case "cover outside the level":
                var points = CoverPointData.Load(cover);
                cover = CoverPointData.Save(points.Select(p => p with { Position = p.Position + new Vector3(0f, 0f, 3000f) }).ToList());
                break;
            case "cover point not finite":
                var records = CoverPointData.Load(cover);
                // One bad record among good ones; comparisons with NaN are false, so a plain
                // "below minimum or above maximum" test would let it pass.
                records[0] = records[0] with { Position = new Vector3(float.NaN, 0f, 0f) };
                cover = CoverPointData.Save(records);
                break;
            default:
                throw new ArgumentException($"no damage \"{kind}\"", nameof(kind));
        }
        return LevelNavigationCache.Encode(level, new LevelPathfindingData(graphs, cover));
    }

    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes for the same length on each call.
        new Random(17).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Flipped(byte[] block)
    {
        // The change goes into a copy, leaving the caller's block as it was.
        var copy = (byte[])block.Clone();
        // XOR with a nonzero value always changes the byte: 0x00 becomes 0x5A. A block of 10 bytes
        // is changed at index 5; an empty one would throw.
        copy[copy.Length / 2] ^= 0x5A;
        return copy;
    }
}

using Platform.Navigation;

namespace Platform.Tests.Navigation;

/// <summary>
/// Seeded requests on a built-in level's saved graphs (Armor Field: infantry mesh in slot 0, vehicle
/// mesh in slot 2) must give exactly the paths recorded before the search was tuned: the same nodes,
/// cost and waypoint bits. Speed work on the search must not change a single path.
/// </summary>
public sealed class RecordedPathsTests
{
    private const int GroupSize = 20;

    // Digests of groups of 20 requests, recorded from the untuned search.
    private static readonly string[] Recorded =
    [
        "946bc25a9219e962", "5d041cc677290fd4", "9566e27e86995a6d",
        "4afb46fa119fa502", "d860bf582a1c9ce1", "eec99c4208f340db",
    ];

    [Fact]
    public void SeededRequestsOnALevelGiveTheRecordedPaths()
    {
        var graphs = NavFixtures.ArmorField();
        var requests = SeededPathRequest.Make(graphs, Recorded.Length * GroupSize, seed: 7);
        var planner = new PathPlanner();
        var digests = new string[Recorded.Length];
        int longNodes = 0, failures = 0;
        for (int g = 0; g < Recorded.Length; g++)
        {
            ulong digest = 14695981039346656037ul;
            for (int i = g * GroupSize; i < (g + 1) * GroupSize; i++)
            {
                var result = requests[i].Plan(planner, graphs);
                digest = SeededPathRequest.Digest(digest, result);
                failures += result.Error ? 1 : 0;
                longNodes = requests[i].IsLong ? System.Math.Max(longNodes, result.NodeIndices.Length) : longNodes;
            }
            digests[g] = digest.ToString("x16");
        }
        // The set must reach across the level, or it would prove little about long searches.
        Assert.True(longNodes > 200, $"the longest path has only {longNodes} nodes");
        Assert.True(failures < requests.Count / 10, $"{failures} requests failed");
        Assert.True(Recorded.SequenceEqual(digests), $"paths changed; digests now {string.Join(", ", digests)}");
    }

    [Fact]
    public void RepeatedSearchesWithReusedScratchGiveTheSamePaths()
    {
        // The second pass reuses every buffer the first one left behind, in another order.
        var graphs = NavFixtures.ArmorField();
        var requests = SeededPathRequest.Make(graphs, 40, seed: 11);
        var planner = new PathPlanner();
        var first = requests.Select(r => SeededPathRequest.Digest(0, r.Plan(planner, graphs))).ToArray();
        var again = Enumerable.Range(0, requests.Count).Reverse()
            .Select(i => (i, SeededPathRequest.Digest(0, requests[i].Plan(planner, graphs))))
            .OrderBy(p => p.i).Select(p => p.Item2).ToArray();
        Assert.Equal(first, again);
    }
}

/*
 * Runs the PathFindingAI component beside a PathRequester and checks its rhythm of requests, the
 * path it keeps, and its logging when there is no graph or target. A helper builds the agent, and
 * the host's clock then drives everything.
 */
using Platform.Navigation;

namespace Game.Tests.AI;

public sealed class PathFindingAITests
{
    /// <summary>
    /// The requester is added before the component under test; a null goal leaves the target unset.
    /// </summary>
    private static (PathFindingAI Test, PathRequester Requester) Agent(Vector3 from, Vector3? to)
    {
        var obj = new SceneObject("tester");
        obj.Transform.Position = from;
        var requester = obj.AddComponent<PathRequester>();
        var test = obj.AddComponent<PathFindingAI>();
        if (to is { } goal)
        {
            var target = new SceneObject("target");
            target.Transform.Position = goal;
            test.target = target.Transform;
        }
        return (test, requester);
    }

    [Fact]
    public void AsksOnceASecondOnTheFirstGraphAndKeepsTheLastPath()
    {
        using var host = new Host();
        NavWorld.Current.SetGraph(0, AiNavFixtures.MeshFromMap(AiNavFixtures.Ring));
        // A second graph is present so that mask 1, whose only bit stands for graph 0, has
        // something to exclude.
        NavWorld.Current.SetGraph(1, AiNavFixtures.MeshFromMap(["....."]));
        var (test, requester) = Agent(AiNavFixtures.RingStart, AiNavFixtures.RingGoal);
        int requests = 0;
        requester.PathCompleted += p =>
        {
            requests++;
            Assert.Equal(1, p.GraphMask);
        };

        host.RunFor(3.5f);

        // Requests at about 0, 1, 2 and 3 s make four within 3.5 s.
        Assert.Equal(4, requests);
        Assert.NotNull(test.ppp);
        Assert.Same(test.ppp!.VectorPath, test.ll);
        Assert.Equal(0, test.ppp.GraphIndex);
        Assert.True(Vector3.Distance(AiNavFixtures.RingGoal, test.ll![^1]) < 0.01f);
    }

    [Fact]
    public void FailuresAreLoggedAsErrorsAndAMissingTargetOnce()
    {
        LogGuard.Expect("has no target.");
        LogGuard.Expect("No navigation graph matches graph mask");
        using var host = new Host();
        using var log = new LogCapture();
        var (test, _) = Agent(AiNavFixtures.RingStart, AiNavFixtures.RingGoal);
        var (lost, _) = Agent(Vector3.Zero, null);

        host.RunFor(2.5f);

        Assert.Null(test.ppp);
        Assert.Null(test.ll);
        // With no graph set, the requests at about 0, 1 and 2 s each fail and log, whereas the
        // missing target is reported once over the same time.
        Assert.Equal(3, log.Errors.Count(e => e.Text.EndsWith("graph mask 1. ", StringComparison.Ordinal)));
        Assert.Single(log.Errors, e => e.Text.Contains("has no target"));
        Assert.Null(lost.ppp);
    }
}

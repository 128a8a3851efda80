/*
 * Checks the life of services under the service centre: installing, starting, pulsing, lookup,
 * removal and shutdown, and the queue of actions posted to the game thread. A ServiceScene
 * supplies a host and a centre; installers add services, and Host.Step moves the centre on frame
 * by frame. Most results are read from a journal that the recording services append to, so the
 * order of its lines is the order of the calls. The frame counts matter: services run in the first
 * frame and are pulsed from the third.
 */
using Framework.Tests.Fixtures;

namespace Framework.Tests.Service;

public sealed class ServiceCenterTests
{
    [Fact]
    public void TheLastInstallerIsInstalledAndStartedFirstAndPulsedLast()
    {
        var journal = new List<string>();
        using var scene = new ServiceScene();
        scene.Install("A", journal);
        scene.Install("B", journal);

        // One frame installs and runs both services and removes the installer components.
        // Installing goes last to first, which puts B at index 0 and A at index 1.
        scene.Host.Step();
        Assert.Equal(new[] { "run B", "run A" }, journal);
        Assert.Empty(scene.Object.GetComponents<ServiceInstaller>());
        Assert.Equal("B", scene.Center.GetRunnerByIndex(0)!.Service!.Id);

        // Started in the first frame, pulsed from the third on.
        scene.Host.Step();
        Assert.Equal(2, journal.Count);
        // Pulses go through the runners from the highest index down, so A at index 1 comes before
        // B at index 0.
        scene.Host.Step();
        Assert.Equal(new[] { "run B", "run A", "pulse A", "pulse B" }, journal);
        Assert.IsType<RunServiceState>(scene.Center.CurrentState);
    }

    /// <summary>B's step throws: A and C still start and are pulsed every frame, and the failure is logged once.</summary>
    [Theory]
    [InlineData("run")]
    [InlineData("pulse")]
    public void AServiceWhoseStepThrowsKeepsNoOtherFromStartingOrPulsing(string failing)
    {
        LogGuard.Expect("\"B\"");
        var journal = new List<string>();
        using var scene = new ServiceScene();
        using var log = new LogCapture();
        scene.Install("A", journal);
        scene.Install("B", journal).FailsIn = failing;
        scene.Install("C", journal);

        scene.Host.Step(5);

        // The service journals its line before it throws, so "run B" is present in both cases.
        Assert.Equal(new[] { "run C", "run B", "run A" }, journal.Take(3));
        // Of the five frames, the third, fourth and fifth pulse, which gives 3 lines for each
        // healthy service.
        foreach (var id in new[] { "A", "C" }) Assert.Equal(3, journal.Count(line => line == "pulse " + id));
        // With "pulse" failing, B had three frames in which it could fail, so a single error shows
        // that it does not fail again each frame.
        var error = Assert.Single(log.Errors);
        Assert.Contains("\"B\"", error.Text);
        Assert.Contains(failing + " of B failed", error.Text);
    }

    [Fact]
    public void AServiceIsHandedOutOnlyOnceItIsReady()
    {
        using var scene = new ServiceScene();
        var installer = scene.Install("late", new List<string>(), readyOnRun: false);
        Assert.Null(ServiceCenter.GetService("late"));

        // A ready service would be pulsed in the third of these frames, so the zero below shows
        // that pulses wait for readiness too.
        scene.Host.Step(3);
        Assert.Null(ServiceCenter.GetService("late"));
        Assert.Null(ServiceCenter.GetService<RecordingService>());
        Assert.Equal(0, installer.Made!.Pulses);

        // Ready takes effect at once for both lookups, by id and by type, while the pulse still
        // needs the next frame.
        installer.Made.Runner!.Ready();
        Assert.Same(installer.Made, ServiceCenter.GetService("late"));
        Assert.Same(installer.Made, ServiceCenter.GetService<RecordingService>());
        scene.Host.Step();
        Assert.Equal(1, installer.Made.Pulses);
    }

    [Fact]
    public void OfTwoServicesWithOneIdOnlyTheFirstInstalledIsKept()
    {
        var journal = new List<string>();
        using var scene = new ServiceScene();
        var first = scene.Install("same", journal);
        var second = scene.Install("same", journal);
        scene.Host.Step();

        Assert.Equal(1, scene.Center.RunnerCount);
        // Installed last to first: the second installer's service is the one listed.
        Assert.Same(second.Made, ServiceCenter.GetService("same"));
        // The losing installer still makes its service, but that service is neither listed nor
        // run, so the journal holds one line.
        Assert.NotNull(first.Made);
        Assert.Equal(new[] { "run same" }, journal);
    }

    [Fact]
    public void RemovingARunnerTellsEveryOtherRunnerButNotItself()
    {
        using var scene = new ServiceScene();
        scene.Install("A", new List<string>());
        scene.Install("B", new List<string>());
        scene.Install("C", new List<string>());
        scene.Host.Step();
        var told = new List<string>();
        for (int i = 0; i < scene.Center.RunnerCount; i++)
        {
            // Declared inside the loop, so each callback keeps its own name; the loop variable i
            // would be shared by all of them.
            var runner = scene.Center.GetRunnerByIndex(i)!;
            var name = runner.Service!.Id;
            runner.OnShutdown = s => told.Add(name + " heard " + s.Id);
        }

        // The runners stand as C, B, A, so index 1 is B. The other two hear of it in index order.
        scene.Center.RemoveRunner(scene.Center.GetRunnerByIndex(1)!);

        Assert.Equal(new[] { "C heard B", "A heard B" }, told);
        Assert.Equal(2, scene.Center.RunnerCount);
        // Two runners remain, at 0 and 1. An index past the end or below zero gives null instead
        // of throwing.
        Assert.Null(scene.Center.GetRunnerByIndex(2));
        Assert.Null(scene.Center.GetRunnerByIndex(-1));
    }

    [Fact]
    public void AServiceThatFailsToStopKeepsNoOtherRunningAndTheCentreStillGoes()
    {
        LogGuard.Expect("terminate of B failed");
        var journal = new List<string>();
        using var scene = new ServiceScene();
        scene.Install("A", journal);
        scene.Install("B", journal).FailsIn = "terminate";
        scene.Install("C", journal);
        scene.Host.Step();

        Assert.True(scene.DestroyCenter());
        // The lines are sorted before comparing, so this checks that each service was told to
        // terminate, B included, and leaves the shutdown order to another test.
        Assert.Equal(new[] { "terminate A", "terminate B", "terminate C" }, journal.Where(l => l.StartsWith("terminate", StringComparison.Ordinal)).Order());
        Assert.Null(ServiceCenter.instance);
        Assert.Null(GlobalLogger.instance);
    }

    [Fact]
    public void DestroyingTheCentreShutsDownLastToFirstAndAnotherCentreCanStartAfterIt()
    {
        var journal = new List<string>();
        using var scene = new ServiceScene();
        scene.Install("A", journal);
        scene.Install("B", journal);
        scene.Host.Step();
        Assert.NotNull(Logger<RecordingService>.instance);
        Assert.NotNull(GlobalLogger.instance);

        Assert.True(scene.DestroyCenter());
        // The list holds B then A, so shutting down from the end terminates A first, the reverse
        // of the order in which they ran.
        Assert.Equal(new[] { "run B", "run A", "terminate A", "terminate B" }, journal);
        Assert.Null(ServiceCenter.instance);
        Assert.Null(Logger<RecordingService>.instance);
        Assert.Null(GlobalLogger.instance);

        // The type loggers went with the first centre, so the second installs without a clash.
        var again = new SceneObject("Services again");
        again.AddComponent<ServiceCenter>();
        var installer = again.AddComponent<RecordingInstaller>();
        installer.ServiceId = "A";
        scene.Host.Step();
        Assert.Same(installer.Made, ServiceCenter.GetService("A"));
        // This object was made by the test and not by the scene, so the test destroys it itself
        // while the host is still alive.
        World.DestroyImmediate(again);
    }

    [Fact]
    public void ASecondCentreIsReportedAndDestroyedWhileTheFirstKeepsRunning()
    {
        LogGuard.Require(ServiceCenter.DUPLICATE_ERROR);
        var journal = new List<string>();
        using var scene = new ServiceScene();
        scene.Install("A", journal);
        scene.Host.Step();

        var other = new SceneObject("Other services");
        var duplicate = other.AddComponent<ServiceCenter>();
        // With the step before it, the first centre has now had three frames, just enough for A's
        // first pulse. One step fewer and the check for "pulse A" would fail.
        scene.Host.Step(2);

        Assert.False(duplicate.Exists());
        Assert.Same(scene.Center, ServiceCenter.Center());
        Assert.NotNull(GlobalLogger.instance);
        Assert.Contains("pulse A", journal);
        // Destroying the duplicate must not run the shutdown of the centre that stays.
        Assert.DoesNotContain("terminate A", journal);
    }

    [Fact]
    public void AskingForAMissingCentreFailsWithItsMessage()
    {
        using var host = new Host();
        var e = Assert.Throws<MissingComponentException>(() => ServiceCenter.GetService("any"));
        Assert.Equal(ServiceCenter.MISSING_ERROR, e.Message);
        Assert.Throws<MissingComponentException>(() => ServiceCenter.GetService<IService>());
    }

    [Fact]
    public void ActionsPostedFromAnotherThreadRunNextFrameOnTheMainThreadAfterTheServices()
    {
        var journal = new List<string>();
        using var scene = new ServiceScene();
        scene.Install("A", journal);
        // Three frames bring A to its first pulse, and the clearing below leaves only what the
        // next frame adds.
        scene.Host.Step(3);
        journal.Clear();
        int ranOn = 0;

        var poster = new Thread(() => scene.Center.RunOnGameThread(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            journal.Add("posted");
        }));
        poster.Start();
        Assert.True(poster.Join(ServiceScene.ThreadLimit));
        // The poster has finished by now, so the empty journal shows that posting only queues the
        // action.
        Assert.Empty(journal);

        scene.Host.Step();
        Assert.Equal(new[] { "pulse A", "posted" }, journal);
        Assert.Equal(scene.Host.MainThread, ranOn);
    }

    [Fact]
    public void AFailingActionIsLoggedAndTheRestOfTheQueueStillRuns()
    {
        LogGuard.Require("posted action failed");
        using var scene = new ServiceScene();
        var ran = new List<int>();
        scene.Center.RunOnGameThread(() => ran.Add(1));
        // Placed between two good actions, so a queue that stopped at the exception would leave
        // out 3.
        scene.Center.RunOnGameThread(() => throw new InvalidOperationException("posted action failed"));
        scene.Center.RunOnGameThread(() => ran.Add(3));
        // One posted while the queue runs waits for the next frame.
        scene.Center.RunOnGameThread(() => scene.Center.RunOnGameThread(() => ran.Add(4)));

        scene.Host.Step();
        Assert.Equal(new[] { 1, 3 }, ran);
        scene.Host.Step();
        Assert.Equal(new[] { 1, 3, 4 }, ran);
    }

    [Fact]
    public void PostingNoActionFailsNamingTheAction()
    {
        using var scene = new ServiceScene();
        var e = Assert.Throws<ArgumentNullException>(() => scene.Center.RunOnGameThread(null!));
        // The comparison is case-sensitive, so the capital A is part of what is checked.
        Assert.Equal("Action", e.ParamName);
    }
}

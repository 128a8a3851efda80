/*
 * Checks the two spawners: Spawner, which copies its prefab on a key press, and ActorSpawner,
 * which brings copies in timed squads. Both use a crate as template and find its copies by name.
 */
namespace Game.Tests.Battle.Registry;

public sealed class SpawnerTests
{
    private static SceneObject Crate() => Templates.Build(() => new SceneObject("Crate"));

    /// <summary>
    /// The template itself is not among the results, as the timed test starts from a count of 0.
    /// Matching the start of the name allows for a suffix on copies.
    /// </summary>
    private static int Copies() => World.FindAll<Transform>().Count(t => t.Owner.Name.StartsWith("Crate"));

    [Fact]
    public void EachKeyPressMakesOneCopyAtTheSpawner()
    {
        using var host = new Host();
        var o = new SceneObject("Spawner");
        o.Transform.Position = new Vector3(4f, 0f, 2f);
        var spawner = o.AddComponent<Spawner>();
        spawner.key = KeyCode.F;
        spawner.prefab = Crate();

        host.Step(host.Module<InputSystem>().TapKey(KeyCode.F));
        // This key stays down through five frames and still makes one copy, because only the press
        // counts. With the tap before it that makes two, and G adds none.
        host.Module<InputSystem>().PressKey(KeyCode.F);
        host.Step(5);
        host.Module<InputSystem>().TapKey(KeyCode.G);
        host.Step(3);

        var copies = World.FindAll<Transform>().Where(t => t.Owner.Name.StartsWith("Crate")).ToList();
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => Assert.Equal(new Vector3(4f, 0f, 2f), c.Position));
    }

    /// <summary>
    /// superSpawn sets how many squads of three come before the first squad of five: none for 0,
    /// two for 2. After that five squads of three lie between the large ones.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 5, 3, 3, 3, 3, 3, 5, 3 })]
    [InlineData(2, new[] { 3, 3, 5, 3, 3, 3, 3, 3, 5 })]
    public void SquadsOfThreeWithOneOfFiveAfterEveryFive(int superSpawn, int[] sizes)
    {
        using var host = new Host(new HostOptions { FixedFrameSeconds = 0.25f });
        var o = new SceneObject("Spawner");
        o.Transform.Position = new Vector3(10f, 0f, 0f);
        var spawner = o.AddComponent<ActorSpawner>();
        spawner.prefab = Crate();
        spawner.superSpawn = superSpawn;
        spawner.time = 1f;

        // Squads come 1 s after the start and then every 2 s of waiting plus time.
        var counts = new List<int>();
        host.RunFor(0.9f);
        Assert.Equal(0, Copies());
        for (int squad = 0; squad < sizes.Length; squad++)
        {
            int before = Copies();
            // After the first squad the spawner waits 2 s plus its time of 1 s, so each window of
            // 3 s takes in exactly one squad.
            host.RunFor(squad == 0 ? 0.2f : 3f);
            counts.Add(Copies() - before);
        }
        Assert.Equal(sizes, counts);
        // Copies are spread by up to 2 m along X and along Z, so the farthest corner is 2 *
        // sqrt(2), about 2.83 m, away.
        Assert.All(World.FindAll<Transform>().Where(t => t.Owner.Name.StartsWith("Crate")),
            c => Assert.True(Vector3.Distance(c.Position, new Vector3(10f, 0f, 0f)) <= 2f * MathF.Sqrt(2f) + 1e-4f && c.Position.Y == 0f));
    }

    [Fact]
    public void SpawnerWithoutTemplateSaysSo()
    {
        LogGuard.Expect("no soldier template is set");
        using var host = new Host();
        // The capture has to be open before the spawner runs, or the message would be missed.
        using var log = new LogCapture();
        new SceneObject("Spawner").AddComponent<ActorSpawner>();
        host.RunFor(2f);
        Assert.True(log.Contains("no soldier template"));
    }
}

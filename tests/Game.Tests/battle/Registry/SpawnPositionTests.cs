/*
 * Checks where a spawn point puts soldiers: at a random place around it, at one of its set
 * positions, or, while it is contested, at a position away from the attackers. Positions are
 * random, so each test draws many and compares the whole set or checks each draw.
 */
namespace Game.Tests.Battle.Registry;

public sealed class SpawnPositionTests
{
    [Fact]
    public void WithoutSetPositionsSoldiersEnterWithinThreeMetresOnWhatLiesBelow()
    {
        using var f = new RegistryFixture();
        var roof = new SceneObject("Roof") { Layer = 0 };
        roof.Transform.Position = new Vector3(20f, 4f, 0f);
        // The box is centred at y 4 and 2 m high, so its top is at y 5, and it is wide enough that
        // a 3 m offset cannot miss it.
        roof.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 20f);
        var onGround = f.Level.SpawnPoint("Ground", new Vector3(-20f, 0f, 0f), owner: 0);
        var onRoof = f.Level.SpawnPoint("Roof", new Vector3(20f, 5f, 0f), owner: 0);

        for (int i = 0; i < 50; i++)
        {
            var p = onGround.GetSpawnPosition();
            Assert.True(Vector3.Distance(p, onGround.Transform.Position) <= 3f + 1e-4f);
            Assert.Equal(0f, p.Y, 3);
            Assert.Equal(5f, onRoof.GetSpawnPosition().Y, 3);
        }
    }

    [Fact]
    public void SetPositionsAreUsedAndTheirMarkersHidden()
    {
        using var f = new RegistryFixture();
        var positions = new[] { new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 2f), new Vector3(-2f, 0f, 0f) };
        // The positions are offsets from the point, which is why the check below subtracts the
        // point's own position before comparing.
        var point = f.Level.SpawnPoint("Base", new Vector3(10f, 0f, 10f), owner: 0, positions);

        var seen = Enumerable.Range(0, 100).Select(_ => point.GetSpawnPosition() - point.Transform.Position).ToHashSet();
        Assert.Equal(positions.ToHashSet(), seen);
        Assert.All(point.spawnpointContainer!.Owner.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.Enabled));
    }

    [Fact]
    public void WhileContestedSoldiersEnterOnTheSideAwayFromTheAttackers()
    {
        using var f = new RegistryFixture();
        var east = new Vector3(6f, 0f, 0f);
        var north = new Vector3(0f, 0f, 6f);
        var west = new Vector3(-6f, 0f, 0f);
        var point = f.Level.CapturePoint("A", Vector3.Zero, owner: 0, contestedPositions: new[] { east, north, west });
        f.StartMatch();
        // One red soldier next to the east position both contests the point and makes that
        // position unsafe.
        f.AliveSoldier(1, new Vector3(5f, 0f, 0.5f));
        // The point updates its contested state as the match runs, so it needs this time before
        // the checks.
        f.RunTo(Clock.Time + 1.1f);

        Assert.True(point.isContested);
        // The flags follow the order of the contested positions: east, north, west.
        Assert.Equal(new[] { false, true, true }, point.contestedSpawnpointIsSafe);
        var seen = Enumerable.Range(0, 100).Select(_ => point.GetSpawnPosition()).ToHashSet();
        Assert.Equal(new HashSet<Vector3> { north, west }, seen);

        // Attackers on every side leave no safe position: the randomly chosen start is used.
        point.UpdateContestedSpawnpointSafeFlags(f.AliveSoldier(1, new Vector3(0f, 0f, 5f)).Actor);
        // Each call judges one attacker. With east already unsafe, the two added soldiers take
        // away north and west, so every position is unsafe and all three can be drawn again.
        point.UpdateContestedSpawnpointSafeFlags(f.AliveSoldier(1, new Vector3(-5f, 0f, 0f)).Actor);
        Assert.Equal(new HashSet<Vector3> { east, north, west }, Enumerable.Range(0, 100).Select(_ => point.GetSafeSpawnPosition()).ToHashSet());
    }
}

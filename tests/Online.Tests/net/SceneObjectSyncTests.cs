/*
 * Checks how the client keeps its table of scene objects, such as packs, in step with the server.
 * A pack the local player throws waits in waitsceneobjs under a wait id; a spawn message with that
 * wait id and a matching kind moves it to sceneobjs under the server's id, while other spawns
 * create a new object. The remaining tests cover duplicate ids, deletion, bad rotations, unknown
 * kinds, shots passing a placed pack, and the heal that travels in the same message type.
 */
using Testing;

namespace Online.Tests.Net;

public sealed class SceneObjectSyncTests
{
    private static readonly Vector3 Spot = new(2f, 0f, 3f);

    /// <summary>A medical pack the local player threw, waiting under its wait id.</summary>
    private static Medipack ThrownPack(OnlineFixture f, int waitId)
    {
        var pack = World.Instantiate(Resources.Load(BattleServer.REMOTE_MEDIC_PACK_PATH)!, Spot, Quaternion.Identity).GetComponent<Medipack>()!;
        // Entered by hand in the table that spawn answers are matched against, which stands in for
        // the throw itself.
        f.Session.waitsceneobjs[waitId] = pack;
        return pack;
    }

    [Fact]
    public void TheSpawnAnswerForTheOwnPackRegistersItAndMakesNoSecondPack()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        var pack = ThrownPack(f, 67);

        f.Apply(ServerSays.SceneObjectSpawn(12, kind: 1, waitId: 67, Spot));

        Assert.Same(pack.Owner, f.Session.GetSyncableSceneObject(12)!.Owner);
        // A count of one shows that the waiting pack was adopted and no copy was made from the
        // message.
        Assert.Single(World.FindAll<Medipack>());
        Assert.Empty(f.Session.waitsceneobjs);
    }

    [Fact]
    public void AGrenadeEchoWithThePacksWaitIdLeavesThePackWaiting()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        var pack = ThrownPack(f, 67);

        // The wait id matches but kind 3 is a grenade, so the id alone must not claim the pack.
        // The grenade is made as a projectile and gets no entry under 13.
        f.Apply(ServerSays.SceneObjectSpawn(13, kind: 3, waitId: 67, Spot));

        Assert.Same(pack, f.Session.waitsceneobjs[67]);
        Assert.Null(f.Session.GetSyncableSceneObject(13));
        Assert.Single(World.FindAll<GrenadeProjectile>());
    }

    [Fact]
    public void AnAnswerForAPackAlreadyGoneRegistersNothing()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        var pack = ThrownPack(f, 67);
        // The waiting entry under 67 is left in place and now refers to a destroyed pack, which is
        // the case the answer has to cope with.
        World.DestroyImmediate(pack.Owner);

        f.Apply(ServerSays.SceneObjectSpawn(12, kind: 1, waitId: 67, Spot));

        Assert.Empty(f.Session.sceneobjs);
        Assert.Empty(World.FindAll<Medipack>());
    }

    [Fact]
    public void ASecondSpawnForAStoredIdMakesNoOrphan()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        // Nothing waits under 999, so the client makes the object itself and stores it under 12.
        f.Apply(ServerSays.SceneObjectSpawn(12, kind: 2, waitId: 999, Spot));
        var first = f.Session.GetSyncableSceneObject(12);
        LogGuard.Expect("scene object 12 is already registered");

        // Wait id 998 belongs to nothing here, so the object already stored keeps the id and the
        // newcomer must not stay in the scene.
        f.Apply(ServerSays.SceneObjectSpawn(12, kind: 1, waitId: 998, Spot));

        Assert.Same(first, f.Session.GetSyncableSceneObject(12));
        Assert.Single(World.FindAll<ResupplyPack>());
    }

    [Fact]
    public void AStoredIdThatAnswersTheOwnPackGivesTheIdToThePackSoTheDeleteRemovesIt()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        f.Apply(ServerSays.SceneObjectSpawn(12, kind: 2, waitId: 999, Spot));
        var pack = ThrownPack(f, 67);
        LogGuard.Expect("scene object 12 is already registered");

        // Here the duplicate id comes with the wait id of the player's own pack, so the pack takes
        // over 12 and the stored object is destroyed. If the old object kept the id, the later
        // delete would miss the pack.
        f.Apply(ServerSays.SceneObjectSpawn(12, kind: 1, waitId: 67, Spot));

        Assert.Same(pack.Owner, f.Session.GetSyncableSceneObject(12)!.Owner);
        Assert.Empty(f.Session.waitsceneobjs);
        // The object the server no longer knows under that id does not stay behind.
        Assert.Empty(World.FindAll<Ammobox>());

        f.Apply(ServerSays.Msg(CustomMsgType.sync_sceneobject).WriteByte(4).WriteInt16(12).WriteInt16(0));

        Assert.Empty(World.FindAll<Medipack>());
        Assert.Empty(f.Session.sceneobjs);
    }

    [Fact]
    public void ADeletionRemovesTheObjectAndItsEntry()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        f.Apply(ServerSays.SceneObjectSpawn(12, kind: 2, waitId: 999, Spot));
        f.Apply(ServerSays.SceneObjectSpawn(14, kind: 1, waitId: 998, Spot));

        // The 14 stands behind the zero that ends the list, so only 12 is deleted.
        f.Apply(ServerSays.Msg(CustomMsgType.sync_sceneobject).WriteByte(4).WriteInt16(12).WriteInt16(0).WriteInt16(14));

        Assert.Empty(World.FindAll<Ammobox>());
        Assert.Null(f.Session.GetSyncableSceneObject(12));
        Assert.NotNull(f.Session.GetSyncableSceneObject(14));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(float.PositiveInfinity, false)]
    public void ASpawnWithAZeroRotationStandsUnturnedAndANonFiniteOneIsRefused(float w, bool registered)
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        using var log = new LogCapture();

        // With w at 0 all four components are zero, which is no valid rotation but is read as
        // unturned; an infinite w gets the whole spawn refused with one warning.
        f.Apply(ServerSays.SceneObjectSpawn(12, kind: 2, waitId: 999, Spot, new Quaternion(0f, 0f, 0f, w)));

        var obj = f.Session.GetSyncableSceneObject(12);
        Assert.Equal(registered, obj != null);
        if (registered) Assert.True(Mathx.Angle(obj!.Transform.Rotation, Quaternion.Identity) < 1f);
        Assert.Equal(registered ? 1 : 0, World.FindAll<Ammobox>().Count());
        Assert.Equal(registered ? 0 : 1, log.Texts(LogLevel.Warning).Count(t => t.Contains("refused the spawn of object 12")));
    }

    /// <summary>
    /// A medical or ammunition pack the server places lies where shots pass, as a thrown one does:
    /// a round fired at it along the ground strikes the wall behind it, not the pack.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ARoundFiredAtAPackTheServerPlacedStrikesTheWallBehindIt(int kind)
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        var lying = Spot with { Y = 0.1f };
        f.Apply(ServerSays.SceneObjectSpawn(12, kind, waitId: 999, lying));
        var pack = f.Session.GetSyncableSceneObject(12)!.Owner;
        var wall = new SceneObject("Wall") { Layer = 0 };
        // The wall's centre ends up 1 m high, so its 2 m face reaches from 0 to 2 m and covers the
        // round's height of 0.1 m. Its near side lies 2.75 m behind the pack.
        wall.Transform.Position = lying + new Vector3(0f, 0.9f, 3f);
        var face = wall.AddComponent<BoxCollider>();
        face.Size = new Vector3(4f, 2f, 0.5f);
        WeaponContent.Install();

        var struck = new List<Collider?>();
        void Watch(Projectile p, RayHit? hit) => struck.Add(hit?.Collider);
        // The event is static, so the handler has to come off again in the finally block or it
        // would go on recording rounds fired by later tests.
        Projectile.Resolved += Watch;
        try
        {
            // Starts 5 m in front of the pack at the same height and flies along positive Z,
            // straight through the spot where the pack lies.
            World.Instantiate(Resources.Load(ProjectileTemplates.RIFLE_BULLET)!, lying - new Vector3(0f, 0f, 5f), Quaternion.Identity);
            f.Host.Step();
        }
        finally
        {
            Projectile.Resolved -= Watch;
        }

        Assert.True(pack.Exists());
        // One entry, and it is the wall: the round neither stopped at the pack nor reported a
        // second hit.
        Assert.Equal([face], struck);
        Assert.Equal(lying, pack.Transform.Position);
    }

    [Fact]
    public void AnUnknownKindMakesNothing()
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        LogGuard.Expect("error");

        f.Apply(ServerSays.SceneObjectSpawn(12, kind: 7, waitId: 999, Spot));

        Assert.Empty(f.Session.sceneobjs);
        Assert.Empty(World.FindAll<Projectile>());
    }

    [Theory]
    [InlineData(80, 80f)]
    [InlineData(0, 100f)]
    [InlineData(-5, 100f)]
    public void AHealSetsTheLocalPlayersHealthButNeverToNothing(int health, float after)
    {
        using var f = new OnlineFixture();
        f.Join(3, 0);
        f.Respawn(3);
        f.Player.actor!.health = 100f;

        // Operation 3 is the heal, and the last field is the new health itself, not an amount to
        // add: 80 turns 100 into 80. Zero and negative values are ignored, so a heal cannot kill.
        f.Apply(ServerSays.Msg(CustomMsgType.sync_sceneobject).WriteByte(3).WriteInt16(0).WriteByte(1).WriteInt16((short)health));

        Assert.Equal(after, f.Player.actor.health);
        Assert.False(f.Player.actor.dead);
    }
}

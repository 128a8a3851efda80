/*
 * Checks two helpers of the AI scenes by running them over time: the alert marker, whose tint is
 * read from the material of a child renderer as it ages, and the target dummy, which a real bot
 * must pick and shoot. The dummy is reached through a hitbox on a child object whose parent field
 * points back to it.
 */
namespace Game.Tests.AI;

public sealed class MarkerAndDummyTests
{
    [Fact]
    public void TheBinocularMarkerShowsFullColourThenFadesToBlackAndIsGoneAfterItsLifetime()
    {
        using var host = new Host(new HostOptions());
        var marker = new SceneObject("Binocs Alert");
        var alert = marker.AddComponent<BinocsAlert>();
        alert.color = Color.Red;
        var flare = new SceneObject("Flare");
        flare.Transform.SetParent(marker.Transform, false);
        var material = new Material("Flare");
        flare.AddComponent<MeshRenderer>().SharedMaterial = material;

        host.RunFor(0.5f);
        Assert.Equal(Color.Red, material.GetColor(BinocsAlert.TINT_COLOR));
        host.RunFor(0.5f);
        var fading = material.GetColor(BinocsAlert.TINT_COLOR);
        // One second in, red is partly faded; at 1.4 s the marker object itself must be gone.
        Assert.InRange(fading.R, 0.25f, 0.75f);
        host.RunFor(0.4f);
        Assert.False(marker.Exists());
    }

    [Fact]
    public void ABotChoosesTheTargetDummyAndItsHitsAreCountedWithoutHarm()
    {
        using var f = new BotFixture();
        f.BuildNavigation();
        f.StartMatch();
        var o = new SceneObject("Target Dummy");
        o.Transform.Position = new Vector3(0f, 1f, 15f);
        var dummy = o.AddComponent<ForcedAiTarget>();
        dummy.SetTeam(1);
        var box = new SceneObject("Hitbox") { Layer = Hitbox.LAYER };
        box.Transform.SetParent(o.Transform, false);
        box.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        // Links the collider's hits to the dummy, which has no collider of its own here.
        box.AddComponent<Hitbox>().parent = dummy;
        var bot = f.SpawnBot(0, Vector3.Zero);
        BotFixture.Squad(bot);

        using var log = new LogCapture();
        f.RunUntil(() => dummy.hits >= 3, 15f);
        Assert.Same(dummy, bot.target);
        Assert.True(dummy.hits >= 3);
        Assert.False(dummy.dead);
        // Three hits leave the dummy on its team's list of living actors, so bots can go on
        // choosing it.
        Assert.Contains(ActorManager.AliveActorsOnTeam(1), a => ReferenceEquals(a, dummy));
        Assert.Contains(log.Texts(LogLevel.Info), t => t.StartsWith("Took damage: " + BotWeapons.RIFLE_DAMAGE, StringComparison.Ordinal));
    }
}

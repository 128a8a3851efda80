using Game.Tests.Fixtures;
using static Game.Tests.Battle.Weapons.WeaponTestKit;

namespace Game.Tests.Battle.Weapons;

public sealed class OrlekSwordTests
{
    private const string SWORD = "制裁之剑";
    private const float SPRINT_SPEED = 5f;

    /// <summary>The player's view, keeping every shake and recoil it is given.</summary>
    private sealed class ViewRecorder : PlayerFpParent
    {
        [NonSerialized] public List<(float Magnitude, int Iterations)> shakes = new();
        [NonSerialized] public List<Vector3> recoils = new();

        public override void ApplyScreenshake(float magnitude, int iterations)
        {
            shakes.Add((magnitude, iterations));
            base.ApplyScreenshake(magnitude, iterations);
        }

        public override void ApplyRecoil(Vector3 impulse)
        {
            recoils.Add(impulse);
            base.ApplyRecoil(impulse);
        }
    }

    /// <summary>A soldier sprinting along +z with the sword drawn, towards red soldiers standing on his path.</summary>
    private static (OrlekSword Sword, ScriptedController Driver, ViewRecorder View, Actor[] Enemies) Charge(
        SoldierFixture f, bool player, params float[] enemiesAt)
    {
        var view = new SceneObject("View").AddComponent<ViewRecorder>();
        var (_, driver, weapon) = Armed(f, Entry(SWORD), Vector3.Zero, player: player);
        var enemies = enemiesAt.Select(z => f.SpawnSoldier(new Vector3(0f, 0f, z), team: 1).Actor).ToArray();
        driver.sprinting = true;
        driver.velocity = new Vector3(0f, 0f, SPRINT_SPEED);
        return ((OrlekSword)weapon, driver, view, enemies);
    }

    /// <summary>
    /// Impaling shakes the view hard; each soldier then in front of the blade while carrying (the
    /// impaled one, left standing on the path, first) is rammed with a hard shake and the view
    /// thrown back along the charge; carrying at speed shakes lightly every half second; stopping
    /// the sprint releases the figure with a shake of its own.
    /// </summary>
    [Fact]
    public void ThePlayersChargeImpalesRamsAndReleasesWithTheViewShakingAtEachStep()
    {
        using var f = new SoldierFixture();
        var (sword, driver, view, enemies) = Charge(f, player: true, 5f, 10f);

        f.Host.RunUntil(sword.HasSkeweredActor, 2f);
        Assert.Same(enemies[0], sword.skeweredActor);
        Assert.Equal((13f, 3), Assert.Single(view.shakes));
        Assert.Empty(view.recoils);

        // Two seconds more take the charge past both soldiers; a ram does not stop anyone.
        f.Host.RunFor(2f);
        Assert.True(sword.Transform.Position.Z > 12f);
        Assert.True(sword.HasSkeweredActor());
        Assert.NotEmpty(view.recoils);
        Assert.Equal(view.recoils.Count + 1, view.shakes.Count(s => s == (13f, 3)));
        // Straight ahead in the sword's frame, thrown back: (0, 0, -3).
        Assert.All(view.recoils, r => Assert.True(Vector3.Distance(r, new Vector3(0f, 0f, -3f)) < 0.05f, $"recoil {r}"));
        Assert.Equal(4, view.shakes.Count(s => s == (1f, 2)));

        view.shakes.Clear();
        driver.sprinting = false;
        driver.velocity = Vector3.Zero;
        f.Host.Step();
        Assert.False(sword.HasSkeweredActor());
        Assert.Equal((7f, 3), Assert.Single(view.shakes));
    }

    [Fact]
    public void ABotsChargeNeitherImpalesNorShakesTheView()
    {
        using var f = new SoldierFixture();
        var (sword, _, view, _) = Charge(f, player: false, 5f);

        f.Host.RunFor(2f);

        Assert.False(sword.HasSkeweredActor());
        Assert.Empty(view.shakes);
        Assert.Empty(view.recoils);
    }
}

namespace Game.Tests.AI;

/// <summary>A bot in a helicopter's door seat fires his own rifle at soldiers below, out of the open door.</summary>
public sealed class DoorGunnerTests
{
    private const float HOVER_HEIGHT = 40f;

    /// <summary>
    /// The helicopter hangs still 40 m up, nose to +z, a bot in its left door; an enemy stands on
    /// the ground at a point (x to the helicopter's right). Every round he fires at a soldier on
    /// his own side, below him ahead, abreast or behind, leaves the helicopter; at a soldier on
    /// the far side of the cabin he holds his fire, which would all end on his own hull.
    /// </summary>
    [Theory]
    [InlineData(-20f, 0f, true)]
    [InlineData(-8f, 5f, true)]
    [InlineData(-30f, 30f, true)]
    [InlineData(-25f, -25f, true)]
    [InlineData(-60f, 0f, true)]
    [InlineData(25f, 0f, false)]
    [InlineData(20f, -15f, false)]
    public void ADoorGunnersRoundsLeaveHisHelicopterAndHeHoldsFireAcrossItsCabin(float x, float z, bool fires)
    {
        using var f = new BotFixture(size: 200f, arms: BotFixture.Arms.Game);
        f.BuildNavigation();
        f.StartMatch();
        VehicleContent.Install();
        var helicopter = World.Instantiate(Resources.Load(VehicleContent.HELICOPTER)!, new Vector3(0f, HOVER_HEIGHT, 0f), Quaternion.Identity).GetComponent<Helicopter>()!;
        helicopter.rigidbody!.IsKinematic = true;
        var gunner = f.SpawnBot(0, new Vector3(-3f, 0f, 0f));
        gunner.PARAMETERS_EASY = BotFixture.Steady;
        f.RunFor(0.1f);
        Assert.True(gunner.actor!.EnterSeat(helicopter.seats.Single(s => s.Owner.Name == "Left Door Seat")));
        var enemy = f.Dummy(1, new Vector3(x, 0f, z));
        enemy.health = 1e9f;
        f.RunFor(0.1f);
        gunner.SetTarget(enemy);

        int rounds = 0, own = 0;
        void Count(Projectile p, RayHit? hit)
        {
            if (!ReferenceEquals(p.source, gunner.actor)) return;
            rounds++;
            if (hit is { } h && p.StrikesOwnVehicle(h)) own++;
        }
        Projectile.Resolved += Count;
        try
        {
            for (float until = Clock.Time + 6f; Clock.Time < until;)
            {
                gunner.target = enemy;
                f.Host.Step();
            }
        }
        finally
        {
            Projectile.Resolved -= Count;
        }

        Assert.Equal(0, own);
        if (fires) Assert.True(rounds >= 4, $"{rounds} rounds");
        else Assert.Equal(0, rounds);
    }
}

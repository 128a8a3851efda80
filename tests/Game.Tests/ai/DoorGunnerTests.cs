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
        var (_, gunner) = Hovering(f);
        var enemy = f.Dummy(1, new Vector3(x, 0f, z));
        enemy.health = 1e9f;
        f.RunFor(0.1f);
        gunner.SetTarget(enemy);

        var (rounds, own) = RoundsFired(gunner.actor!, () =>
        {
            for (float until = Clock.Time + 6f; Clock.Time < until;)
            {
                gunner.target = enemy;
                f.Host.Step();
            }
        });

        Assert.Equal("Left Door Seat", gunner.actor!.seat!.Owner.Name);
        Assert.Equal(0, own);
        if (fires) Assert.True(rounds >= 4, $"{rounds} rounds");
        else Assert.Equal(0, rounds);
    }

    /// <summary>
    /// The same gunner, a soldier far ahead on the far side, so that his line of fire passes a
    /// hand's breadth in front of the cabin's nose: he fires while the helicopter hangs still, and
    /// holds his fire once it flies on at 20 m/s, for a round cast one physics step after it
    /// leaves would meet the nose that has moved on into its way.
    /// </summary>
    [Fact]
    public void ADoorGunnerHoldsFireOnALineHisHelicopterFliesIntoBeforeTheRoundIsCast()
    {
        using var f = new BotFixture(size: 400f, arms: BotFixture.Arms.Game);
        var (helicopter, gunner) = Hovering(f);
        var body = helicopter.rigidbody!;
        body.IsKinematic = false;
        body.UseGravity = false;
        var enemy = f.Dummy(1, new Vector3(30f, 0f, 90f));
        enemy.health = 1e9f;
        f.RunFor(0.1f);
        gunner.SetTarget(enemy);
        // Laid so that the line from his muzzle to the soldier passes 0.3 m in front of the nose, at the cabin's side.
        var t = helicopter.Transform;
        for (int pass = 0; pass < 3; pass++)
        {
            Steady(f, body, 1f);
            gunner.target = enemy;
            var muzzle = gunner.actor!.activeWeapon!.MuzzlePosition();
            var past = t.TransformPoint(new Vector3(-1.1f, 1.6f, 2.7f + 0.3f));
            var along = Vector3.Normalize(past - muzzle);
            float reach = (muzzle.Y - 1f) / -along.Y;
            var at = muzzle + along * reach;
            enemy.Transform.Position = new Vector3(at.X, 0f, at.Z);
        }
        Steady(f, body, 1f);
        Assert.True(Steady(f, body, 3f, until: gunner.Fire), "he does not fire from a helicopter hanging still");

        body.Velocity = t.Forward * 20f;

        Assert.False(gunner.Fire());
        Assert.Equal("Left Door Seat", gunner.actor!.seat!.Owner.Name);
    }

    /// <summary>
    /// What the door seat's place is for. The helicopter hangs still 40 m up, nose to +z, level or
    /// banked away from the bot in its left door by up to the pilots' 25 degrees of roll (negative
    /// roll lifts his side); he has no target, so nothing holds his fire, and is made to fire at
    /// a point on the ground on his side: out from beneath his muzzle by x (his side is -x) and
    /// ahead by z. Every round leaves the helicopter, for he sits outboard of the cabin with his
    /// rifle outwards; sat against the cabin's side (0.8 m out, not 1.25), his rounds at a soldier
    /// beneath him from a helicopter banked 15 degrees or more away strike his own cabin and skid.
    /// </summary>
    [Theory]
    // the roll; the point aimed at, out from beneath the muzzle and ahead
    [InlineData(0f, -20f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, -8f, 8f)]
    [InlineData(0f, -8f, -8f)]
    [InlineData(15f, -1f, 0f)]
    [InlineData(-15f, -1f, 0f)]
    [InlineData(-15f, -1f, 8f)]
    [InlineData(-15f, -1f, -8f)]
    [InlineData(-25f, -10f, 0f)]
    [InlineData(-25f, -10f, 10f)]
    [InlineData(-25f, -10f, -10f)]
    public void FromTheDoorSeatEveryRoundAtTheGroundOnHisSideLeavesTheHelicopter(float roll, float x, float z)
    {
        using var f = new BotFixture(size: 200f, arms: BotFixture.Arms.Game);
        var (helicopter, gunner) = Hovering(f);
        helicopter.rigidbody!.Rotation = Mathx.Euler(0f, 0f, roll);
        f.RunFor(0.5f);
        var weapon = gunner.actor!.activeWeapon!;
        var muzzle = weapon.MuzzlePosition();
        var aimAt = new Vector3(muzzle.X + x, 0f, muzzle.Z + z);

        var (rounds, own) = RoundsFired(gunner.actor!, () =>
        {
            for (int shot = 0; shot < 5; shot++)
            {
                f.RunUntil(weapon.CanFire, 3f);
                weapon.Fire(Vector3.Normalize(aimAt - weapon.MuzzlePosition()), false);
                weapon.StopFire();
                f.Host.Step();
            }
        });

        Assert.Equal("Left Door Seat", gunner.actor!.seat!.Owner.Name);
        Assert.Equal(5, rounds);
        Assert.Equal(0, own);
    }

    /// <summary>The rounds a soldier fires while <paramref name="run"/> runs, and how many of them strike the vehicle he sits in.</summary>
    private static (int Rounds, int Own) RoundsFired(Actor firer, System.Action run)
    {
        int rounds = 0, own = 0;
        void Count(Projectile p, RayHit? hit)
        {
            if (!ReferenceEquals(p.source, firer)) return;
            rounds++;
            if (hit is { } h && p.StrikesOwnVehicle(h)) own++;
        }
        Projectile.Resolved += Count;
        try
        {
            run();
        }
        finally
        {
            Projectile.Resolved -= Count;
        }
        return (rounds, own);
    }

    /// <summary>A helicopter hanging 40 m up, nose to +z, a friend at its controls (so that the bot does not take them) and a steady bot in its left door.</summary>
    private static (Helicopter Helicopter, AiActorController Gunner) Hovering(BotFixture f)
    {
        f.BuildNavigation();
        f.StartMatch();
        VehicleContent.Install();
        var helicopter = World.Instantiate(Resources.Load(VehicleContent.HELICOPTER)!, new Vector3(0f, HOVER_HEIGHT, 0f), Quaternion.Identity).GetComponent<Helicopter>()!;
        helicopter.rigidbody!.IsKinematic = true;
        var gunner = f.SpawnBot(0, new Vector3(-3f, 0f, 0f));
        gunner.PARAMETERS_EASY = BotFixture.Steady;
        var pilot = f.Dummy(0, new Vector3(3f, 0f, 0f));
        f.RunFor(0.1f);
        Assert.True(pilot.EnterSeat(helicopter.seats[0]));
        Assert.True(gunner.actor!.EnterSeat(helicopter.seats.Single(s => s.Owner.Name == "Left Door Seat")));
        return (helicopter, gunner);
    }

    /// <summary>Runs for a while, or until a condition holds, with the free helicopter held where it hangs; whether it held.</summary>
    private static bool Steady(BotFixture f, RigidBody body, float seconds, Func<bool>? until = null)
    {
        var at = body.Position;
        for (float end = Clock.Time + seconds; Clock.Time < end;)
        {
            body.Position = at;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Rotation = Quaternion.Identity;
            f.Host.Step();
            if (until != null && until()) return true;
        }
        return false;
    }
}

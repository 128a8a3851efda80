using Game.Tests.Battle.Vehicles;
using static Game.Tests.Battle.Weapons.WeaponTestKit;

namespace Game.Tests.Battle.Weapons;

/// <summary>
/// A seated soldier's hitboxes are triggers on the seated layer; shots still strike them: a bullet
/// hurts him by its damage, a rocket goes off where it meets him.
/// </summary>
public sealed class SeatedTargetTests
{
    public enum Round
    {
        Bullet,
        Rocket,
    }

    /// <summary>
    /// An enemy sits in an open seat of a vehicle from the game's templates (the jeep's driver, a
    /// helicopter's door seat); a round comes level from 8 m out on his side of the vehicle, at his
    /// head, which stands clear of the hull, so that nothing but him lies on its way.
    /// </summary>
    [Theory]
    [InlineData(VehicleContent.JEEP, 0, Round.Bullet)]
    [InlineData(VehicleContent.JEEP, 0, Round.Rocket)]
    [InlineData(VehicleContent.HELICOPTER, 1, Round.Bullet)]
    [InlineData(VehicleContent.HELICOPTER, 1, Round.Rocket)]
    public void ARoundAimedAtASeatedSoldierStrikesHim(string vehiclePath, int seatIndex, Round round)
    {
        using var f = new VehicleFixture();
        var vehicle = f.Spawn<Vehicle>(vehiclePath, Vector3.Zero);
        f.Settle(1f);
        var (shooter, _) = f.Soldiers.SpawnSoldier(new Vector3(-30f, 0f, -30f));
        var (target, targetDriver) = f.Seated(vehicle, seatIndex, team: 1);
        Assert.False(vehicle.seats[seatIndex].enclosed);
        f.Host.Step();

        var head = target.hitboxColliders.Single(c => c.GetComponent<Hitbox>() is { isHead: true });
        Assert.Equal(Hitbox.SEATED_LAYER, head.Owner.Layer);
        Assert.True(head.IsTrigger);
        var struck = head.Bounds;
        var aim = struck.Center;
        // From outside, on the seat's own side of the vehicle.
        float side = MathF.Sign(aim.X - vehicle.Transform.Position.X);
        var from = aim + new Vector3(8f * side, 0f, 0f);
        var direction = new Vector3(-side, 0f, 0f);

        if (round == Round.Bullet)
        {
            var bullet = Shot<Projectile>(ProjectileTemplates.RIFLE_BULLET, from, direction, shooter);
            float expected = bullet.configuration.damage * SoldierTemplate.HEAD_MULTIPLIER;
            f.Host.Step();

            var hit = Assert.Single(targetDriver.damage);
            Assert.Equal(expected, hit.Damage, 3);
            Assert.Equal(100f - expected, target.health, 3);
        }
        else
        {
            var rocket = Shot<Rocket>(ProjectileTemplates.ROCKET, from, direction, shooter);
            f.Host.Step();

            Assert.True(rocket.exploded, "the rocket flew past him");
            // Where his head was: the blast may throw him out of his seat.
            var blast = rocket.Transform.Position;
            struck.Expand(0.05f);
            Assert.True(struck.Contains(blast), $"the rocket went off at {blast}, not on his head at {aim}");
            Assert.NotEmpty(targetDriver.damage);
            Assert.True(target.health < 100f, $"his health is {target.health}");
        }
    }
}

/*
 * Checks how an explosion configuration turns a distance into damage and balance factors, by
 * dividing it by the matching range and reading the falloff curve there.
 */
namespace Game.Tests.Battle.Registry;

public sealed class ExplosionFalloffTests
{
    /// <summary>
    /// At 3 m the default ranges give 1 - 3/6 = 0.5 for damage and 1 - 3/9 = 2/3 for balance. Past
    /// its range a factor stays at 0 and never turns negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(3f, 0.5f, 2f / 3f)]
    [InlineData(6f, 0f, 1f / 3f)]
    [InlineData(8f, 0f, 1f / 9f)]
    [InlineData(20f, 0f, 0f)]
    public void DefaultCurvesFadeLinearlyOverTheirOwnRanges(float distance, float damageFactor, float balanceFactor)
    {
        var config = new ExplodingProjectile.ExplosionConfiguration();
        Assert.Equal(damageFactor, config.DamageFactor(distance), 4);
        Assert.Equal(balanceFactor, config.BalanceFactor(distance), 4);
    }

    [Fact]
    public void AuthoredCurveIsReadAtTheClampedFraction()
    {
        var config = new ExplodingProjectile.ExplosionConfiguration
        {
            damageRange = 4f,
            damageFalloff = new Curve(new CurveKey(0f, 2f), new CurveKey(0.5f, 2f), new CurveKey(1f, 0.25f)),
        };
        // 1 m is a quarter of the range and reads the flat 2, so factors may exceed 1. 40 m would
        // be fraction 10, but is held at 1 and reads the last key.
        Assert.Equal(2f, config.DamageFactor(1f), 4);
        Assert.Equal(0.25f, config.DamageFactor(4f), 4);
        Assert.Equal(0.25f, config.DamageFactor(40f), 4);
    }

    [Fact]
    public void ZeroRangeReachesOnlyTheCentre()
    {
        var config = new ExplodingProjectile.ExplosionConfiguration { damageRange = 0f };
        Assert.Equal(1f, config.DamageFactor(0f));
        Assert.Equal(0f, config.DamageFactor(0.5f));
    }
}

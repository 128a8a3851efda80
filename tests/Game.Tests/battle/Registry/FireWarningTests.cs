namespace Game.Tests.Battle.Registry;

public sealed class FireWarningTests
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    [Theory]
    // soldier position, soldier velocity, obstacle distance -> warned, time abreast
    [InlineData(1f, 0f, 60f, 0f, 0f, 9999f, true, 0.2f)]     // 1 m beside the line, 60 m ahead
    [InlineData(8f, 0f, 60f, 0f, 0f, 9999f, false, 0.2f)]    // 8 m beside the line
    [InlineData(1f, 0f, 60f, 0f, 0f, 40f, false, 0f)]        // behind a wall at 40 m
    [InlineData(1f, 0f, 60f, 0f, 0f, 56f, true, 0.2f)]       // a wall within 5 m in front still warns
    [InlineData(-20f, 0f, 60f, 100f, 0f, 9999f, true, 0.2f)] // running into the line of fire
    public void ShotPassingWithinFiveMetresWarns(float sx, float sy, float sz, float vx, float vz, float obstacle,
        bool warned, float t)
    {
        bool result = FireWarning.PassesClose(Vector3.Zero, Vector3.UnitZ, 300f, Gravity, obstacle,
            new Vector3(sx, sy, sz), new Vector3(vx, 0f, vz), out float abreast);
        Assert.Equal(warned, result);
        if (warned) Assert.Equal(t, abreast, 2);
    }

    [Fact]
    public void SlowShotDropsUnderGravity()
    {
        // 2 s of flight at 30 m/s drops the shot almost 20 m: it passes well below the soldier.
        Assert.False(FireWarning.PassesClose(Vector3.Zero, Vector3.UnitZ, 30f, Gravity, 9999f,
            new Vector3(0f, 0f, 60f), Vector3.Zero, out _));
    }

    [Fact]
    public void ShotWithoutSpeedWarnsNobody()
    {
        Assert.False(FireWarning.PassesClose(Vector3.Zero, Vector3.UnitZ, 0f, Gravity, 9999f,
            new Vector3(0f, 0f, 2f), Vector3.Zero, out _));
    }
}

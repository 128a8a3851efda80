namespace Game.Tests.Battle.Registry;

public sealed class CaptureArithmeticTests
{
    [Theory]
    [InlineData(0, 0, -1, 0)]
    [InlineData(2, 2, 0, 2)] // a tie goes to blue with its whole count
    [InlineData(3, 1, 0, 3)] // a blue lead does not subtract red
    [InlineData(1, 3, 1, 2)] // a red lead does subtract blue
    [InlineData(0, 3, 1, 3)]
    [InlineData(4, 0, 0, 4)]
    public void BlueIsExaminedFirst(int blue, int red, int leader, int margin)
    {
        Assert.Equal(new CaptureArithmetic.Lead(leader, margin), CaptureArithmetic.FindLeader(blue, red));
    }

    [Theory]
    // point owner, control, blue, red -> control, owner after the update
    [InlineData(0, 0.3f, 3, 1, 0.45f, 0)]
    [InlineData(1, 1.0f, 2, 2, 0.9f, 1)]
    [InlineData(-1, 0.0f, 0, 1, 0.01f, 1)] // the neutral point is not red's to build up: it flips at once
    [InlineData(0, 0.95f, 2, 0, 1.0f, 0)]
    [InlineData(0, 0.5f, 0, 0, 0.5f, 0)]
    [InlineData(0, 0.1f, 0, 2, 0.01f, 1)] // exactly 0 flips too
    public void OneUpdate(int owner, float control, int blue, int red, float controlAfter, int ownerAfter)
    {
        var step = CaptureArithmetic.Advance(control, owner, owner, CaptureArithmetic.FindLeader(blue, red));
        Assert.Equal(controlAfter, step.Control, 4);
        Assert.Equal(ownerAfter, step.NewOwner);
        Assert.Equal(ownerAfter != owner, step.OwnerChanges);
    }

    [Fact]
    public void ThreeAttackersFlipAFullPointInSevenUpdatesAndHoldItFullySevenLater()
    {
        int owner = 0;
        float control = 1f;
        var lead = CaptureArithmetic.FindLeader(0, 3);
        var flips = new List<int>();
        int fullAt = -1;
        for (int update = 1; update <= 14; update++)
        {
            var step = CaptureArithmetic.Advance(control, owner, owner, lead);
            if (step.OwnerChanges) flips.Add(update);
            owner = step.NewOwner;
            control = step.Control;
            if (owner == 1 && control == 1f && fullAt < 0) fullAt = update;
        }
        Assert.Equal(new[] { 7 }, flips);
        Assert.Equal(14, fullAt);
    }

    [Theory]
    [InlineData(-1, 0, 1, 0)]
    [InlineData(0, 1, -1, 1)]
    [InlineData(1, 0, 1, -1)]
    [InlineData(1, -1, 0, -1)]
    [InlineData(0, 0, 1, 0)]
    [InlineData(-1, -1, 0, 0)]
    public void OwnerChangeMovesTheFlagCounts(int oldOwner, int newOwner, int blue, int red)
    {
        Assert.Equal(new CaptureArithmetic.FlagDelta(blue, red), CaptureArithmetic.OwnerChange(oldOwner, newOwner));
    }

    [Theory]
    [InlineData(0, false, 0, 1, 0)]
    [InlineData(0, true, 1, 0, 1)] // reverse: red gains the flag and blue, which never held it, loses nothing
    [InlineData(1, true, 0, 1, 0)]
    [InlineData(-1, true, -1, 0, 0)]
    public void FirstOwnerOfAMatchCountsOnlyTheNewOwner(int authored, bool reverse, int startOwner, int blue, int red)
    {
        int owner = CaptureArithmetic.StartOwner(authored, reverse);
        Assert.Equal(startOwner, owner);
        Assert.Equal(new CaptureArithmetic.FlagDelta(blue, red), CaptureArithmetic.FirstOwner(owner));
    }
}

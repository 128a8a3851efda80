/*
 * Checks the rules of a vehicle's seats: who may use his own weapons, how a seat limits balance,
 * which team owns the vehicle, and how bots' claims on seats run out. Each test spawns a fresh
 * vehicle in a fixture and reads the seat or vehicle either at once or after simulated time.
 */
namespace Game.Tests.Battle.Vehicles;

public sealed class SeatTests
{
    [Theory]
    [InlineData(Seat.Type.Driver, false)]
    [InlineData(Seat.Type.Pilot, false)]
    [InlineData(Seat.Type.Gunner, false)]
    [InlineData(Seat.Type.Passenger, true)]
    public void OnlyAPassengerKeepsHisOwnWeapons(Seat.Type type, bool canUse)
    {
        using var f = new VehicleFixture();
        var jeep = f.Spawn<Car>(VehicleContent.JEEP, Vector3.Zero);
        var seat = jeep.seats[1];
        seat.type = type;

        Assert.Equal(canUse, seat.CanUseWeapon());
    }

    [Fact]
    public void ASeatCapsItsOccupantsBalance()
    {
        using var f = new VehicleFixture();
        var jeep = f.Spawn<Car>(VehicleContent.JEEP, Vector3.Zero);
        var (soldier, _) = f.Seated(jeep, 1);
        // The cap is set after he sits down, so it must be applied while he is seated and not only
        // on entering.
        jeep.seats[1].maxOccupantBalance = 50f;
        soldier.balance = 90f;

        f.Host.Step();

        Assert.Equal(50f, soldier.balance, 0);
    }

    /// <summary>
    /// A bot alone leaves the vehicle unowned at -1. Once the player has been inside, his team 0
    /// keeps it even after he gets out, as long as the bot stays; the last one out sets it back to
    /// -1.
    /// </summary>
    [Theory]
    // who gets in and out: b bot, p the local player (team 0), in order; the owner team after each
    [InlineData("b+ p+ p- b-", new[] { -1, 0, 0, -1 })]
    [InlineData("p+ b+ b- p-", new[] { 0, 0, 0, -1 })]
    public void APersonInsideOwnsTheVehicleForHisTeamUntilTheLastOccupantLeaves(string steps, int[] owners)
    {
        using var f = new VehicleFixture();
        var jeep = f.Spawn<Car>(VehicleContent.JEEP, Vector3.Zero);
        var bot = f.Soldiers.SpawnSoldier(new Vector3(8f, 0f, 0f), team: 0).Actor;
        var player = f.Soldiers.SpawnSoldier(new Vector3(-8f, 0f, 0f), team: 0).Actor;
        f.Soldiers.MakeLocalPlayer(player);
        var taken = new List<int>();
        foreach (var step in steps.Split(' '))
        {
            var who = step[0] == 'b' ? bot : player;
            if (step[1] == '+') Assert.True(who.EnterSeat(jeep.GetEmptySeat()!));
            else who.LeaveSeat(true);
            taken.Add(jeep.ownerTeam);
        }

        Assert.Equal(owners, taken);
        Assert.False(jeep.claimedByPlayer);
    }

    [Fact]
    public void BotsSeatClaimsAreCappedAtTheSeatsAndDrainOneEveryTenSeconds()
    {
        using var f = new VehicleFixture();
        var quad = f.Spawn<Car>(VehicleContent.QUAD_BIKE, Vector3.Zero);
        Assert.Equal(2, quad.seats.Length);
        // Three claims on two seats count as two, so the excess claim does not lengthen the wait
        // until the seats are free again.
        for (int i = 0; i < 3; i++) quad.ClaimSeat();
        Assert.Equal(2, quad.seatsClaimedByBots);
        Assert.False(quad.HasUnclaimedSeats());
        Assert.False(quad.AiShouldEnter());

        // 10.1 s goes just past the first drain and the next 10 s past the second, taking the
        // claims from 2 to 1 to 0.
        f.Host.RunFor(10.1f);
        Assert.Equal(1, quad.seatsClaimedByBots);
        Assert.True(quad.AiShouldEnter());
        f.Host.RunFor(10f);
        Assert.Equal(0, quad.seatsClaimedByBots);
    }
}

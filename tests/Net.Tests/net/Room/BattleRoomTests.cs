/*
 * Runs the battle double's room with scripted players and checks both what goes over the wire and
 * what the room records. RoomFixture starts the room and its players, so room[0] is the player
 * with id 1, and room.Room is the room's own state. A test acts through one player and waits for
 * the resulting message at another, because delivery is asynchronous. Message fields have no
 * names: a reader hands them out in wire order, so each must be read or skipped in turn. The
 * helpers at the end do this for scores, status lists and seat lists.
 */
using System.Numerics;
using Peers.Battle;

namespace Net.Tests.Net.Room;

/// <summary>The double's room against scripted wire players over loopback.</summary>
public sealed class BattleRoomTests
{
    [Fact]
    public void JoinersGetIdsInTurnBalancedTeamsAndEachOthersArrival()
    {
        using var room = new RoomFixture(3, spawn: false);
        Assert.Equal(new[] { 1, 2, 3 }, room.Players.Select(p => p.Id));
        // The third player joins at one against one, and the tie goes to team 0.
        Assert.Equal(new[] { 0, 1, 0 }, room.Players.Select(p => p.Team));
        // The roster holds id and team of those who were in the room before the player, not the
        // player itself.
        Assert.Equal(new[] { (1, 0), (2, 1) }, room[2].Roster);
        Assert.Empty(room[0].Roster);

        // The first player hears of both later ones, the last of nobody.
        var entered = (WirePlayer p) => p.Received.Where(m => m.Is(WireCodes.NewPlayerEnter)).Select(m => { var f = m.Fields; return ((int)f.Byte(), (int)f.Byte()); }).ToArray();
        Assert.True(room[0].WaitUntil(() => entered(room[0]).Length == 2));
        Assert.Equal(new[] { (2, 1), (3, 0) }, entered(room[0]));
        Assert.Empty(entered(room[2]));
        Assert.Equal(3, room.Room.Players.Count(p => p.UdpRegistered));
    }

    /// <summary>
    /// Each row spoils one of the three join values and keeps the other two right, so the refusal
    /// reason can be tied to that value.
    /// </summary>
    [Theory]
    [InlineData("room-8", RoomFixture.Token, BattleRoomOptions.DefaultJoinCheckConstant, "no room")]
    [InlineData(RoomFixture.RoomId, 4243, BattleRoomOptions.DefaultJoinCheckConstant, "wrong token")]
    [InlineData(RoomFixture.RoomId, RoomFixture.Token, 12345L, "wrong check constant")]
    public void AJoinWithAnotherRoomTokenOrCheckConstantGetsNoReplyAndTheLinkEnds(string roomId, int token, long check, string reason)
    {
        using var room = new RoomFixture(1, spawn: false);
        using var intruder = new WirePlayer(room.Server);

        Assert.False(intruder.Join(roomId, token, check));

        Assert.True(intruder.Closed);
        Assert.DoesNotContain(intruder.Received, m => m.Is(WireCodes.JoinRoom) || m.Is(WireCodes.UdpInfo));
        Assert.Contains(reason, Assert.Single(room.Server.Refusals).Reason);
        // The refused join leaves the room as it was: still one player, who is told of no arrival.
        Assert.Single(room.Room.Players);
        Assert.False(room[0].Has(WireCodes.NewPlayerEnter));
    }

    [Fact]
    public void TheJoinConstantCanComeFromTheGameSettingsFile()
    {
        var path = Path.Combine(Path.GetTempPath(), "battle-room-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, "{ \"join_check\": \"-77\" }");
        try
        {
            var options = new BattleRoomOptions().WithSettingsFile(path);
            Assert.Equal(-77L, options.JoinCheckConstant);
            // The room starts without players, so the only join is the one made with the constant
            // from the file.
            using var room = new RoomFixture(0, options);
            using var player = new WirePlayer(room.Server);
            Assert.True(player.Join(RoomFixture.RoomId, RoomFixture.Token, -77L));
        }
        finally
        {
            File.Delete(path);
        }
        // The file is gone by now, which makes this the missing-file case: the default comes back.
        Assert.Equal(BattleRoomOptions.DefaultJoinCheckConstant, BattleRoomOptions.ReadJoinCheck(path));
    }

    [Fact]
    public void ALeavingPlayerIsAnnouncedAndNoLongerRelayed()
    {
        using var room = new RoomFixture(3);
        room.Place(room[1], new Vector3(-5, 0, 5));
        room.Place(room[2], new Vector3(5, 0, 5));
        // Player 3's status must have been relayed before the drop; otherwise its absence
        // afterwards would prove nothing.
        room[0].WaitFor(WireCodes.PlayerStatus, f => HasStatusOf(f, 3));

        room.Room.Drop(3);

        var leave = room[0].WaitFor(WireCodes.PlayerLeave);
        Assert.Equal(3, leave.Fields.Int32());
        Assert.True(room[1].WaitUntil(() => room[1].Has(WireCodes.PlayerLeave)));
        // A dropped player stays in the room's records, marked as left.
        Assert.True(room.Room.Player(3)!.Left);
        // Only messages after this point count, since earlier ones rightly hold player 3. Waiting
        // for two more status lists makes sure the relay is still running when its absence is
        // checked.
        int seen = room[0].Received.Count;
        Assert.True(room[0].WaitUntil(() => room[0].Received.Skip(seen).Count(m => m.Is(WireCodes.PlayerStatus)) >= 2));
        Assert.DoesNotContain(room[0].Received.Skip(seen), m => m.Is(WireCodes.PlayerStatus) && HasStatusOf(m.Fields, 3));
    }

    [Fact]
    public void StatusOfAllOtherPlayersGoesOutAsOneListOnUdp()
    {
        using var room = new RoomFixture(3);
        room.Place(room[0], new Vector3(1, 2, 3));
        room.Place(room[1], new Vector3(-4, 0, 8));

        // Waits for a list with both players, as one sent between the two placements may hold only
        // the first.
        var merged = room[2].WaitFor(WireCodes.PlayerStatus, f => Statuses(f).Count == 2);

        Assert.Equal(WireLink.Udp, merged.Link);
        var entries = Statuses(merged.Fields);
        Assert.Equal(new Vector3(1, 2, 3), entries[1]);
        Assert.Equal(new Vector3(-4, 0, 8), entries[2]);
        // Nobody gets its own status back.
        Assert.DoesNotContain(room[0].Received, m => m.Is(WireCodes.PlayerStatus) && HasStatusOf(m.Fields, 1));
    }

    [Fact]
    public void HitsLowerHealthUntilADeathScoresAndTheVictimRespawnsAfterTheDelay()
    {
        using var room = new RoomFixture(3);
        var (blue, red, blueMate) = (room[0], room[1], room[2]);

        blue.Shoot(red.Id, 60f);
        var first = blueMate.WaitFor(WireCodes.TakeDamage);
        var f = first.Fields;
        // After the leading 1 come victim, attacker, damage and the health left: 100 - 60 = 40.
        Assert.Equal((1, red.Id, blue.Id, 60f, 40), (f.Byte(), (int)f.Int16(), (int)f.Int16(), f.Float(), (int)f.Int16()));

        blue.Shoot(red.Id, 60f);
        // The second 60 exceeds the remaining 40, so health stops at 0 and team 0 scores. The
        // closing 0 says that the match goes on.
        red.WaitFor(WireCodes.SyncScore, s => s.Int32() == 1 && s.Int32() == 0 && s.Byte() == 0);
        Assert.Equal((false, 0, 1), (room.Room.Player(red.Id)!.Alive, room.Room.Player(red.Id)!.Health, room.Room.Player(blue.Id)!.Kills));

        // A dead soldier takes no more hits.
        blue.Shoot(red.Id, 10f);
        // The first order announced the first spawn; the second is the respawn.
        Assert.True(blueMate.WaitUntil(() => blueMate.Received.Count(m => m.Is(WireCodes.RespawnPlayer) && m.Fields.Byte() == red.Id) == 2));
        // Still two verdicts after the respawn: the shot at the dead soldier brought none.
        Assert.Equal(2, blueMate.Received.Count(m => m.Is(WireCodes.TakeDamage)));
        Assert.True(room.Room.Player(red.Id)!.Alive);
        Assert.Equal((1, 0), room.Room.Scores);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-5f)]
    [InlineData(0f)]
    public void AHitWithoutAUsableDamageGetsNoVerdict(float damage)
    {
        using var room = new RoomFixture(2);
        room[0].Shoot(room[1].Id, damage);
        // A valid shot follows the unusable one on the same link. The first verdict to arrive
        // carries its damage of 1, so the earlier shot had none and shows up only as the room's
        // single fault.
        room[0].Shoot(room[1].Id, 1f);
        var verdict = room[1].WaitFor(WireCodes.TakeDamage).Fields;
        verdict.Byte();
        verdict.Int16();
        verdict.Int16();
        Assert.Equal(1f, verdict.Float());
        Assert.Single(room.Room.Faults);
    }

    [Fact]
    public void AnInjectedVerdictTeamKillsScoreNothing()
    {
        using var room = new RoomFixture(3);
        Assert.True(room.Room.InjectVerdict(victimId: 3, attackerId: 1, damage: 500f));
        // The requested damage of 500 goes out as 200. Players 1 and 3 are both on team 0, so the
        // death is counted but no score is given.
        room[1].WaitFor(WireCodes.TakeDamage, f => f.Byte() == 1 && f.Int16() == 3 && f.Int16() == 1 && f.Float() == 200f && f.Int16() == 0);
        Assert.Equal((0, 0), room.Room.Scores);
        Assert.Equal(1, room.Room.Player(3)!.Deaths);
    }

    [Fact]
    public void ExplosionsReachOnlyThePlayersWithinTheirRadius()
    {
        using var room = new RoomFixture(3);
        room.Place(room[1], new Vector3(10, 0, 0));
        room.Place(room[2], new Vector3(20, 0, 0));

        // Player 2 stands 1 unit from the blast and is inside the radius of 3; player 3 is 9 units
        // away and outside it.
        room[0].Explode(new Vector3(11, 0, 0), damage: 30, range: 3f);
        var blast = room[2].WaitFor(WireCodes.ExplodeCustom).Fields;
        blast.Vector();
        Assert.Equal((1, 30f), ((int)blast.Int16(), blast.Float()));
        // One entry, player 2 with 100 - 30 = 70 health left, and then a 0 that closes the list.
        Assert.Equal((2, 70, 0), ((int)blast.Int16(), (int)blast.Int16(), (int)blast.Int16()));

        // A grenade kills whoever stands within its radius.
        room[0].Throw(WireCodes.Grenade, new Vector3(19, 0, 0));
        room[0].ExplodeGrenade(new Vector3(19, 0, 0));
        var grenade = room[1].WaitFor(WireCodes.GrenadeExplode).Fields;
        grenade.Vector();
        Assert.Equal((3, 0), ((int)grenade.Int16(), (int)grenade.Int16()));
        Assert.True(room.Room.WaitUntil(r => r.Player(3)!.Deaths == 1));
        // The exploded grenade must also be gone from the scene objects that its throw added to.
        Assert.Empty(room.Room.SceneObjects);
    }

    [Fact]
    public void UploadedCapturePointsAreNumberedAndTakenByATeamStandingAloneOnThem()
    {
        using var room = new RoomFixture(2, new BattleRoomOptions { CaptureRate = 20f });
        var north = new Vector3(0, 0, 50);
        var south = new Vector3(0, 0, -50);
        room[0].UploadCapturePoints((north, 0), (south, 2));
        var answer = room[0].WaitFor(WireCodes.UploadCapturePoint).Fields;
        // The answer gives the count and then number and position of each point, numbered from 1
        // in upload order.
        Assert.Equal((2, 1, north, 2, south), ((int)answer.Byte(), (int)answer.Byte(), answer.Vector(), (int)answer.Byte(), answer.Vector()));

        // The second upload is answered with the room's numbering, whatever it lists.
        room[1].UploadCapturePoints((south, 0));
        Assert.Equal(2, room[1].WaitFor(WireCodes.UploadCapturePoint).Fields.Byte());

        room.Place(room[0], north);
        // Captures is indexed from 0, so the point numbered 1 on the wire is Captures[0].
        Assert.True(room.Room.WaitUntil(r => r.Captures[0].Owner == 0));
        room[1].WaitFor(WireCodes.SyncCapture, f => f.Byte() == 2 && f.Byte() == 1 && f.Int16() == 0 && f.Float() == 5f);

        // Both teams on a point: it stays as it is.
        room.Place(room[0], south);
        room.Place(room[1], south);
        // There is no event to wait for when nothing should change, so a fixed pause gives the
        // room time to move the value if it were going to.
        Thread.Sleep(300);
        Assert.Equal((1, 5f), (room.Room.Captures[1].Owner, room.Room.Captures[1].Value));
    }

    [Fact]
    public void VehiclesAreSpawnedSeatedDrivenOnlyByTheirDriverAndDamagedWithTheCheck()
    {
        using var room = new RoomFixture(2);
        var (driver, passenger) = (room[0], room[1]);
        driver.UploadSpawners((1, new Vector3(30, 0, 0)), (2, new Vector3(-30, 0, 0)));
        var spawned = driver.WaitFor(WireCodes.SpawnVehicle).Fields;
        // The count comes first, then a spawner number and a vehicle id for each.
        Assert.Equal((2, 1, 1, 2, 2), ((int)spawned.Byte(), (int)spawned.Byte(), (int)spawned.Int16(), (int)spawned.Byte(), (int)spawned.Int16()));
        // A later client learns the numbering and the vehicles already there.
        passenger.UploadSpawners((1, new Vector3(30, 0, 0)));
        Assert.Equal(2, passenger.WaitFor(WireCodes.SpawnVehicle).Fields.Byte());
        // The second upload added no vehicles.
        Assert.Equal(2, room.Room.Vehicles.Count);

        driver.EnterVehicle(1, seat: 0);
        // The driver must be seen in its seat before the passenger asks for the same one, or the
        // two requests could arrive in either order.
        passenger.WaitFor(WireCodes.VehicleOpt, f => SeatList(f) is { Count: 1 });
        passenger.EnterVehicle(1, seat: 0);
        passenger.WaitFor(WireCodes.VehicleOpt, f => SeatList(f) is { Count: 2 });
        // Seat 0 was taken, so player 2 got seat 1 instead.
        Assert.Equal(new Dictionary<int, int> { [0] = 1, [1] = 2 }, room.Room.Vehicles[0].Seats);

        passenger.Drive(1, new Vector3(99, 0, 0), Quaternion.Identity);
        var road = new Vector3(35, 0.5f, 2);
        driver.Drive(1, road, Quaternion.Identity);
        // The first pose to arrive is the driver's, so the passenger's order to x = 99 was not
        // relayed.
        var pose = passenger.WaitFor(WireCodes.SyncVehicleStatus);
        Assert.Equal(WireLink.Udp, pose.Link);
        var p = pose.Fields;
        Assert.Equal((1, 1, road), ((int)p.Byte(), (int)p.Int16(), p.Vector()));
        Assert.Equal(road, room.Room.Vehicles[0].Position);

        // This crash carries a wrong check and must not count. Only the 120 is taken off: 500 -
        // 120 = 380, where both together would leave 280.
        driver.Crash(1, 100, check: 0);
        driver.Crash(1, 120);
        var health = passenger.WaitFor(WireCodes.VehicleOpt, f => f.Byte() == WireCodes.VehicleHealth).Fields;
        health.Byte();
        Assert.Equal((1, 380), ((int)health.Int16(), (int)health.Int16()));
        // One fault in all for the two orders without effect, the passenger's drive and the crash
        // with check 0.
        Assert.Single(room.Room.Faults);

        driver.LeaveVehicle();
        // The passenger keeps seat 1 and does not move up when seat 0 becomes free.
        passenger.WaitFor(WireCodes.VehicleOpt, f => SeatList(f) is { Count: 1 } seats && seats.GetValueOrDefault(2) == 1);
    }

    [Fact]
    public void APackIsPickedUpByTheFirstOtherPlayerWhoReachesItThenDeleted()
    {
        using var room = new RoomFixture(2);
        var (thrower, wounded) = (room[0], room[1]);
        thrower.Shoot(wounded.Id, 70f);
        wounded.WaitFor(WireCodes.TakeDamage);
        var spot = new Vector3(40, 0, 40);
        // The thrower stands right on the spot, so the pack is within its reach the whole time and
        // staying there tests that it cannot take its own.
        room.Place(thrower, spot);

        int waitId = thrower.Throw(WireCodes.MedicPack, spot);
        // For player 1 this is 65. The spawn message repeats it next to the object id given by the
        // room, which lets the thrower match the two.
        Assert.Equal(thrower.Id + 64, waitId);
        var spawn = thrower.WaitFor(WireCodes.SyncSceneObject).Fields;
        Assert.Equal((WireCodes.ObjectSpawn, 1, WireCodes.MedicPack, waitId, spot), (spawn.Byte(), (int)spawn.Int16(), spawn.Byte(), spawn.Int32(), spawn.Vector()));
        Thread.Sleep(200);
        Assert.Single(room.Room.SceneObjects);

        room.Place(wounded, spot + new Vector3(1, 0, 0));
        var effect = wounded.WaitFor(WireCodes.SyncSceneObject, f => f.Byte() == WireCodes.ObjectEffect).Fields;
        effect.Byte();
        Assert.Equal((1, WireCodes.MedicPack, 100), ((int)effect.Int16(), effect.Byte(), (int)effect.Int16()));
        thrower.WaitFor(WireCodes.SyncSceneObject, f => f.Byte() == WireCodes.ObjectDelete && f.Int16() == 1 && f.Int16() == 0);
        Assert.Empty(room.Room.SceneObjects);
        // Checked only after the delete has reached the thrower, when an effect meant for it would
        // have had its chance to arrive.
        Assert.False(thrower.Has(WireCodes.SyncSceneObject, f => f.Byte() == WireCodes.ObjectEffect));
    }

    [Fact]
    public void TheMatchClockEndsWithTheFinalScoreAndTheRoomClosesAfterIt()
    {
        // The long respawn delay keeps the shot player dead until the match is over.
        using var room = new RoomFixture(2, new BattleRoomOptions { CloseAfterFinalScore = true, RespawnDelay = TimeSpan.FromSeconds(30) });
        // 150 is more than full health, so one shot gives team 1 its point before the short match
        // clock is set.
        room[1].Shoot(room[0].Id, 150f);
        room.Room.SetMatchLength(TimeSpan.FromMilliseconds(300));

        var final = room[0].WaitFor(WireCodes.SyncScore, Finished).Fields;
        // The winner's byte is one higher than the team: 2 on the wire for the room's Winner of 1.
        Assert.Equal((0, 1, true, 2), (final.Int32(), final.Int32(), final.Byte() == 1, (int)final.Byte()));
        Assert.True(room[0].WaitUntil(() => room[0].Closed) && room[1].WaitUntil(() => room[1].Closed));
        Assert.Equal(1, room.Room.Winner);
        using var late = new WirePlayer(room.Server);
        Assert.False(late.Join(RoomFixture.RoomId, RoomFixture.Token));
    }

    /// <summary>
    /// Skips the two scores to reach the end flag; 1 means that this score is the final one.
    /// </summary>
    private static bool Finished(WireReader f)
    {
        f.Int32();
        f.Int32();
        return f.Byte() == 1;
    }

    private static bool HasStatusOf(WireReader f, int id) => Statuses(f).ContainsKey(id);

    /// <summary>The positions of a merged status list by player id.</summary>
    private static Dictionary<int, Vector3> Statuses(WireReader f)
    {
        var entries = new Dictionary<int, Vector3>();
        while (f.Left > 0)
        {
            int id = f.Byte();
            // Id 0 closes the list before the bytes run out; a list without it ends with the
            // message.
            if (id == 0) break;
            entries[id] = f.Vector();
            // The rest of an entry, five shorts, an int and a byte, must be skipped exactly, or
            // the next id would be read from the middle of it.
            for (int i = 0; i < 5; i++) f.Int16();
            f.Int32();
            f.Byte();
        }
        return entries;
    }

    /// <summary>A seat list (player id by seat), or null for other vehicle operations.</summary>
    private static Dictionary<int, int>? SeatList(WireReader f)
    {
        // Null fails the callers' Count patterns, so other vehicle messages are passed over
        // without an error.
        if (f.Byte() != WireCodes.SeatList) return null;
        f.Int16();
        var seats = new Dictionary<int, int>();
        while (true)
        {
            int id = f.Int16();
            // The closing entry has a seat byte too, so both values are read before the id is
            // tested.
            int seat = f.Byte();
            if (id < 1) return seats;
            // The key is the player id and the value the seat, the other way round from the room's
            // own Seats.
            seats[id] = seat;
        }
    }
}

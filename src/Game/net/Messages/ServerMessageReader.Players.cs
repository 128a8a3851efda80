namespace Game.Net;

// Join reply, arrivals, leaves, statuses, verdicts, respawns and scores.
public sealed partial class ServerMessageReader
{
    /// <summary>
    /// The join reply: false when the own id is 0 or the own team unknown. Listed players with id 0,
    /// the own id or an unknown team are skipped.
    /// </summary>
    public bool ReadJoinReply(MsgStream msg, out int ownId, out int team)
    {
        Begin("join_room");
        Players.Clear();
        ownId = msg.Byte();
        team = msg.Byte();
        if (ownId == 0 || !IsTeam(team))
        {
            Log.Warning("[NetWork]: join_room: refused a reply with own id " + ownId + " and team " + team);
            return false;
        }
        int count = msg.Byte();
        for (int i = 0; i < count && Fits(msg, 2); i++)
        {
            int id = msg.Byte();
            int playerTeam = msg.Byte();
            if (id == 0 || id == ownId || !IsTeam(playerTeam)) Skip();
            else Players.Add(new RoomPlayerEntry(id, playerTeam));
        }
        End();
        return true;
    }

    /// <summary>A player arriving: false for id 0 or an unknown team.</summary>
    public bool ReadNewPlayer(MsgStream msg, out RoomPlayerEntry player)
    {
        int id = msg.Byte();
        int team = msg.Byte();
        player = new RoomPlayerEntry(id, team);
        if (id != 0 && IsTeam(team)) return true;
        Log.Warning("[NetWork]: new_player_enter: refused player " + id + " of team " + team);
        return false;
    }

    public static int ReadPlayerLeave(MsgStream msg) => msg.Int();

    /// <summary>The UDP offer: session id, token and port; false when one is out of range.</summary>
    public static bool ReadUdpOffer(MsgStream msg, out int sessionId, out int token, out int port)
    {
        sessionId = msg.Int();
        token = msg.Int();
        port = msg.Int();
        return sessionId >= 0 && token >= 0 && port is > 0 and <= 65535;
    }

    /// <summary>Relayed player states, up to the id 0 (or the end of the message).</summary>
    public void ReadPlayerStatus(MsgStream msg)
    {
        Begin("player_status");
        Statuses.Clear();
        while (true)
        {
            int id = msg.Byte();
            if (id == 0) break;
            var position = ReadPoint(msg);
            var facing = ReadShortPoint(msg);
            var stick = new Vector2(msg.ShortFloat(), msg.ShortFloat());
            int bits = msg.Int();
            int rawSlot = msg.Byte();
            if (!Finite(position) || !TrySlot(rawSlot, out int slot)) Skip();
            else Statuses.Add(new PlayerStatusEntry(id, position, facing, stick, bits, slot));
        }
        End();
    }

    /// <summary>A hit verdict; false for a non-finite damage.</summary>
    public static bool ReadDamageVerdict(MsgStream msg, out DamageVerdict verdict)
    {
        int type = msg.Byte();
        int victim = msg.Short();
        int attacker = msg.Short();
        float damage = msg.Float();
        int health = msg.Short();
        var direction = ReadShortPoint(msg);
        verdict = new DamageVerdict(type, victim, attacker, damage, health, direction);
        if (Finite(damage)) return true;
        Log.Warning("[NetWork]: send_take_damage: refused a damage of " + damage);
        return false;
    }

    public static RespawnOrder ReadRespawn(MsgStream msg) => new(msg.Byte(), msg.Short(), msg.Int());

    /// <summary>The scores; a winner follows only when the finished flag is the byte 1.</summary>
    public static ScoreState ReadScore(MsgStream msg)
    {
        int blue = msg.Int();
        int red = msg.Int();
        bool finished = msg.Bool();
        int winner = finished ? msg.Byte() : -1;
        return new ScoreState(blue, red, winner);
    }

    /// <summary>A grenade's victims: ids up to one below 1, at most 69.</summary>
    public void ReadGrenadeVictims(MsgStream msg)
    {
        Ids.Clear();
        ReadPoint(msg);
        for (int i = 0; i < MAX_EXPLOSION_VICTIMS; i++)
        {
            int id = msg.Short();
            if (id < 1) break;
            Ids.Add(id);
        }
    }

    /// <summary>An explosion's attacker, damage and victims; false for a non-finite damage.</summary>
    public bool ReadExplosion(MsgStream msg, out int attackerId, out float damage)
    {
        Victims.Clear();
        ReadPoint(msg);
        attackerId = msg.Short();
        damage = msg.Float();
        if (!Finite(damage))
        {
            Log.Warning("[NetWork]: explode_custom: refused a damage of " + damage);
            return false;
        }
        for (int i = 0; i < MAX_EXPLOSION_VICTIMS; i++)
        {
            int id = msg.Short();
            if (id < 1) break;
            Victims.Add(new ExplosionVictim(id, msg.Short()));
        }
        return true;
    }
}

using System.Numerics;
using Game.Battle;
using Game.Content;
using Game.Net;
using Game.Player;
using Platform;

namespace Bench.Online;

/// <summary>
/// Fuzz targets for the battle server's messages: each takes one input and throws only on a fault
/// (an exception out of the game, or an impossible object left behind).
/// </summary>
public static class OnlineFuzzTargets
{
    private static readonly CustomMsgType[] Catalogue =
    [
        CustomMsgType._game_logic_root_, CustomMsgType.join_room, CustomMsgType.new_player_enter, CustomMsgType.player_leave,
        CustomMsgType.udp_info, CustomMsgType.player_status, CustomMsgType.send_take_damage, CustomMsgType.respawn_player,
        CustomMsgType.sync_score, CustomMsgType.upload_capturepoint, CustomMsgType.sync_capture, CustomMsgType.upload_vehiclespawnner,
        CustomMsgType.sync_vehicle_status, CustomMsgType.spawn_vehicle, CustomMsgType.sync_sceneobject, CustomMsgType.grendade_explode,
        CustomMsgType.vehicle_opt, CustomMsgType.explode_custom,
    ];

    private static readonly global::Net.Tests.Net.BattleDecoderChain Readers = new();
    private static OnlineBattleWorld? world;
    private static Host? host;

    /// <summary>The targets of the shared fuzz command.</summary>
    public static IEnumerable<Bench.Fuzz.FuzzTarget> All =>
    [
        new("online-read", ReadServerMessage, 200) { Setup = () => host = new Host(), Teardown = () => host?.Dispose() },
        new("online-apply", ApplyServerMessage, 200) { Teardown = () => { world?.Dispose(); world = null; } },
    ];

    /// <summary>Every reader over the input taken as a whole message body.</summary>
    public static void ReadServerMessage(byte[] input) => Readers.ReadAll(input);

    /// <summary>
    /// The input's first byte picks a message type of the catalogue, the rest is its body; the
    /// message is applied to a joined battle (made once per process) and one frame runs.
    /// </summary>
    public static void ApplyServerMessage(byte[] input)
    {
        if (input.Length == 0) return;
        var battle = world ??= new OnlineBattleWorld(remotePlayers: 3);
        var body = new byte[input.Length + 2];
        body[0] = 1;
        body[1] = (byte)MsgType.CUSTOM_CMD;
        body[2] = (byte)Catalogue[input[0] % Catalogue.Length];
        input.AsSpan(1).CopyTo(body.AsSpan(3));
        using (var msg = MsgStream.Create(body, body.Length)) battle.Session!.ProcessMsg(msg);
        battle.Host.Step();
        battle.Service();
        Check(battle.Session!);
    }

    private static void Check(BattleServer session)
    {
        var ids = new HashSet<int>();
        foreach (var player in session.syncs)
        {
            if (!player.Exists()) continue;
            if (player.id == 0 || !ids.Add(player.id)) throw new InvalidOperationException("player id " + player.id + " is 0 or twinned");
            if (!Finite(player.Transform.Position)) throw new InvalidOperationException("player " + player.id + " has no finite position");
            var actor = player.controller?.actor;
            if (actor != null && actor.team is not (0 or 1)) throw new InvalidOperationException("player " + player.id + " has team " + actor.team);
        }
        ids.Clear();
        foreach (var vehicle in session.vehivles)
        {
            if (!ids.Add(vehicle.id)) throw new InvalidOperationException("vehicle " + vehicle.id + " twinned");
            if (!Finite(vehicle.Transform.Position)) throw new InvalidOperationException("vehicle " + vehicle.id + " has no finite position");
        }
        foreach (var (_, obj) in session.sceneobjs)
        {
            if (obj.Exists() && !Finite(obj.Transform.Position)) throw new InvalidOperationException("scene object " + obj.id + " has no finite position");
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

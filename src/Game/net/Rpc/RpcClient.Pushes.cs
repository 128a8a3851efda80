/*
 * Runs the matchmaking side of the client and takes the calls the server starts itself.
 * EnqueueMatch opens a search by setting IsMatching, and PushRequest then routes each push either
 * to the match handlers or to the named services, both of which decode it through TryDecode. A
 * success push counts only while IsMatching is set, and ends in MatchFound followed by the
 * StartMatch hook; a failed match ends in MatchFailed and the dialog. The flag also drops in
 * OnTcpStatusChange when the link is lost.
 */
namespace Game.Net;

public sealed partial class RpcClient
{
    /// <summary>A match push was accepted (raised before <see cref="RpcHooks.StartMatch"/>).</summary>
    public event Action<MatchTicket>? MatchFound;

    /// <summary>The server could not match the player, or sent a match that cannot be joined.</summary>
    public event System.Action? MatchFailed;

    /// <summary>Asks the server for a match; a match push is accepted from now until it ends.</summary>
    public void EnqueueMatch(Action<RpcRespone>? callback)
    {
        // Set before the request goes out: a push may overtake the reply, and a send that fails at
        // once runs the callback inside SendRequest, whose false must not be overwritten.
        IsMatching = socket.IsConnected;
        SendRequest("match", "parkour_enqueue", "", resp =>
        {
            // "0" queued and "1" no change keep the search going; anything else ends it.
            string code = resp.ok ? resp.protocol?.json ?? "" : "";
            // A failure reply yields "" and so ends the search too. The flag is only ever cleared
            // here, so a late "0" cannot reopen a search that a match has already ended.
            if (code != "0" && code != "1") IsMatching = false;
            callback?.Invoke(resp);
        });
    }

    public void DequeueMatch(Action<RpcRespone>? callback)
    {
        // Cleared without waiting for the reply, so a success push already on its way is ignored.
        IsMatching = false;
        SendRequest("match", "parkour_dequeue", "", callback);
    }

    public void PushRequest(uint id, string service, string method, byte[]? content)
    {
        // Only the first letter of the service decides; a null or empty service goes to
        // ServicePush as "".
        if (!string.IsNullOrEmpty(service) && service[0] == 'l') MatchPush(method, content);
        else ServicePush(id, service ?? "", method ?? "", content);
    }

    private void MatchPush(string method, byte[]? content)
    {
        if (!TryDecode(content, out var protocol)) return;
        // Runs before the type check, so a push of another type still updates the server time.
        if (protocol.timestamp > 0) Utils.SetCurrentServerTime(protocol.timestamp);
        if (protocol.type != 1) return;
        switch (method)
        {
            case "T1_ParkourMatchSuccess":
                OnMatchSuccess(protocol.json);
                break;
            case "T1_ParkourMatchError":
                OnMatchError();
                break;
        }
    }

    private void OnMatchSuccess(string json)
    {
        if (!IsMatching)
        {
            Log.Warning("[RpcClient] a match push came while not matching; it is ignored");
            return;
        }
        var record = MathOK.FromJson(json, out string reason);
        if (record == null)
        {
            // The body carries the room's admission token, a secret: only its size is logged.
            Log.Warning($"[RpcClient] unreadable match push ({reason}), {json.Length} characters");
            OnMatchError();
            return;
        }
        // A push without a usable port or room is not a match.
        if (record.port <= 0 || record.vid < 0) return;
        // Port 0 has already returned above with the search still open; port 70000 gets here and
        // ends it through OnMatchError.
        if (!record.IsJoinable(out reason))
        {
            Log.Warning($"[RpcClient] match push refused ({reason}): {record.DescribeWithoutToken()}");
            OnMatchError();
            return;
        }
        // Cleared before the handlers run, so a repeated push is ignored and a handler may enqueue
        // again.
        IsMatching = false;
        var ticket = new MatchTicket(record.ip, record.port, record.vid.ToString(System.Globalization.CultureInfo.InvariantCulture),
            record.rid.ToString(System.Globalization.CultureInfo.InvariantCulture), record.token);
        MatchFound?.Invoke(ticket);
        var start = RpcHooks.StartMatch;
        if (start == null) Log.Warning("[RpcClient] a match was found but nothing starts the battle");
        else start(ticket);
    }

    private void OnMatchError()
    {
        IsMatching = false;
        Log.Warning("match eror");
        MatchFailed?.Invoke();
        RpcHooks.Dialog(MatchFullText);
    }

    private void ServicePush(uint id, string service, string method, byte[]? content)
    {
        string name = "Services." + service;
        if (!services.ContainsKey(name))
        {
            // An unknown name is not stored, so each later push for it tries Create again.
            var instance = RpcServices.Create(name);
            if (instance == null)
            {
                Log.Warning("UnKnown services:" + Sanitize.ForLog(name, 80));
                return;
            }
            services[name] = instance;
        }
        if (!TryDecode(content, out var protocol)) return;
        string call = "[Server Rpc Call]:" + Sanitize.ForLog(name, 80) + "." + Sanitize.ForLog(method, 80);
        if (protocol.type == 2) Log.Warning(call + " params----pb");
        else if (protocol.type == 1) Log.Warning(call + " params----" + Sanitize.ForLog(protocol.json));
    }

    private static bool TryDecode(byte[]? content, out rpc.Protocol protocol)
    {
        try
        {
            // Null content is parsed as an empty message. On the caught failures the caller gets
            // false and a blank protocol, never null.
            protocol = rpc.Protocol.Parse(content ?? Array.Empty<byte>());
            return true;
        }
        catch (Exception e) when (e is Google.Protobuf.InvalidProtocolBufferException or InvalidDataException)
        {
            Log.Warning("[RpcClient] a server push carries no readable protocol; it is dropped");
            protocol = new rpc.Protocol();
            return false;
        }
    }
}

using System.Net;
using System.Text.Json;

namespace Game.Net;

/// <summary>The JSON body of the match push: the battle server, the room and the admission token.</summary>
public sealed class MathOK
{
    public string ip = "";
    public int port;
    public int vid;
    public int rid;
    public int token;
    public int timestamp;

    /// <summary>Reads the push body; null with a reason when it is no such record.</summary>
    public static MathOK? FromJson(string json, out string reason)
    {
        reason = "";
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = "not a JSON object";
                return null;
            }
            var record = new MathOK();
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "ip": record.ip = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : throw new FormatException("ip is not a text"); break;
                    case "port": record.port = Int(p.Value, "port"); break;
                    case "vid": record.vid = Int(p.Value, "vid"); break;
                    case "rid": record.rid = Int(p.Value, "rid"); break;
                    case "token": record.token = Int(p.Value, "token"); break;
                    case "timestamp": record.timestamp = Int(p.Value, "timestamp"); break;
                }
            }
            return record;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            reason = e is JsonException ? "unreadable JSON" : e.Message;
            return null;
        }
    }

    /// <summary>Whether the record names a battle that can be joined; the reason when not.</summary>
    public bool IsJoinable(out string reason)
    {
        reason = "";
        if (port <= 0 || port > 65535) reason = "port " + port + " is out of range";
        else if (vid < 0) reason = "room number " + vid + " is negative";
        else if (!IPAddress.TryParse(ip, out _)) reason = "the address is not numeric";
        return reason.Length == 0;
    }

    /// <summary>The battle the record names, for a log line; the token is a secret and left out.</summary>
    public string DescribeWithoutToken() =>
        $"ip \"{Sanitize.ForLog(ip, 64)}\", port {port}, room {vid}/{rid}";

    private static int Int(JsonElement value, string name) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) ? n : throw new FormatException(name + " is not a whole number");
}

/*
 * Builds the JSON text that GatewayServer.OnServerConnected sends with the stored account when the
 * link comes up.
 */
using System.Text.Json;

namespace Game.Net;

/// <summary>The body of the "login"/"login" call, written in this key order.</summary>
public sealed class Login
{
    public string uuid = "";
    public string password = "";
    public int ds = 5;

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffer into the stream, so the stream is read only
        // after this block.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("uuid", uuid);
            writer.WriteString("password", password);
            writer.WriteNumber("ds", ds);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}

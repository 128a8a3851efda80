namespace Game.Tests.Net;

internal static class MsgStreamTestKit
{
    /// <summary>The bytes written so far.</summary>
    public static byte[] Body(this MsgStream msg) => msg.stream.buffer!.AsSpan(0, msg.stream.Length).ToArray();

    /// <summary>The message as the receiving side sees it.</summary>
    public static MsgStream Received(this MsgStream msg)
    {
        var body = msg.Body();
        return MsgStream.Create(body, body.Length);
    }

    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));
}

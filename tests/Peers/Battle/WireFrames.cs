namespace Peers.Battle;

/// <summary>The frame around a body: an int32 little-endian length, then the scrambled body.</summary>
public static class WireFrames
{
    public static byte[] Frame(byte[] body, byte[] key)
    {
        var frame = new byte[4 + body.Length];
        Length(body.Length).CopyTo(frame, 0);
        body.CopyTo(frame, 4);
        WireScrambler.Scramble(frame.AsSpan(4), key);
        return frame;
    }

    /// <summary>A length field alone, for frames with a bad or partial body.</summary>
    public static byte[] Length(int length) => new[] { (byte)length, (byte)(length >> 8), (byte)(length >> 16), (byte)(length >> 24) };
}

namespace Peers.Battle;

/// <summary>Which link a message travelled on.</summary>
public enum WireLink
{
    Tcp,
    Udp,
}

/// <summary>
/// One message a client sent, as the double decoded it: the descrambled body, its type and (for
/// custom commands) its code. <see cref="Fields"/> reads what follows the header.
/// </summary>
public sealed record ClientMessage(WireLink Link, byte[] Body, System.Net.IPEndPoint From)
{
    public byte Marker => Body.Length > 0 ? Body[0] : (byte)0;

    public byte Type => Body.Length > 1 ? Body[1] : (byte)0;

    /// <summary>The custom-command code, or 0 for other types.</summary>
    public byte Code => Type == WireCodes.CustomCmd && Body.Length > 2 ? Body[2] : (byte)0;

    public bool IsCustom(byte code) => Type == WireCodes.CustomCmd && Code == code;

    public WireReader Fields => new(Body, Type == WireCodes.CustomCmd ? 3 : 2);

    public override string ToString() => $"{Link} type {Type} code {Code} ({Body.Length} bytes)";
}

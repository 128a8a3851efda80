namespace Peers.Battle;

/// <summary>One message a <see cref="WirePlayer"/> received from the server, descrambled.</summary>
public sealed record ServerMessage(WireLink Link, byte[] Body)
{
    public byte Type => Body.Length > 1 ? Body[1] : (byte)0;

    /// <summary>The custom-command code, or 0 for other types.</summary>
    public byte Code => Type == WireCodes.CustomCmd && Body.Length > 2 ? Body[2] : (byte)0;

    public bool Is(byte code) => Type == WireCodes.CustomCmd && Code == code;

    public WireReader Fields => new(Body, Type == WireCodes.CustomCmd ? 3 : 2);

    public override string ToString() => $"{Link} code {Code} ({Body.Length} bytes)";
}

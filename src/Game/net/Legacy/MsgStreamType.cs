namespace Game.Net;

/// <summary>The three kinds of message buffer; nothing selects by it.</summary>
public enum MsgStreamType
{
    MMStream = 0,
    MStream = 1,
    Protobuf = 2,
}

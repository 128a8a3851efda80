namespace Game.Net;

/// <summary>A message object that writes and reads its own fields.</summary>
public interface CustomMsgObject
{
    void Encode(MsgStream stream);

    void Decode(MsgStream stream);

    void CustomEncode(MsgStream stream);

    void CustomDecode(MsgStream stream);
}

namespace Game.Net;

/// <summary>
/// One battle message: a header (marker 1, the <see cref="MsgType"/> byte and, for
/// <see cref="MsgType.CUSTOM_CMD"/>, the <see cref="CustomMsgType"/> byte) and its fields.
/// A message handed to a socket belongs to the socket; a received one to whoever takes it.
/// </summary>
public sealed partial class MsgStream : IDisposable
{
    /// <summary>The first byte of every body.</summary>
    public const byte HeadMarker = 1;

    /// <summary>The message's bytes; public so that a sender may append to it directly.</summary>
    public MMStream stream;

    private MsgType mType = MsgType.NONE;
    private CustomMsgType mcType = CustomMsgType.none;

    /// <summary>An empty message carrying no buffer (as kept by <see cref="MsgStreamPool"/>); attach a stream to use it.</summary>
    public MsgStream()
        : this(MMStream.CreateDetached())
    {
    }

    private MsgStream(MMStream stream)
    {
        this.stream = stream;
    }

    public MsgType Type => mType;

    /// <summary>Meaningful on received messages only; a message being built keeps <see cref="CustomMsgType.none"/>.</summary>
    public CustomMsgType CustomType => mcType;

    /// <summary>Set on received messages whose type is <see cref="MsgType.CUSTOM_CMD"/>.</summary>
    public bool IsCustomCmd { get; private set; }

    public MsgStream MsgDataObject => this;

    public static MsgStream Create(MsgType type, CustomMsgType custom = CustomMsgType.none)
    {
        var msg = new MsgStream(new MMStream());
        msg.stream.WriteByte(HeadMarker);
        msg.stream.WriteByte((byte)type);
        if (type == MsgType.CUSTOM_CMD)
        {
            msg.stream.WriteByte((byte)custom);
        }
        msg.mType = type;
        return msg;
    }

    public static MsgStream Create(MsgTypeGameLogic msg)
    {
        var created = Create(MsgType.CUSTOM_CMD, CustomMsgType._game_logic_root_);
        created.stream.WriteInt16((short)msg);
        return created;
    }

    /// <summary>A message holding the marker and whatever the object writes of itself.</summary>
    public static MsgStream Create(CustomMsgObject obj)
    {
        var msg = new MsgStream(new MMStream());
        msg.stream.WriteByte(HeadMarker);
        obj.Encode(msg);
        obj.CustomEncode(msg);
        return msg;
    }

    /// <summary>
    /// Wraps a received body of <paramref name="len"/> bytes without copying and reads its
    /// header; a game-logic code, when present, is left for the reader.
    /// </summary>
    public static MsgStream Create(byte[] bytes, int len)
    {
        var msg = new MsgStream(new MMStream(bytes, len));
        msg.stream.ReadByte();
        msg.mType = (MsgType)msg.stream.ReadByte();
        if (msg.mType == MsgType.CUSTOM_CMD)
        {
            msg.mcType = (CustomMsgType)msg.stream.ReadByte();
            msg.IsCustomCmd = true;
        }
        return msg;
    }

    /// <summary>Reads a self-decoding message object from the read position.</summary>
    public T Decode<T>() where T : CustomMsgObject, new()
    {
        var obj = new T();
        obj.Decode(this);
        obj.CustomDecode(this);
        return obj;
    }

    public void Skip(int size) => stream.Skip(size);

    /// <summary>Gives the buffer back; afterwards writes store nothing and reads give zeros.</summary>
    public void Dispose() => stream.Dispose();
}

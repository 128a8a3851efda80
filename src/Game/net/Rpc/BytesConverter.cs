using Google.Protobuf;

namespace Game.Net;

/// <summary>Protocol Buffers contracts to bytes and back; errors reach the caller.</summary>
public static class BytesConverter
{
    public static byte[] ProtoBufToBytes<T>(T contract) where T : IMessage => contract.ToByteArray();

    public static T BytesToProtoBuf<T>(byte[] bytes, int offset, int size) where T : IMessage<T>, new() =>
        Parser<T>.Instance.ParseFrom(bytes, offset, size);

    private static class Parser<T> where T : IMessage<T>, new()
    {
        public static readonly MessageParser<T> Instance = new(() => new T());
    }
}

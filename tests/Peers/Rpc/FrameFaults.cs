/*
 * Maps each fault name to the bytes of one broken frame, ready to be sent raw. Some faults sit in
 * the four header bytes, others in the body behind a plausible header, and only the encrypted ones
 * use the key.
 */
namespace Peers.Rpc;

/// <summary>Broken frames the double can send, each of which a client must refuse by closing the link.</summary>
public static class FrameFaults
{
    public const string Header255 = "header 255";
    public const string TopBitSet = "top bit";
    public const string BodyLength524284 = "length 524284";
    public const string NotWholeWords = "not whole words";
    public const string BadLengthWord = "bad length word";
    public const string CorruptLz4 = "corrupt lz4";
    public const string Lz4Over1MiB = "lz4 over 1 MiB";

    /// <summary>
    /// A new fault needs an entry here as well as an arm in Frame, or code that loops over this
    /// list misses it.
    /// </summary>
    public static readonly string[] All = { Header255, TopBitSet, BodyLength524284, NotWholeWords, BadLengthWord, CorruptLz4, Lz4Over1MiB };

    /// <summary>
    /// TopBitSet still carries length 8 in its lower bits, so only the sign of the header word
    /// betrays it.
    /// </summary>
    public static byte[] Frame(string fault, byte[] key) => fault switch
    {
        Header255 => WireFrame.WithHeader(new byte[8], 0, 255),
        TopBitSet => new byte[] { 0x80, 0, 8, 0, 1, 2, 3, 4, 5, 6, 7, 8 },
        BodyLength524284 => WireFrame.WithHeader(new byte[8], 524284, 0),
        NotWholeWords => WireFrame.WithHeader(new byte[10], 0),
        BadLengthWord => WireFrame.WithHeader(WireXxtea.EncryptWithLengthWord(new byte[8], 99, key), 0),
        CorruptLz4 => WireFrame.WithHeader(WireXxtea.Encrypt(new byte[] { 0xF0, 1, 2, 3 }, key), 1),
        Lz4Over1MiB => WireFrame.WithHeader(WireXxtea.Encrypt(WireFrame.Compress(new byte[WireFrame.MaxDecompressed + 1]), key), 1),
        _ => throw new ArgumentException("no such fault: " + fault, nameof(fault)),
    };
}

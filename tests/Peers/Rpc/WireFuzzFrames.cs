using System.Buffers.Binary;
using System.Text;
using Google.Protobuf;
using Peers.Rpc.Wire;

namespace Peers.Rpc;

/// <summary>
/// RPC frames that pass every outer check of a receiver (header, body length, XXTEA, LZ4 where
/// flagged) around bodies made of random input, so that the decoders behind those checks see it:
/// decompression, the envelope, the reply content, the contracts and the match push. The first
/// input byte picks the <see cref="Shape"/>; the rest is the material.
/// </summary>
public static class WireFuzzFrames
{
    public enum Shape
    {
        /// <summary>The material as the package, flag 0.</summary>
        RandomPackage,
        /// <summary>The material as the package, compressed, flag 1.</summary>
        CompressedRandomPackage,
        /// <summary>The material as the compressed block, flag 1.</summary>
        RandomCompressedBlock,
        /// <summary>A reply whose content is the material.</summary>
        RandomReplyContent,
        /// <summary>A reply whose protocol carries the material as an encoded contract.</summary>
        RandomContract,
        /// <summary>A match push whose JSON is the material, or a good one with bytes changed.</summary>
        RandomMatchPush,
        /// <summary>A good package with bytes of its encoding changed.</summary>
        MutatedPackage,
        /// <summary>A good push under a flag other than 0 and 1 (read without decompression).</summary>
        OtherFlag,
    }

    public static readonly int ShapeCount = Enum.GetValues<Shape>().Length;

    public const string MatchService = "lobby";
    public const string MatchSuccess = "T1_ParkourMatchSuccess";

    private const string GoodMatch = "{\"ip\":\"127.0.0.1\",\"port\":8200,\"vid\":3,\"rid\":7,\"token\":99,\"timestamp\":1766000000}";

    public static Shape ShapeOf(byte[] input) => input.Length == 0 ? Shape.RandomPackage : (Shape)(input[0] % ShapeCount);

    /// <summary>One whole frame for <paramref name="input"/>, enciphered with <paramref name="key"/>.</summary>
    public static byte[] Frame(byte[] input, byte[] key)
    {
        // An empty plaintext would make an empty body, which no header can announce.
        var material = input.Length > 1 ? input[1..] : new byte[] { 0 };
        switch (ShapeOf(input))
        {
            case Shape.RandomPackage:
                return Sealed(material, 0, key);
            case Shape.CompressedRandomPackage:
                return Sealed(WireFrame.Compress(material), 1, key);
            case Shape.RandomCompressedBlock:
                return Sealed(material, 1, key);
            case Shape.RandomReplyContent:
                return WireFrame.Encode(new RpcPackage { Response = new RpcResponse { Id = Id(material), Content = ByteString.CopyFrom(material) } }, key);
            case Shape.RandomContract:
                var contract = new Protocol { Type = 2, Pb = ByteString.CopyFrom(material) };
                return WireFrame.Encode(WireFrame.Response(Id(material), contract), key);
            case Shape.RandomMatchPush:
                string json = material[0] % 2 == 0 ? Encoding.UTF8.GetString(material, 1, material.Length - 1) : Mutated(GoodMatch, material);
                return WireFrame.Encode(WireFrame.Push(MatchService, MatchSuccess, WireFrame.JsonProtocol(json)), key);
            case Shape.MutatedPackage:
                var good = WireFrame.Response(Id(material), WireFrame.JsonProtocol("{\"code\":0,\"name\":\"fuzz\"}", 1766000000)).ToByteArray();
                return Sealed(Mutated(good, material), 0, key);
            default:
                var push = WireFrame.Push("room", "notify", WireFrame.JsonProtocol("{}")).ToByteArray();
                return Sealed(push, 2 + material[0] % 254, key);
        }
    }

    private static byte[] Sealed(byte[] plain, int flag, byte[] key) => WireFrame.WithHeader(WireXxtea.Encrypt(plain, key), flag);

    private static uint Id(byte[] material) => material.Length >= 4 ? BinaryPrimitives.ReadUInt32LittleEndian(material) : 1;

    /// <summary>The good bytes with one to eight of them replaced as the material says (position, value pairs).</summary>
    private static byte[] Mutated(byte[] good, byte[] material)
    {
        var bytes = (byte[])good.Clone();
        int changes = 1 + material[0] % 8;
        for (int i = 0; i < changes && 2 * i + 2 < material.Length; i++)
        {
            bytes[material[2 * i + 1] % bytes.Length] = material[2 * i + 2];
        }
        return bytes;
    }

    private static string Mutated(string good, byte[] material) => Encoding.UTF8.GetString(Mutated(Encoding.UTF8.GetBytes(good), material));
}

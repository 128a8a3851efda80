using System.Text;
using BenchmarkDotNet.Attributes;
using Game.Net;
using K4os.Compression.LZ4;

namespace Bench.Rpc;

/// <summary>
/// One RPC frame out and back (protobuf envelope, LZ4 above 1 KiB, XXTEA) against LZ4 alone
/// compressing and decompressing the same encoded package.
/// </summary>
[MemoryDiagnoser]
public class RpcFrameBenchmarks
{
    private static readonly byte[] Key = Encoding.ASCII.GetBytes("k7m2q9x4w1z8r5t3v6y0pb");

    private byte[] encoded = Array.Empty<byte>();
    private rpc.RpcPackage package = new();
    private byte[] lz4Target = Array.Empty<byte>();
    private byte[] lz4Back = Array.Empty<byte>();
    private RpcFrameReader reader = new(Key);

    [Params(1024, 65536)]
    public int PackageBytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var json = new StringBuilder();
        for (int i = 0; json.Length < PackageBytes; i++) json.Append("{\"player\":").Append(i).Append(",\"score\":").Append(i * 37 % 1000).Append('}');
        var protocol = new rpc.Protocol { type = 1, json = json.ToString() };
        package = new rpc.RpcPackage { request = new rpc.RpcRequest { id = 7, service = "match", method = "report", content = protocol.ToByteArray() } };
        // Trim the text until the whole package has the size asked for.
        while (package.CalculateSize() > PackageBytes)
        {
            protocol.json = protocol.json[..^1];
            package.request.content = protocol.ToByteArray();
        }
        encoded = package.ToByteArray();
        lz4Target = new byte[LZ4Codec.MaximumOutputSize(encoded.Length)];
        lz4Back = new byte[encoded.Length];
        reader = new RpcFrameReader(Key);
    }

    [Benchmark(Baseline = true)]
    public int Lz4Alone()
    {
        int n = LZ4Codec.Encode(encoded, lz4Target);
        return LZ4Codec.Decode(lz4Target.AsSpan(0, n), lz4Back);
    }

    /// <summary>The cipher's share: encrypt and decrypt the encoded package.</summary>
    [Benchmark]
    public int XxteaAlone()
    {
        var cipher = Xxtea.Encrypt(encoded, Key);
        return Xxtea.DecryptInPlace(cipher, Key);
    }

    /// <summary>The envelope's share: encode and decode the package.</summary>
    [Benchmark]
    public int EnvelopeAlone() => rpc.RpcPackage.Parse(package.ToByteArray()).request!.content!.Length;

    [Benchmark]
    public int FrameEncodeAndDecode()
    {
        RpcFrame.Build(package, Key, out var frame);
        int delivered = 0;
        reader.Feed(frame, _ => delivered++);
        return delivered;
    }
}

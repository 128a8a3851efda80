/*
 * Builds frames with the server double's encoder and feeds them to one RpcFrameReader holding the
 * same key, so a test can compare what went in with what came out. Feed adds to Delivered and
 * returns the reader's verdict; the list and the reader's held bytes carry over from one Feed to
 * the next.
 */
using Google.Protobuf;
using System.Text;
using Peers.Rpc;
using Wire = Peers.Rpc.Wire;

namespace Rpc.Tests.Net.Rpc;

/// <summary>Frames as the server double writes them, and a reader that records what it delivers.</summary>
internal sealed class FrameFixture
{
    public static readonly byte[] Key = Encoding.ASCII.GetBytes("testkey0123456789abcde");

    public readonly RpcFrameReader Reader = new(Key);
    public readonly List<rpc.RpcPackage> Delivered = new();

    public RpcFrameReader.Fault Feed(byte[] bytes) => Reader.Feed(bytes, Delivered.Add);

    /// <summary>A push frame whose json is <paramref name="json"/>.</summary>
    public static byte[] Push(string json, int? flag = null) =>
        WireFrame.Encode(WireFrame.Push("lobby", "m", WireFrame.JsonProtocol(json)).ToByteArray(), Key, flag);

    public static byte[] Reply(uint id, string json) => WireFrame.Encode(WireFrame.Response(id, WireFrame.JsonProtocol(json)), Key);

    /// <summary>
    /// Request content is tried first, then response content. When neither is there an empty array
    /// is parsed, so the caller gets the json of an empty protocol.
    /// </summary>
    public static string JsonOf(rpc.RpcPackage package) =>
        rpc.Protocol.Parse((package.request?.content ?? package.response?.content) ?? Array.Empty<byte>()).json;

    public static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    public static Wire.RpcPackage Package(string json) => WireFrame.Push("lobby", "m", WireFrame.JsonProtocol(json));
}

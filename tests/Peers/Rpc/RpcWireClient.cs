/*
 * Connects to a server on the loopback address and lets test code make blocking calls while one
 * background task reads every incoming frame. Call stores a completion source in pending under a
 * fresh id, writes its frame and waits; ReadLoop decodes each frame and either completes the entry
 * with that id or queues a server request in pushes, where NextPush finds it.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net.Sockets;
using Peers.Rpc.Wire;

namespace Peers.Rpc;

/// <summary>
/// A scripted RPC client written apart from the game: a second player for matchmaking tests and
/// a load for benchmarks. Every wait is bounded.
/// </summary>
public sealed class RpcWireClient : IDisposable
{
    private readonly TcpClient client = new();
    private readonly NetworkStream stream;
    private readonly byte[] key;
    private readonly ConcurrentDictionary<uint, TaskCompletionSource<Protocol>> pending = new();
    private readonly BlockingCollection<RpcRequest> pushes = new();
    private readonly Task readLoop;
    /// <summary>
    /// Increment returns the new value, so the first call goes out with id 2.
    /// </summary>
    private uint nextId = 1;

    public RpcWireClient(int port, byte[] key, TimeSpan? connectTimeout = null)
    {
        this.key = key;
        client.NoDelay = true;
        if (!client.ConnectAsync(Loopback.Address, port).Wait(connectTimeout ?? TimeSpan.FromSeconds(5)))
            throw new TimeoutException("The RPC double did not accept the connection.");
        stream = client.GetStream();
        readLoop = Task.Run(ReadLoop);
    }

    public Protocol Call(string service, string method, string json, TimeSpan timeout)
    {
        uint id = Interlocked.Increment(ref nextId);
        var answer = new TaskCompletionSource<Protocol>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before the write, because the answer may reach ReadLoop before Write has even
        // returned.
        pending[id] = answer;
        var frame = WireFrame.Encode(WireFrame.Request(id, service, method, WireFrame.JsonProtocol(json)), key);
        // The lock keeps the bytes of frames from concurrent calls from interleaving on the
        // stream.
        lock (stream) stream.Write(frame);
        if (!answer.Task.Wait(timeout))
        {
            // Once removed, an answer that comes late matches no entry and is dropped.
            pending.TryRemove(id, out _);
            throw new TimeoutException($"No answer to {service}.{method} within {timeout}.");
        }
        return answer.Task.Result;
    }

    /// <summary>The next server push, or null when none comes in time.</summary>
    public RpcRequest? NextPush(TimeSpan timeout) => pushes.TryTake(out var push, timeout) ? push : null;

    public static Protocol ContentOf(RpcRequest push) => Protocol.Parser.ParseFrom(push.Content);

    private async Task ReadLoop()
    {
        var header = new byte[4];
        try
        {
            while (true)
            {
                await stream.ReadExactlyAsync(header).ConfigureAwait(false);
                uint value = BinaryPrimitives.ReadUInt32BigEndian(header);
                // The upper 24 bits are the body length and the low byte is the flag: 0x00000C01
                // means 12 bytes with flag 1.
                var body = new byte[value >> 8];
                await stream.ReadExactlyAsync(body).ConfigureAwait(false);
                var package = WireFrame.DecodeBody(body, (int)(value & 0xFF), key);
                // A body that does not decode ends the loop, so calls still waiting run into their
                // timeouts.
                if (package == null) return;
                if (package.Response is { } response && pending.TryRemove(response.Id, out var answer))
                    answer.TrySetResult(Protocol.Parser.ParseFrom(response.Content));
                else if (package.Request is { } request) pushes.Add(request);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or EndOfStreamException or InvalidOperationException)
        {
            // The link ended.
        }
    }

    public void Dispose()
    {
        // Closing the socket makes the pending read throw, which ends ReadLoop; pushes is disposed
        // after the wait because the loop adds to it.
        client.Close();
        readLoop.Wait(TimeSpan.FromSeconds(5));
        pushes.Dispose();
    }
}

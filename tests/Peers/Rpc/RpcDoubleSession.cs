/*
 * Wraps one accepted socket: a read loop pulls frames through ReadFrameAsync while replies and
 * pushes go out through SendRaw, possibly from other threads. Writes are serialised by a
 * semaphore, and a closed flag makes the shutdown happen once. Reading returns only the raw body
 * and flag; decrypting and decoding are left to the caller.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using Peers.Rpc.Wire;

namespace Peers.Rpc;

/// <summary>One client connection of the RPC server double.</summary>
public sealed class RpcDoubleSession : IDisposable
{
    private readonly TcpClient client;
    private readonly NetworkStream stream;
    /// <summary>
    /// Lets one frame out at a time, so that bytes of concurrent sends can't interleave.
    /// </summary>
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private int closed;

    internal RpcDoubleSession(int index, TcpClient client)
    {
        Index = index;
        this.client = client;
        client.NoDelay = true;
        stream = client.GetStream();
    }

    public int Index { get; }

    /// <summary>The account this connection logged in with, or null.</summary>
    public string? Uuid { get; internal set; }

    public bool IsClosed => Volatile.Read(ref closed) != 0;

    /// <summary>Why the double closed this link (a frame fault), or null.</summary>
    public string? CloseReason { get; private set; }

    /// <summary>Writes bytes as they are, for well-formed and deliberately broken frames alike.</summary>
    public async Task SendRawAsync(byte[] bytes, CancellationToken cancel = default)
    {
        await writeGate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            await stream.WriteAsync(bytes, cancel).ConfigureAwait(false);
            await stream.FlushAsync(cancel).ConfigureAwait(false);
        }
        finally
        {
            writeGate.Release();
        }
    }

    public void SendRaw(byte[] bytes)
    {
        try
        {
            // Blocks for up to five seconds; Wait wraps a failed write in an AggregateException,
            // which is why the filter looks at the inner one.
            SendRawAsync(bytes).Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException e) when (e.InnerException is IOException or ObjectDisposedException or SocketException)
        {
            Close("write failed");
        }
    }

    /// <summary>Reads one frame; null at the end of the stream or on a frame the double refuses.</summary>
    internal async Task<(byte[] Body, int Flag)?> ReadFrameAsync(CancellationToken cancel)
    {
        var header = new byte[4];
        if (!await ReadExactly(header, cancel).ConfigureAwait(false)) return null;
        // Big-endian word with the body length in the upper 24 bits and the flag in the lowest 8:
        // 00 00 08 01 is 2049, so length 8 and flag 1. A set top bit makes the int negative.
        int value = (int)BinaryPrimitives.ReadUInt32BigEndian(header);
        int length = value >> 8;
        // The first test rejects negative words and zero lengths before a buffer is allocated from
        // the length.
        if (value <= 255 || length < 1 || length >= WireFrame.MaxBodyLength)
        {
            Close("bad header");
            return null;
        }
        var body = new byte[length];
        if (!await ReadExactly(body, cancel).ConfigureAwait(false)) return null;
        return (body, value & 0xFF);
    }

    private async Task<bool> ReadExactly(byte[] buffer, CancellationToken cancel)
    {
        int got = 0;
        try
        {
            while (got < buffer.Length)
            {
                // TCP may deliver a frame in pieces, so each read continues at the offset reached
                // so far.
                int n = await stream.ReadAsync(buffer.AsMemory(got), cancel).ConfigureAwait(false);
                // Zero means the peer ended the stream, even if part of the buffer is filled.
                if (n <= 0) return false;
                got += n;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException or SocketException)
        {
            return false;
        }
    }

    public void Close(string? reason = null)
    {
        // Only the first caller gets past the exchange, so a later plain Close can't overwrite the
        // reason.
        if (Interlocked.Exchange(ref closed, 1) != 0) return;
        CloseReason = reason;
        try
        {
            client.Close();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Already gone.
        }
    }

    public void Dispose() => Close();
}

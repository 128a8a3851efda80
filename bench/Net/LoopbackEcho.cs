using System.Net;
using System.Net.Sockets;
using Peers;
using Peers.Battle;

namespace Bench.Net;

/// <summary>
/// A battle server that sends every body straight back (descrambled with the client's key,
/// scrambled with its own), on fixed buffers so that it allocates nothing per message and the
/// benchmark's allocation figure is the client's own. Loopback only.
/// </summary>
public sealed class LoopbackEcho : IDisposable
{
    private readonly Socket listener;
    private readonly Socket udp;
    private readonly Thread tcpThread;
    private readonly Thread udpThread;
    private volatile bool running = true;

    public LoopbackEcho()
    {
        listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(Loopback.AnyPort);
        listener.Listen(4);
        udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        udp.Bind(Loopback.AnyPort);
        tcpThread = new Thread(TcpLoop) { IsBackground = true, Name = "echo tcp" };
        udpThread = new Thread(UdpLoop) { IsBackground = true, Name = "echo udp" };
        tcpThread.Start();
        udpThread.Start();
    }

    public int TcpPort => ((IPEndPoint)listener.LocalEndPoint!).Port;

    public int UdpPort => ((IPEndPoint)udp.LocalEndPoint!).Port;

    public void Dispose()
    {
        running = false;
        listener.Close();
        udp.Close();
        tcpThread.Join(2000);
        udpThread.Join(2000);
    }

    private static void Turn(Span<byte> body)
    {
        WireScrambler.Unscramble(body, WireKeys.Default.ClientToServer);
        WireScrambler.Scramble(body, WireKeys.Default.ServerToClient);
    }

    private void TcpLoop()
    {
        var frame = new byte[8192];
        try
        {
            while (running)
            {
                if (!listener.Poll(50_000, SelectMode.SelectRead)) continue;
                using var client = listener.Accept();
                // No receive time-out: on this platform a timed read goes through the allocating
                // asynchronous path; the client closing its link ends the read.
                client.NoDelay = true;
                while (running)
                {
                    if (!Fill(client, frame, 0, 4)) break;
                    int length = BitConverter.ToInt32(frame, 0);
                    if (length < 0 || length > frame.Length - 4 || !Fill(client, frame, 4, length)) break;
                    Turn(frame.AsSpan(4, length));
                    client.Send(frame, 0, length + 4, SocketFlags.None);
                }
            }
        }
        catch (Exception) when (!running)
        {
        }
        catch (SocketException)
        {
        }
    }

    private static bool Fill(Socket socket, byte[] into, int at, int count)
    {
        while (count > 0)
        {
            int n = socket.Receive(into, at, count, SocketFlags.None);
            if (n <= 0) return false;
            at += n;
            count -= n;
        }
        return true;
    }

    private void UdpLoop()
    {
        var datagram = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        try
        {
            while (running && !udp.Poll(50_000, SelectMode.SelectRead))
            {
            }
            if (!running) return;
            int first = udp.ReceiveFrom(datagram, ref from);
            // From here on only this client: a connected socket sends and receives without allocating.
            udp.Connect(from);
            Turn(datagram.AsSpan(4, first - 4));
            udp.Send(datagram, 0, first, SocketFlags.None);
            while (running)
            {
                if (!udp.Poll(50_000, SelectMode.SelectRead)) continue;
                int size = udp.Receive(datagram);
                if (size <= 4) continue;
                Turn(datagram.AsSpan(4, size - 4));
                udp.Send(datagram, 0, size, SocketFlags.None);
            }
        }
        catch (Exception) when (!running)
        {
        }
        catch (SocketException)
        {
        }
    }
}

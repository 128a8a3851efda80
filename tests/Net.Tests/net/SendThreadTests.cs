namespace Net.Tests.Net;

/// <summary>The send thread both battle links run, driven by a link whose socket a test stands in for.</summary>
public sealed class SendThreadTests
{
    /// <summary>A link whose send thread is the battle links' own, with a preparation and a send the test decides.</summary>
    private sealed class ScriptedLink : SocketClient
    {
        private readonly System.Action prepare;
        private readonly Func<MsgStream, bool> send;
        private Thread? thread;

        public ScriptedLink(System.Action prepare, Func<MsgStream, bool> send)
        {
            this.prepare = prepare;
            this.send = send;
        }

        public override bool Startup(string ip, int port)
        {
            MarkConnected(true);
            thread = new Thread(() => RunSendThread("ScriptedLink", "scripted send thread closed", prepare, send)) { IsBackground = true };
            thread.Start();
            return true;
        }

        public bool WaitForThread() => thread!.Join(LinkFixture.Wait);
    }

    private static MsgStream Message() => MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.sync_score).WriteInt32(1);

    /// <summary>
    /// An error of the thread outside a send is logged with the link's name even when it comes after
    /// Terminal; the link is down, what was queued is disposed and the closing line written.
    /// </summary>
    [Fact]
    public void AnUnexpectedErrorIsLoggedEvenAfterTerminalAndEndsTheThread()
    {
        Testing.LogGuard.Require("ScriptedLink:the socket broke");
        using var host = new Host();
        using var log = new LogCapture();
        ScriptedLink? link = null;
        using var preparing = new ManualResetEventSlim(false);
        link = new ScriptedLink(() =>
        {
            preparing.Set();
            // Until Terminal has run to its end: the link is no longer running.
            LinkFixture.Until(() => link!.HasTerminal && !link.IsConnected);
            throw new InvalidOperationException("the socket broke");
        }, _ => true);
        Assert.True(link.Startup("127.0.0.1", 1));
        var queued = Message();
        link.AddSendMsg(queued);
        Assert.True(preparing.Wait(LinkFixture.Wait), "the thread did not start");

        link.Terminal();

        Assert.True(link.WaitForThread(), "the thread did not end");
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == "ScriptedLink:the socket broke");
        Assert.Contains(log.Entries, e => e.Text == "scripted send thread closed");
        Assert.False(link.IsConnected);
        Assert.Null(queued.stream.buffer);
    }

    /// <summary>
    /// A send that fails is logged as a failed send and takes the link down; the messages behind it
    /// are disposed unsent. One that throws fails the same way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailedSendIsLoggedAndTheRestIsDisposedUnsent(bool throws)
    {
        Testing.LogGuard.Require("TcpSocket error send buffer overfollow 0x1  ");
        using var host = new Host();
        int sends = 0;
        var link = new ScriptedLink(() => { }, _ =>
        {
            sends++;
            return throws ? throw new System.Net.Sockets.SocketException() : false;
        });
        var messages = new[] { Message(), Message(), Message() };
        Assert.True(link.Startup("127.0.0.1", 1));
        foreach (var msg in messages) link.AddSendMsg(msg);

        Assert.True(link.WaitForThread(), "the thread did not end");
        Assert.Equal(1, sends);
        Assert.False(link.IsConnected);
        Assert.All(messages, m => Assert.Null(m.stream.buffer));
        link.Terminal();
    }

    /// <summary>
    /// A send that fails because Terminal closed the socket under it is the program's own close, not
    /// an error of the run: the failed-send line is a warning, and the thread ends as after any close.
    /// A send that fails while the link runs stays an error (above).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASendCutShortByTerminalIsAWarningNotAnError(bool throws)
    {
        using var host = new Host();
        using var log = new LogCapture();
        ScriptedLink? link = null;
        using var sending = new ManualResetEventSlim(false);
        link = new ScriptedLink(() => { }, _ =>
        {
            sending.Set();
            // In flight until Terminal has run to its end.
            LinkFixture.Until(() => link!.HasTerminal && !link.IsConnected);
            return throws ? throw new ObjectDisposedException("socket") : false;
        });
        Assert.True(link.Startup("127.0.0.1", 1));
        var behind = Message();
        link.AddSendMsg(Message());
        Assert.True(sending.Wait(LinkFixture.Wait), "nothing was sent");
        link.AddSendMsg(behind);

        link.Terminal();

        Assert.True(link.WaitForThread(), "the thread did not end");
        Assert.Empty(log.Errors);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text == SocketClient.FAILED_SEND);
        Assert.Contains(log.Entries, e => e.Text == "scripted send thread closed");
        Assert.False(link.IsConnected);
        Assert.Null(behind.stream.buffer);
    }

    /// <summary>
    /// Both links' send threads look at their queue every millisecond, sent messages or not (and
    /// the datagram link waits a millisecond after each datagram): every wait is of 1 ms.
    /// </summary>
    [Theory]
    [InlineData("tcp")]
    [InlineData("udp")]
    public void TheSendThreadsWaitAMillisecondAtATime(string kind)
    {
        using var f = new LinkFixture();
        var waits = new System.Collections.Concurrent.ConcurrentQueue<int>();
        System.Action<int> sleep = milliseconds =>
        {
            waits.Enqueue(milliseconds);
            Thread.Sleep(milliseconds);
        };
        SocketClient link;
        if (kind == "tcp")
        {
            link = f.ConnectTcp(new TcpSocket { SendThreadSleep = sleep }).Link;
        }
        else
        {
            link = f.Track(new UdpSocket { SendThreadSleep = sleep });
            Assert.True(link.Startup(f.Server.Address, f.Server.UdpPort), "the UDP link did not start");
        }

        for (int i = 0; i < 3; i++) link.AddSendMsg(Message());
        Assert.True(LinkFixture.Until(() => waits.Count >= 20), "the send thread does not wait between looks at its queue");

        Assert.All(waits.ToArray(), w => Assert.Equal(1, w));
        Assert.True(link.IsConnected);
    }
}

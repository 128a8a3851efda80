using System.Numerics;
using Game.Battle;
using Game.Content;
using Game.Net;
using Game.Player;
using Platform;

namespace Bench.Online;

/// <summary>A battle link without a wire for in-process runs: sends are dropped, received bodies are handed in.</summary>
public sealed class OfflineLink : SocketClient
{
    public override bool Startup(string ip, int port)
    {
        MarkConnected(true);
        return true;
    }

    /// <summary>Takes what the game queued, as a send thread would.</summary>
    public void DrainSent()
    {
        while (TakeNextToSend() is { } msg) msg.Dispose();
    }

    public void Receive(byte[] body, int length) => Deliver(MsgStream.Create(body, length));

    protected override void OnPingAnswered() => CountPingAnswered();

    protected override void CloseLink()
    {
    }
}

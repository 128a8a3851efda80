namespace Game.Net;

/// <summary>
/// Applies what the servers sent at one point of the frame, after input and before any behaviour's
/// step: the RPC client's main-thread deliveries, then the battle session's received messages. So
/// every soldier of a frame sees the same server state, wherever the session sits among the objects.
/// </summary>
public sealed class ReceivedMessages : IHostModule
{
    /// <summary>Makes sure the current host applies received messages each frame.</summary>
    public static void Ensure() => Host.Current?.Module<ReceivedMessages>();

    void IHostModule.Attach(Host host) => host.AddHook(HookPlace.ReceivedMessages, Apply);

    private static void Apply()
    {
        var dispatcher = MainThread.ins;
        if (dispatcher != null && dispatcher.IsActiveAndEnabled) dispatcher.RunFrameStep();
        var session = BattleServer.ins;
        if (session != null && session.IsActiveAndEnabled) session.MsgLooper();
    }
}

namespace Game.Net;

/// <summary>A fixed point of the remote medical pack's template; it does nothing.</summary>
public sealed class RemoteMedicPack : Behaviour
{
}

namespace Game.Net;

/// <summary>Marks the remote medical pack template; it has no behaviour of its own.</summary>
public sealed class RemoteMedicPack : Behaviour
{
}

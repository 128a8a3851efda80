namespace Skirmish;

/// <summary>The matchmaking and login server of an online run found through matchmaking.</summary>
public sealed record RpcEndpoint(string Host, int Port);

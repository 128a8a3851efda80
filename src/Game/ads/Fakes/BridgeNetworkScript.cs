namespace Game.Ads;

/// <summary>One ad network's Android bridge class and the kinds of ad it serves.</summary>
public sealed record BridgeNetworkScript(string Name, string BridgeClass, IReadOnlyList<BridgeAdScript> Ads);

namespace Game.Ads;

/// <summary>One use of items reported to the analytics package.</summary>
public readonly record struct AnalyticsItemUse(string ItemId, int Count, double Price);

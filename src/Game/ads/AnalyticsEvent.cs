namespace Game.Ads;

/// <summary>One usage event handed to the analytics package; the label is none for an event without one.</summary>
public readonly record struct AnalyticsEvent(string Id, string? Label);

namespace Game.Ads;

/// <summary>One level start, finish or failure handed to the analytics package.</summary>
public readonly record struct AnalyticsLevelReport(AnalyticsLevelOutcome Outcome, string LevelName);

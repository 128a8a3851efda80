namespace Game.Ads;

/// <summary>What a level report says about the level.</summary>
public enum AnalyticsLevelOutcome
{
    Started,
    Finished,
    Failed,
}

namespace Game.Shell;

/// <summary>What the class panel's next completed rewarded ad is for.</summary>
public enum EADMark
{
    None = 0,
    ClickPriorityQueueAD = 1,
    WatchUnlockInfantryAD = 2,
}

namespace Game.Shell;

/// <summary>The panels the UI manager can create; a panel's template is "UI/" + its name.</summary>
public enum UIType
{
    None = 0,
    MatchSettlePanel = 1,
    ShopPanel = 2,
    HeroPanel = 3,
    SystemPanel = 4,
    MatchResultPanel = 5,
    LoginPanel = 6,
    GuidePanel = 7,
    RankPanel = 8,
    OpenRoomPanel = 9,
}

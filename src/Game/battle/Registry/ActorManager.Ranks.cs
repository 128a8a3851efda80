namespace Game.Battle;

public partial class ActorManager
{
    /// <summary>The rank table, lowest first; each manager builds its own when it is created.</summary>
    [NonSerialized] public List<MilitaryRank> m_pMilitaryRankList = MilitaryRank.BuildTable();

    /// <summary>The rank title of the local player's lifetime score.</summary>
    public string GetMilitaryRank() => MilitaryRank.TitleFor(m_pMilitaryRankList, m_iLocalPlayerScore);
}

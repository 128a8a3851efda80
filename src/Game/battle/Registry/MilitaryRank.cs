namespace Game.Battle;

/// <summary>One row of the rank table: a title and the score a player must exceed to hold it.</summary>
[Serializable]
public class MilitaryRank
{
    public string m_sName = "";
    public int m_iScore;

    public MilitaryRank()
    {
    }

    public MilitaryRank(string name, int score)
    {
        m_sName = name;
        m_iScore = score;
    }

    /// <summary>The title below every threshold; only the smallest score falls back to it.</summary>
    public const string SHAMELESS = "无耻之徒";

    /// <summary>The seventeen ranks, lowest first.</summary>
    public static List<MilitaryRank> BuildTable() => new()
    {
        new(SHAMELESS, int.MinValue),
        new("列兵", -10),
        new("上等兵", 2),
        new("下士", 100),
        new("中士", 300),
        new("少尉", 800),
        new("上尉", 1500),
        new("少校", 2000),
        new("中校", 3000),
        new("上校", 4000),
        new("大校", 5000),
        new("少将", 6000),
        new("中将", 7000),
        new("上将", 8000),
        new("总司令", 9000),
        new("方面军司令", 10000),
        new("元帅", 12000),
    };

    /// <summary>The highest rank whose threshold lies strictly below the score.</summary>
    public static string TitleFor(IReadOnlyList<MilitaryRank> table, int score)
    {
        for (int i = table.Count - 1; i >= 0; i--)
        {
            if (table[i].m_iScore < score) return table[i].m_sName;
        }
        return SHAMELESS;
    }
}

namespace Game.Content;

/// <summary>
/// The soldiers' display names. A match hands each name out once, to up to 100 bots per team,
/// the player and remote players, so each set holds well over 201 distinct names.
/// </summary>
public static class SoldierNames
{
    private static readonly string[] Surnames =
        ["王", "李", "张", "刘", "陈", "杨", "赵", "黄", "周", "吴", "徐", "孙", "马", "朱", "胡", "郭", "何", "高", "林", "罗"];

    private static readonly string[] GivenNames =
        ["伟", "强", "磊", "军", "勇", "杰", "涛", "明", "超", "刚", "平", "辉", "鹏", "华"];

    private static readonly string[] FirstNames =
        ["Jack", "Oliver", "Harry", "George", "Noah", "Leo", "Oscar", "Charlie", "Jacob", "Alfie", "Henry", "Thomas",
         "Arthur", "James", "William", "Max", "Lucas", "Ethan", "Adam", "Ryan"];

    private static readonly string[] LastNames =
        ["Smith", "Jones", "Brown", "Taylor", "Wilson", "Evans", "Walker", "Wright", "Hall", "Green", "Wood", "Clarke",
         "Baker", "Hill"];

    public static IEnumerable<string> Chinese() => Combine(Surnames, GivenNames, "");

    public static IEnumerable<string> English() => Combine(FirstNames, LastNames, " ");

    private static IEnumerable<string> Combine(string[] first, string[] second, string separator)
    {
        foreach (var a in first)
        {
            foreach (var b in second) yield return a + separator + b;
        }
    }
}

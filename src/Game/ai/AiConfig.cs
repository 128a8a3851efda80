namespace Game.AI;

/// <summary>A table of bot profiles (name, level and the pictures of their player card).</summary>
[Serializable]
public sealed class AiConfig
{
    [Serializable]
    public sealed class AiInfoItem
    {
        public string ai_Name = "";
        public int ai_lv;
        public int ai_head;
        public int ai_bg;
        public int ai_badge;
        public int ai_frame;
    }

    public int maxHead;
    public int maxBg;
    public int maxBadge;
    public int maxFrame;
    public List<AiInfoItem> aiInfoItems = new();

    /// <summary>
    /// The items by name, added in list order. A repeated or missing name is an error of the data:
    /// it is logged and the item is left out, so the first item of a name is the one kept.
    /// </summary>
    public Dictionary<string, AiInfoItem> GetAiInfoDictionary()
    {
        var byName = new Dictionary<string, AiInfoItem>(StringComparer.Ordinal);
        if (aiInfoItems == null)
        {
            return byName;
        }
        for (int i = 0; i < aiInfoItems.Count; i++)
        {
            var item = aiInfoItems[i];
            if (item?.ai_Name == null)
            {
                Log.Error($"AiConfig: item {i} has no ai_Name; it is left out.");
                continue;
            }
            if (!byName.TryAdd(item.ai_Name, item))
            {
                Log.Error($"AiConfig: item {i} repeats the ai_Name \"{item.ai_Name}\"; the first one is kept.");
            }
        }
        return byName;
    }
}

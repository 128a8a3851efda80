namespace Game.Player;

/// <summary>A road of a level's editing tools, as segments; nothing reads it while the game runs.</summary>
[Serializable]
public sealed class PaverRoad
{
    [Serializable]
    public sealed class Segment
    {
        public Vector3 position;
        public Vector3 forwardPosition;
    }

    public List<Segment> segments = new();
}

namespace Game.AI;

public partial class AiActorController
{
    /// <summary>A cached weapon test: its value and when it was computed (game time).</summary>
    public struct CacheInfo
    {
        public float time;
        public bool val;
    }

    /// <summary>A cached line-of-sight test: its value and when it was computed (game time).</summary>
    public struct CacheInfoType<T>
        where T : struct
    {
        public T val;
        public float time;
    }
}

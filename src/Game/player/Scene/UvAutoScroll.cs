namespace Game.Player;

/// <summary>A scrolling texture that, like its base, leaves the material as it is.</summary>
public sealed class UvAutoScroll : UvOffset
{
    /// <summary>Offset per second.</summary>
    public Vector2 speed;

    protected override void OnFrame() => IncrementOffset(speed * Clock.DeltaTime);
}

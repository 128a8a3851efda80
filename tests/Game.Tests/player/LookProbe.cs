namespace Game.Tests.Player;

/// <summary>Reads the look pad's delta in every frame's update, as the player's controller does, and adds it up.</summary>
public sealed class LookProbe : Behaviour
{
    public Vector2 Total;
    public int FramesWithDelta;

    protected override void OnFrame()
    {
        var d = InputAimerAixs.GetAixsDelta;
        if (d == Vector2.Zero) return;
        Total += d;
        FramesWithDelta++;
    }

    public void Clear()
    {
        Total = Vector2.Zero;
        FramesWithDelta = 0;
    }
}

namespace Game.Player;

/// <summary>Keeps an instrument level, facing its parent's heading.</summary>
public sealed class PitchRollGuide : Behaviour
{
    protected override void OnLateFrame()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        Transform.Rotation = Mathx.Euler(0f, parent.EulerAngles.Y, 0f);
    }
}

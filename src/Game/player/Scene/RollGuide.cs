namespace Game.Player;

/// <summary>Follows its parent's pitch and heading without its roll.</summary>
public sealed class RollGuide : Behaviour
{
    protected override void OnLateFrame()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        var e = parent.EulerAngles;
        Transform.Rotation = Mathx.Euler(e.X, e.Y, 0f);
    }
}

namespace Game.Battle;

/// <summary>Marks a kill zone: a soldier's hitbox entering this trigger takes 300 piercing damage.</summary>
public class Death : Behaviour
{
    protected override void OnWake()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer != null) renderer.Enabled = false;
    }
}

namespace Game.Battle;

/// <summary>Switches its own object off on this platform as soon as it exists.</summary>
public sealed class AndroidDisableComponent : Behaviour
{
    protected override void OnWake() => Owner.SetActive(false);
}

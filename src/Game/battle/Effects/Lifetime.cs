namespace Game.Battle;

/// <summary>Removes its object a set time after it started (back to its pool when it came from one).</summary>
public sealed class Lifetime : Behaviour
{
    public float lifetime = 1f;

    // Each copy needs its own timer; a shared one would make copies expire together.
    [NonSerialized] public Action lifetimeAction = new(1f);

    protected override void OnStart() => lifetimeAction.StartLifetime(lifetime);

    protected override void OnFrame()
    {
        if (lifetimeAction.TrueDone()) TemplatePool.Current.Give(Owner);
    }
}

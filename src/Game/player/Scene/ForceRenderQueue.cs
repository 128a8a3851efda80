namespace Game.Player;

/// <summary>Puts its renderer's shared material into a fixed draw queue when enabled.</summary>
public sealed class ForceRenderQueue : Behaviour
{
    public int queue = Material.DefaultRenderQueue;

    protected override void OnEnabled()
    {
        var material = GetComponent<Renderer>()?.SharedMaterial;
        if (material != null) material.RenderQueue = queue;
    }
}

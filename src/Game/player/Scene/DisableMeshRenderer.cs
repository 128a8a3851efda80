namespace Game.Player;

/// <summary>Keeps its renderer switched off (a shape used only for placing things).</summary>
public sealed class DisableMeshRenderer : Behaviour
{
    protected override void OnFrame()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer != null && renderer.Enabled) renderer.Enabled = false;
    }
}

namespace Game.Player;

/// <summary>Gives a material its colour when enabled.</summary>
public sealed class MaterialColorChanger : Behaviour
{
    public Material? material;
    public Color color = Color.White;

    protected override void OnEnabled()
    {
        if (material != null) material.Color = color;
    }
}

namespace Game.Player;

/// <summary>A texture offset for tank tracks; the tracks do not scroll, so the material is left untouched.</summary>
public class UvOffset : Behaviour
{
    public Material? material;

    public void IncrementOffset(Vector2 increment)
    {
    }

    public void SetOffset(Vector2 offset)
    {
    }
}

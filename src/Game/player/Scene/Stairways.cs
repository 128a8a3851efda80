namespace Game.Player;

/// <summary>The settings of a flight of stairs built while editing a level; it does nothing while the game runs.</summary>
public sealed class Stairways : Behaviour
{
    public Vector3 target;
    public bool singleAxis = true;
    public float targetStepHeight = 0.2f;
    public float width = 2f;
    public float depth = 1f;
    public bool leftEdge = true;
    public bool rightEdge = true;
    public float edgeWidth = 0.2f;
}

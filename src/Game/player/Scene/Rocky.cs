namespace Game.Player;

/// <summary>The settings of the rock scatterer used while building a level; it does nothing while the game runs.</summary>
public sealed class Rocky : Behaviour
{
    public SceneObject? rockPrefab;
    public float depth;
    public int depthOctaves;
    public float noiseAmplitude = 0.5f;
    public float decimateDistance = 1f;
    public int iterations;
}

namespace Game.Battle;

/// <summary>A developer aid: each press of its key creates a copy of its template where the spawner stands.</summary>
public class Spawner : Behaviour
{
    public KeyCode key = KeyCode.None;

    /// <summary>Any object to copy.</summary>
    public SceneObject? prefab;

    protected override void OnFrame()
    {
        if (!Keys.Pressed(key) || !prefab.Exists()) return;
        World.Instantiate(prefab, Transform.Position, Transform.Rotation);
    }
}

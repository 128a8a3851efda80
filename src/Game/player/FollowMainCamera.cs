namespace Game.Player;

/// <summary>Keeps its object where the main camera is, after the frame's movement.</summary>
public class FollowMainCamera : Behaviour
{
    protected override void OnLateFrame()
    {
        var main = GlobalCache.mainCameraCache;
        if (main.Exists()) Transform.Position = main.Transform.Position;
    }
}

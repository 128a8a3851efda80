namespace Game.Player;

/// <summary>A marker the command-room camera can stand at, with how far the pointer may turn it there.</summary>
public class CameraPosition : Behaviour
{
    public float turnHorizontal = 80f;
    public float turnVertical = 20f;
}

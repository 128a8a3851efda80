namespace Game.Player;

/// <summary>A camera that, while told to, keeps looking at the parent of its target.</summary>
public class ThirdCamera : Behaviour
{
    public bool isStareEnemy;
    public Transform? enemy;

    protected override void OnStart()
    {
        if (enemy != null) enemy = enemy.Parent;
    }

    protected override void OnLateFrame()
    {
        if (isStareEnemy && enemy.Exists()) Transform.LookAt(enemy.Position);
    }
}

namespace Game.Battle;

/// <summary>Switches on the listed objects when it is created.</summary>
public class ActiveOnAwake : Behaviour
{
    public List<SceneObject> list = new();

    protected override void OnWake()
    {
        foreach (var o in list)
        {
            if (o.Exists()) o.SetActive(true);
        }
    }
}

namespace Base;

/// <summary>A component of a pooled object that is told when the object is handed out and returned.</summary>
public abstract class GameObjectRecycleable : Behaviour
{
    public virtual void OnRecycle()
    {
    }

    public virtual void OnAlloc()
    {
    }
}

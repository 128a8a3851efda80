namespace Quorvex.Framework;

/// <summary>One state of a <see cref="StateMachine"/>.</summary>
public class State : C0
{
    public virtual void Enter(StateMachine machine)
    {
    }

    public virtual void Execute(StateMachine machine, float delta)
    {
    }

    public virtual void Exit(StateMachine machine)
    {
    }
}

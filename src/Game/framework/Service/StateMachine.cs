/*
 * Passes each pulse to the current state, which can move the machine on by calling ChangeState
 * from its Execute.
 */
namespace Quorvex.Framework;

/// <summary>Holds the current state and the object the states work on.</summary>
public class StateMachine : C0
{
    private object? model;
    private State? state;

    public StateMachine(object model) => this.model = model;

    public object? Model => model;

    public State? Current => state;

    public void ChangeState(State? next)
    {
        state?.Exit(this);
        // Assigned before Enter, so a ChangeState called inside Enter exits the new state, not the
        // old.
        state = next;
        state?.Enter(this);
    }

    public void Pulse(float delta) => state?.Execute(this, delta);

    public override void Dispose()
    {
        state?.Exit(this);
        model = null;
        state = null;
    }
}

namespace Quorvex.Framework;

/// <summary>Pulses the services every frame; the centre stays here for good.</summary>
public sealed class RunServiceState : State
{
    public override void Execute(StateMachine machine, float delta) => (machine.Model as ServiceCenter)?.RunServices(delta);
}

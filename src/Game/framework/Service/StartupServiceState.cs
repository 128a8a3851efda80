namespace Quorvex.Framework;

/// <summary>Starts every runner in list order; one that fails keeps no other from starting.</summary>
public sealed class StartupServiceState : State
{
    public override void Enter(StateMachine machine)
    {
        if (machine.Model is not ServiceCenter center) return;
        for (int i = 0; i < center.RunnerCount; i++)
        {
            var runner = center.GetRunnerByIndex(i);
            if (runner != null) center.StartRunner(runner);
        }
    }

    public override void Execute(StateMachine machine, float delta) => machine.ChangeState(new RunServiceState());
}

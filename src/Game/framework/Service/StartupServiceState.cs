namespace Quorvex.Framework;

/// <summary>Starts every runner in list order.</summary>
public sealed class StartupServiceState : State
{
    public override void Enter(StateMachine machine)
    {
        if (machine.Model is not ServiceCenter center) return;
        for (int i = 0; i < center.RunnerCount; i++) center.GetRunnerByIndex(i)?.Startup();
    }

    public override void Execute(StateMachine machine, float delta) => machine.ChangeState(new RunServiceState());
}

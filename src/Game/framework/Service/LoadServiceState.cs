namespace Quorvex.Framework;

/// <summary>Installs every service from the installers beside the centre, then removes the installers.</summary>
public sealed class LoadServiceState : State
{
    public override void Enter(StateMachine machine)
    {
        if (machine.Model is not ServiceCenter center) return;
        var installers = center.GetComponents<ServiceInstaller>();
        // Last to first, so runners are listed in the reverse order of the installers.
        for (int i = installers.Length - 1; i >= 0; i--)
        {
            installers[i]._Install(center);
            World.DestroyImmediate(installers[i]);
        }
    }

    public override void Execute(StateMachine machine, float delta) => machine.ChangeState(new StartupServiceState());
}

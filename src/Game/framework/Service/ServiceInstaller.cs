namespace Quorvex.Framework;

/// <summary>A component beside the centre that installs one service when the centre starts.</summary>
public class ServiceInstaller : Behaviour
{
    public virtual void _Install(ServiceCenter center)
    {
    }
}

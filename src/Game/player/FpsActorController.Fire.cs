namespace Game.Player;

// Fire: the fire button, auto fire at enemies in the crosshair, and shots fired by lifting a finger.
public partial class FpsActorController
{
    public override bool Fire()
    {
        // A pending pulse waits while fire is refused.
        if (IngameMenuUi.IsOpen() || IsSprinting() || !sprintCannotFireAction.TrueDone() || LoadoutUi.IsOpen()) return false;
        if (AutoShot)
        {
            AutoShot = false;
            return true;
        }
        return InputFire.IsPressed;
    }

    // The auto-fire switch, the fire-on-release arming and the crosshair live on the touch canvas.
    private void AutoFireStep() => AutoShot = false;

    private void FireOnReleaseTest()
    {
    }

    private void SightStep()
    {
    }
}

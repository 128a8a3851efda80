namespace Platform.Physics;

internal sealed partial class WheelState
{
}

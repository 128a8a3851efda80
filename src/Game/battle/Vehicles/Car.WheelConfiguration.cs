namespace Game.Battle;

public partial class Car
{
    /// <summary>One wheel of a car: its collider (whose first child is the wheel mesh), driven or not, steered or not.</summary>
    [Serializable]
    public class WheelConfiguration
    {
        public WheelCollider? collider;
        public bool motor;
        public bool steer;
    }
}

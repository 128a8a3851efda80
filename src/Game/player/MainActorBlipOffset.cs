namespace Game.Player;

/// <summary>An extra turn of the sight cone on the local player's minimap blip, for maps drawn turned.</summary>
public class MainActorBlipOffset : Behaviour
{
    public static MainActorBlipOffset? ins;

    /// <summary>Euler angles in degrees, added to the cone's own turn.</summary>
    public Vector3 offsetRotation;

    static MainActorBlipOffset() => Host.ProcessReset += () => ins = null;

    protected override void OnWake() => ins = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }
}

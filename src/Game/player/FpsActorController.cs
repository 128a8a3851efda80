namespace Game.Player;

/// <summary>
/// The driver of the soldier the person on the phone plays. Only its class-wide references exist
/// so far; the class is abstract until its controller slots are answered, so no soldier can carry
/// a half-made local driver.
/// </summary>
public abstract partial class FpsActorController : ActorController
{
    public static FpsActorController? instance;

    /// <summary>Team of the local player; -1 before the first battle.</summary>
    public static int playerTeam = -1;

    static FpsActorController() => Host.ProcessReset += () =>
    {
        instance = null;
        playerTeam = -1;
    };
}

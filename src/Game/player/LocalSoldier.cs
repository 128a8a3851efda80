namespace Game.Player;

/// <summary>
/// The soldier the person on the phone plays, as the interface finds him: the local controller's
/// soldier, or else the registry's player while no local controller drives one.
/// </summary>
public static class LocalSoldier
{
    public static Actor? Find()
    {
        var driver = FpsActorController.instance;
        if (driver.Exists() && driver.actor.Exists()) return driver.actor;
        var registry = ActorManager.instance;
        var player = registry.Exists() ? registry.player : null;
        return player.Exists() && player.IsLocalPlayer ? player : null;
    }
}

namespace Game.Player;

public partial class LoadoutUi
{
    /// <summary>
    /// The deploy button: the player waits at the nearest capture point of his side, the screen
    /// closes through his controller and the minimap becomes small; he spawns at the point chosen
    /// on the minimap at the next respawn wave.
    /// </summary>
    public void OnDeployClick()
    {
        var driver = PlayerObject()?.GetComponent<FpsActorController>();
        if (driver != null) driver.ReLife();
        Reporter.Event("ev_Go1");
        // Closing through the controller also gives the look pad back; without one the screen just closes.
        if (driver != null) driver.CloseLoadout();
        else Hide();
        var map = MinimapUi.instance;
        if (map.Exists()) map.ForceMiniMap();
        AdMgrHelper.ShowADGeneral(ConfigDyncmicClient.ins.EnableADBattleStart);
    }

    /// <summary>Shows the network-error text for a few seconds.</summary>
    public void ShowNetError()
    {
        SetShown(neterror?.Owner, true);
        CancelCall(nameof(HideNetError));
        CallLater(nameof(HideNetError), NET_ERROR_TIME);
    }

    public void HideNetError() => SetShown(neterror?.Owner, false);

    /// <summary>Body armour: the local soldier gets 200 health, 100 of it armour on top of full health.</summary>
    public void EquipFangDanYi()
    {
        var soldier = PlayerObject()?.Transform.Find(PlayerTemplate.ACTOR_NAME)?.Owner.GetComponent<Actor>();
        if (soldier == null) return;
        soldier.health = Actor.ARMOURED_HEALTH;
        var hud = IngameUi.instance;
        if (hud.Exists()) hud.SetHealth(Actor.ARMOURED_HEALTH);
    }

    /// <summary>The local player's rig: the object of the live local controller, else the one of the player's template name.</summary>
    private static SceneObject? PlayerObject()
    {
        var driver = FpsActorController.instance;
        if (driver.Exists()) return driver.Owner;
        return World.Find(PlayerTemplate.ROOT_NAME);
    }
}

namespace Game.Content;

/// <summary>Registers the battle's templates by their resource paths.</summary>
public static class BattleContent
{
    public static void Register()
    {
        SoldierTemplate.Register();
        PlayerTemplate.Register();
        EffectsContent.Install();
        WeaponContent.Install();
        UiContent.Register();
        ManagersTemplate.Register();
        OnlineTemplates.Register();
    }
}

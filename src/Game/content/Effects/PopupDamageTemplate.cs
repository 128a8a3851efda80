namespace Game.Content;

/// <summary>The floating damage number shown over a soldier the player hit.</summary>
public static class PopupDamageTemplate
{
    public static SceneObject Build()
    {
        var number = new SceneObject("Popup Damage");
        number.AddComponent<Game.Battle.PopupDamage>();
        return number;
    }
}

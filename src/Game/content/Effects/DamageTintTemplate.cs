namespace Game.Content;

/// <summary>The full-screen damage tint, to be placed under the battle interface's canvas.</summary>
public static class DamageTintTemplate
{
    public const float FadeSeconds = 1f;

    public static SceneObject Build()
    {
        var tint = new SceneObject("Damage Tint");
        RectLayout.For(tint).Stretch();
        var image = tint.AddComponent<Image>();
        image.Color = Color.Clear;
        // The tint must not swallow the touches meant for the controls beneath it.
        image.RaycastTarget = false;
        tint.AddComponent<TakeDamageEffect>().m_fMaxTime = FadeSeconds;
        return tint;
    }
}

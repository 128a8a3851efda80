namespace Game.Content;

/// <summary>The shared materials of the soldiers: one body material per team and the face sheets.</summary>
public static class SoldierLook
{
    private static Material? team0;
    private static Material? team1;
    private static Material? eyes;
    private static Material? mouth;

    static SoldierLook() => Host.ProcessReset += () => team0 = team1 = eyes = mouth = null;

    public static Material Team0Material => team0 ??= new Material("Soldier", "Soldier Blue") { Color = ColorScheme.TeamColor(0) };

    public static Material Team1Material => team1 ??= new Material("Soldier", "Soldier Red") { Color = ColorScheme.TeamColor(1) };

    /// <summary>Open eyes in the left half of the texture, closed in the right.</summary>
    public static Material EyesMaterial => eyes ??= new Material("Face", "Eyes") { MainTextureScale = new Vector2(0.5f, 1f) };

    /// <summary>Four mouth shapes stacked in quarters of the texture.</summary>
    public static Material MouthMaterial => mouth ??= new Material("Face", "Mouth") { MainTextureScale = new Vector2(1f, 0.25f) };
}

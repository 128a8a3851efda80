namespace Game.Ads;

/// <summary>The FB plug-in's banner position codes.</summary>
public enum FBAdPosition
{
    Custom = 0,
    Top = 1,
    Bottom = 2,
}

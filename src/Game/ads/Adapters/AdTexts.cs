namespace Game.Ads;

/// <summary>The texts adapters hand to the hub's events.</summary>
public static class AdTexts
{
    public const string Show = "ADVIDEO_SHOW";
    public const string Close = "ADVIDEO_CLOSE";
    public const string Complete = "ADVideoComplete";
    public const string LoadSuccess = "ADVIDEO_LOAD_SUCCESS";
    public const string LoadFail = "ADVideoLoadFail";
    public const string Skip = "ADVIDEO_SKIP";

    /// <summary>The user id adapters use for loads they start by themselves.</summary>
    public const string DefaultUser = "user123";

    /// <summary>The orientation code some networks take with a load.</summary>
    public const int Landscape = 2;
}

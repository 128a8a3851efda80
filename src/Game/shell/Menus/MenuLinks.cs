namespace Game.Shell;

/// <summary>
/// The web addresses the set-up menus open: the makers' social page and the two prefixes of the
/// store's community page. Settings of the build; an empty address opens nothing.
/// </summary>
public static class MenuLinks
{
    public static string SocialPage = "";
    public static string CommunityWebPrefix = "";
    public static string CommunityClientPrefix = "";

    static MenuLinks() => Host.ProcessReset += () =>
    {
        SocialPage = "";
        CommunityWebPrefix = "";
        CommunityClientPrefix = "";
    };

    /// <summary>Opens the address in the system browser; an empty one is only logged.</summary>
    public static void Open(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Info("[Menu] no address set");
            return;
        }
        App.OpenUrl(url);
    }
}

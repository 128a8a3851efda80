namespace Platform;

/// <summary>
/// Asking the operating system to open a web page or to end the app. Headless, both are only
/// recorded; the host goes on running, and a driver that wants to stop reads <see cref="QuitRequested"/>.
/// </summary>
public static class App
{
    private static AppState State => Host.RequireCurrent().Module<AppState>();

    /// <summary>Opens the address in the device's browser.</summary>
    public static void OpenUrl(string url) => State.OpenUrl(url);

    public static void Quit() => State.Quit();

    public static IReadOnlyList<string> OpenedUrls => State.OpenedUrls;

    public static bool QuitRequested => State.QuitRequested;
}

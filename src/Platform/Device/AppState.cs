namespace Platform;

/// <summary>Per-host record of what the app asked of the operating system: pages opened, quitting.</summary>
public sealed class AppState
{
    private readonly List<string> openedUrls = new();

    public IReadOnlyList<string> OpenedUrls => openedUrls;

    public bool QuitRequested { get; private set; }

    /// <summary>How many times quitting was asked for.</summary>
    public int QuitRequests { get; private set; }

    public void OpenUrl(string url) => openedUrls.Add(url ?? "");

    public void Quit()
    {
        QuitRequested = true;
        QuitRequests++;
    }
}

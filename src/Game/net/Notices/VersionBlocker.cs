namespace Game.Net;

/// <summary>
/// An overlay kept across scene loads that shows itself when the installed app is out of date and
/// links to the update page.
/// </summary>
public sealed class VersionBlocker : Behaviour
{
    public Text? show;
    public SceneObject? canvas;
    public int i;
    public Text? txt;
    public SceneObject? btn_close;

    /// <summary>
    /// Where the message, the update address and the close switch come from: the document that
    /// found the app out of date, which is never installed; the live record otherwise.
    /// </summary>
    private static ConfigDyncmicClient Source => RunForever.VersionOutRecord ?? ConfigDyncmicClient.ins;

    protected override void OnWake() => World.KeepAcrossLoads(Owner.Transform.Root.Owner);

    protected override void OnStart()
    {
        if (canvas.Exists()) canvas.SetActive(false);
    }

    protected override void OnFrame()
    {
        i++;
        if (i <= 10) return;
        i = 0;
        if (!RunForever.VersionOut) return;
        if (canvas.Exists()) canvas.SetActive(true);
        var source = Source;
        if (txt.Exists()) txt.Value = source.version_msg ?? "";
        if (btn_close.Exists()) btn_close.SetActive(source.show_close);
    }

    public void OncLICK() => OpenUpdatePage();

    public void OnClickGo() => OpenUpdatePage();

    public void OnClickClose()
    {
        if (Source.show_close) World.Destroy(Owner);
    }

    private static void OpenUpdatePage()
    {
        if (!RunForever.VersionOut) return;
        string url = Source.url;
        // The address comes from the server: only web pages are opened.
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            App.OpenUrl(url);
        else Log.Warning("[VersionBlocker] the update address is not a web page and is not opened: " + Sanitize.ForLog(url, 120));
    }
}

/*
 * Runs as a chain of routines: OnStart starts Fetch, which passes the downloaded text to Show, and
 * Show starts PlayLoop for a notice of more than 10 characters. Show and PlayLoop share str, the
 * full text, and loop, the tail now on display.
 */
using System.Collections;
using System.Globalization;

namespace Game.Net;

/// <summary>Fetches the notice shortly after its scene starts and shows it, scrolling a long one.</summary>
public sealed class NotifyServer : Behaviour
{
    public const string PathTemplate = "/qz/notify_{0}.json";

    public Text? txt_notice;
    /// <summary>
    /// Setting this to null ends the scrolling: the next tick clears the label.
    /// </summary>
    public string? str;
    /// <summary>
    /// While null, the scrolling pauses but its routine keeps ticking.
    /// </summary>
    public string? loop;

    public static string NoticeUrl =>
        RpcSettings.Current.NoticeHost + PathTemplate.Replace("{0}", DevConfig.DownloadSources.ToString(CultureInfo.InvariantCulture));

    protected override void OnStart() => StartRoutine(Fetch());

    private IEnumerator Fetch()
    {
        yield return new WaitSeconds(1f);
        if (RpcSettings.Current.NoticeHost.Length == 0) yield break;
        var fetch = Http.Get(NoticeUrl);
        yield return fetch;
        if (!fetch.Succeeded || string.IsNullOrEmpty(fetch.Text)) yield break;
        Show(fetch.Text);
    }

    private void Show(string text)
    {
        NotifyServerData data;
        try
        {
            data = NotifyServerData.FromJson(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Warning("[NotifyServer] " + e.Message);
            return;
        }
        // A document without the notice key leaves the label untouched.
        if (data.notice == null) return;
        if (txt_notice.Exists()) txt_notice.Value = data.notice;
        str = data.notice;
        loop = data.notice;
        if (data.notice.Length > 10) StartRoutine(PlayLoop());
    }

    private IEnumerator PlayLoop()
    {
        while (true)
        {
            yield return new WaitSeconds(0.3f);
            if (str == null)
            {
                if (txt_notice.Exists()) txt_notice.Value = "";
                yield break;
            }
            if (loop != null)
            {
                // Drops three characters per tick and restarts from the full text once 9 or fewer
                // remain: lengths run 14, 11, 8, 14.
                loop = loop.Length > 9 ? loop[3..] : str;
                if (txt_notice.Exists()) txt_notice.Value = loop;
            }
        }
    }
}

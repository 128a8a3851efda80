using System.Collections;
using System.Globalization;

namespace Game.Net;

/// <summary>Shows the release notes and the online battle rules, fetched on the first press that finds none.</summary>
public sealed class QuestStringOnServer : Behaviour
{
    public const string RulesTemplate = "1.一方积分超过对方{0}分则获胜\n2：一方没有据点时则失败\n3.如果一方剩余在线人数为0，则自动判定为输\n4.超过30分钟，积分高的一方获胜";

    public Text? txt_release_note;
    public Text? txt_rule;
    public SceneObject? img_notice;
    public string? m_sReleaseNote;

    /// <summary>The address of the release notes, "{0}" standing for the download source; the title sets it from the settings.</summary>
    public string m_sURL = "";

    public void OnQuest()
    {
        if (string.IsNullOrEmpty(m_sReleaseNote)) StartRoutine(Fetch());
        else if (img_notice.Exists()) img_notice.SetActive(true);
    }

    private IEnumerator Fetch()
    {
        if (m_sURL.Length == 0) yield break;
        var fetch = Http.Get(m_sURL.Replace("{0}", DevConfig.DownloadSources.ToString(CultureInfo.InvariantCulture)));
        yield return fetch;
        if (!fetch.Succeeded || string.IsNullOrEmpty(fetch.Text)) yield break;
        Show(fetch.Text);
    }

    private void Show(string text)
    {
        ReleaseNoteData data;
        try
        {
            data = ReleaseNoteData.FromJson(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Warning("[QuestStringOnServer] " + e.Message);
            return;
        }
        m_sReleaseNote = data.notice;
        if (img_notice.Exists()) img_notice.SetActive(true);
        if (txt_release_note.Exists()) txt_release_note.Value = data.notice ?? "";
        if (txt_rule.Exists())
            txt_rule.Value = RulesTemplate.Replace("{0}", ConfigDyncmicClient.ins.victoryPoints.ToString(CultureInfo.InvariantCulture));
    }
}

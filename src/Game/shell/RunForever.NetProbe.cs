namespace Game.Shell;

public sealed partial class RunForever
{
    /// <summary>The connectivity probe's first address.</summary>
    public string NetProbeUrl = "https://www.example.com/";

    /// <summary>The same site under its other host name, asked when the first gives nothing.</summary>
    public string NetProbeUrlAlternate = "https://example.com/";

    /// <summary>Starts the connectivity probe on the app-lifetime object; nothing without it.</summary>
    public static void CheckNetCondition()
    {
        var forever = ins;
        if (forever.Exists())
        {
            forever.StartRoutine(forever.CheckNetError());
        }
    }

    /// <summary>
    /// Fetches the probe addresses one after the other; when neither answers with more than 3
    /// characters, sets <see cref="NetError"/>. The probe never clears the flag.
    /// </summary>
    public System.Collections.IEnumerator CheckNetError()
    {
        foreach (var url in new[] { NetProbeUrl, NetProbeUrlAlternate })
        {
            using var fetch = Http.Get(url);
            yield return fetch;
            if (fetch.Text.Length > 3)
            {
                yield break;
            }
        }
        NetError = true;
    }
}

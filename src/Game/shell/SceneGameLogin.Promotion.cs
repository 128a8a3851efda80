namespace Game.Shell;

public sealed partial class SceneGameLogin
{
    public const string PromotionCachePrefix = "cache_new_game_";

    /// <summary>Starts loading the promotion image; a failure to start leaves the button as it is.</summary>
    public void CheckNewGameStatus()
    {
        try
        {
            StartRoutine(LoadPromotionImage());
        }
        catch (Exception e)
        {
            Log.Warning("SceneGameLogin: the promotion image could not be started: " + e.Message);
        }
    }

    /// <summary>
    /// The cache file of an image address: in the persistent data folder, named after the part of
    /// the address after its last "/", with anything but letters, digits, '.', '-' and '_' replaced,
    /// so an address cannot name a file elsewhere.
    /// </summary>
    public static string PromotionCachePath(string url)
    {
        var name = url[(url.LastIndexOf('/') + 1)..];
        int query = name.IndexOfAny(new[] { '?', '#' });
        if (query >= 0)
        {
            name = name[..query];
        }
        var safe = new System.Text.StringBuilder(name.Length);
        foreach (char c in name)
        {
            safe.Append(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_');
        }
        var file = safe.ToString().Trim('.');
        if (file.Length == 0 || file.Length > 100)
        {
            file = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(url)))[..32];
        }
        return Path.Combine(GetWriteablePath(), PromotionCachePrefix + file);
    }

    private System.Collections.IEnumerator LoadPromotionImage()
    {
        var url = ConfigDyncmicClient.ins.newGameImageURL;
        if (string.IsNullOrEmpty(url))
        {
            SetPromotion(null);
            yield break;
        }
        var cachePath = PromotionCachePath(url);
        Log.Info(url + " cache file name=" + Path.GetFileName(cachePath));
        bool cached = File.Exists(cachePath);
        Texture2D? picture;
        using (var fetch = Http.Get(cached ? new Uri(cachePath).AbsoluteUri : url))
        {
            yield return fetch;
            picture = fetch.Succeeded ? ImageDecoder.Decode(fetch.Bytes, "new_game", out var error) : null;
            if (picture == null)
            {
                Log.Warning("SceneGameLogin: no promotion image from " + (cached ? cachePath : url) + ": " + (fetch.Error ?? "not a picture"));
                if (cached)
                {
                    // A damaged cache file would hide the image for good.
                    TryDelete(cachePath);
                }
            }
            else if (!cached)
            {
                TryWrite(cachePath, fetch.Bytes);
            }
        }
        SetPromotion(picture);
    }

    private void SetPromotion(Texture2D? picture)
    {
        if (newGame == null || !newGame.Exists())
        {
            return;
        }
        if (picture == null)
        {
            newGame.Owner.SetActive(false);
            return;
        }
        var image = newGame.GetComponent<Image>();
        if (image.Exists())
        {
            image.Sprite = new Sprite(picture.Name, picture, new Rect(0f, 0f, picture.Width, picture.Height), new Vector2(0.5f, 0.5f));
        }
        newGame.Owner.SetActive(true);
    }

    private static void TryWrite(string path, byte[] bytes)
    {
        try
        {
            File.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The image is still shown from the fetched data.
            Log.Warning("SceneGameLogin: the promotion image could not be cached: " + e.Message);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("SceneGameLogin: the damaged promotion cache could not be removed: " + e.Message);
        }
    }
}

namespace Game.Shell;

public sealed partial class SceneGameLogin
{
    public const string PromotionCachePrefix = "cache_new_game_";

    /// <summary>The promotion picture is kept at most this many pixels on a side, whatever the file holds.</summary>
    public const int PromotionMaxSide = 1024;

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
    /// The cache file of an image address: in the persistent data folder, named by a hash of the
    /// whole address, so every address has a file of its own (two names of non-Latin letters never
    /// share one) and no address can name a file elsewhere.
    /// </summary>
    public static string PromotionCachePath(string url)
    {
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(url));
        return Path.Combine(GetWriteablePath(), PromotionCachePrefix + Convert.ToHexString(hash)[..32].ToLowerInvariant());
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
        var (maxWidth, maxHeight) = PromotionSize();
        bool cached = File.Exists(cachePath);
        Texture2D? picture;
        using (var fetch = Http.Get(cached ? new Uri(cachePath).AbsoluteUri : url))
        {
            yield return fetch;
            string? error = fetch.Error;
            // Only a picture that decodes whole is shown and cached.
            picture = fetch.Succeeded ? ImageDecoder.Decode(fetch.Bytes, "new_game", maxWidth, maxHeight, out error) : null;
            if (picture == null)
            {
                Log.Warning("SceneGameLogin: no promotion image from " + (cached ? cachePath : url) + ": " + (error ?? "not a picture"));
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

    /// <summary>The button's size on the screen, in pixels, within <see cref="PromotionMaxSide"/>.</summary>
    private (int Width, int Height) PromotionSize()
    {
        var shown = newGame.Exists() ? RectLayout.For(newGame.Owner).ScreenRect : default;
        static int Side(float size) => size >= 1f ? Math.Min(PromotionMaxSide, (int)MathF.Ceiling(size)) : PromotionMaxSide;
        return (Side(MathF.Abs(shown.Width)), Side(MathF.Abs(shown.Height)));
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

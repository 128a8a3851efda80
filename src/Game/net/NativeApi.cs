namespace Game.Net;

/// <summary>The device, reached through the app's Android part.</summary>
public static class NativeApi
{
    public const string MobileInfoClass = "com.pelmo.zqwsdk.common.MobileInfoUtil";

    /// <summary>The device identifier from the app's Android part; the empty text, with an error line, when that fails.</summary>
    public static string getIMEI()
    {
        try
        {
            var activity = AndroidBridge.CurrentActivity;
            return AndroidBridge.Class(MobileInfoClass).CallText("getIMEI", activity) ?? "";
        }
        catch (Exception e)
        {
            Log.Error("getIMEI error: " + e.Message);
            return "";
        }
    }

    public static bool InstallApk(string path) => true;
}

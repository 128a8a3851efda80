namespace Game.Battle;

public partial class GameManager : Behaviour
{
    /// <summary>The interface language: "cn" simplified Chinese (the language the game's texts are written in), "en" or "ft".</summary>
    public static string gameLanguage = "cn";

    /// <summary>Raised with the new code before <see cref="gameLanguage"/> takes it; handlers use the argument.</summary>
    public static event Action<string>? onLanguageChanged;

    // A field initialiser rather than a static constructor, so the rest of the class keeps its own.
    private static readonly bool languageResetHooked = HookLanguageReset();

    /// <summary>
    /// Changes the language: notifies the handlers, then stores the code. A handler that fails is
    /// logged; the others still switch and the code is stored all the same.
    /// </summary>
    public static void SetupLanguage(string type)
    {
        var handlers = onLanguageChanged;
        if (handlers != null)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<string>)handler)(type);
                }
                catch (Exception e)
                {
                    Log.Error("language handler failed for \"" + type + "\": " + e.Message);
                }
            }
        }
        gameLanguage = type;
    }

    private static bool HookLanguageReset()
    {
        Host.ProcessReset += () =>
        {
            gameLanguage = "cn";
            onLanguageChanged = null;
        };
        return true;
    }
}

namespace Game.Shell;

public sealed partial class OptionsUi
{
    /// <summary>The options the battle reads: look sensitivities, field of view, automatic reload and bot difficulty.</summary>
    [Serializable]
    public sealed class Options
    {
        public const int DIFFICULTY_EASY = 0;
        public const int DIFFICULTY_NORMAL = 1;
        public const int DIFFICULTY_HARD = 2;

        public float mouseSensitivity = 0.5f;

        /// <summary>Factor on the look sensitivity while aiming a scoped weapon.</summary>
        public float sniperMultiplier = 0.3f;

        public float helicopterSensitivity = 0.5f;

        /// <summary>Horizontal field of view in degrees.</summary>
        public float fieldOfView = 90f;

        /// <summary>An emptied magazine reloads by itself while spare ammunition remains.</summary>
        public bool autoReload = true;

        /// <summary>0 gives the bots their easy parameters, any other value the normal ones.</summary>
        public int difficulty;

        /// <summary>A fresh record with the stored difficulty; it also becomes the class-wide record.</summary>
        public static Options Load()
        {
            var loaded = new Options { difficulty = Prefs.GetInt(DifficultyKey, DIFFICULTY_EASY) };
            options = loaded;
            return loaded;
        }

        /// <summary>Stores the panel's difficulty choice and flushes the preferences.</summary>
        public static void Save()
        {
            if (instance.Exists() && instance.difficulty != null) Prefs.SetInt(DifficultyKey, instance.difficulty.Value);
            Prefs.Save();
        }
    }
}

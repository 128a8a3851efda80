/*
 * Builds two fixed key arrays, which the field initialisers of WeaponManager store in
 * secretSequence and secretSequence2. Each call creates a new array, so changing one manager's
 * copy leaves another manager's untouched.
 */
namespace Game.Battle;

public partial class WeaponManager
{
    /// <summary>The two fixed key sequences the catalogue carries; nothing reads them.</summary>
    private static class SecretSequences
    {
        public static KeyCode[] First() =>
        [
            KeyCode.G, KeyCode.I, KeyCode.V, KeyCode.E, KeyCode.M, KeyCode.E, KeyCode.E, KeyCode.V, KeyCode.E, KeyCode.R, KeyCode.Y, KeyCode.W, KeyCode.E, KeyCode.A, KeyCode.P, KeyCode.O, KeyCode.N, KeyCode.S, KeyCode.N, KeyCode.O, KeyCode.W, KeyCode.X,
        ];

        public static KeyCode[] Second() =>
        [
            KeyCode.S, KeyCode.H, KeyCode.O, KeyCode.W, KeyCode.A, KeyCode.L, KeyCode.L, KeyCode.Return,
        ];
    }
}

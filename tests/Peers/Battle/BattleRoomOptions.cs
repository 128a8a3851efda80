using System.Globalization;
using System.Text.Json;

namespace Peers.Battle;

/// <summary>
/// The rules of a <see cref="BattleRoom"/>. The two check constants default to the game's
/// built-in values, written out here on purpose; <see cref="WithSettingsFile"/> takes the join
/// constant from a game settings file instead, as a deployed server shares it.
/// </summary>
public sealed record BattleRoomOptions
{
    public const long DefaultJoinCheckConstant = 0x2B7E_1516_28AE_D2A6;

    public const int DefaultVehicleDamageCheck = 0x13572468;

    public long JoinCheckConstant { get; init; } = DefaultJoinCheckConstant;

    /// <summary>A crash report carries its damage XOR this value.</summary>
    public int VehicleDamageCheck { get; init; } = DefaultVehicleDamageCheck;

    public short MaxHealth { get; init; } = 100;

    public short VehicleHealth { get; init; } = 500;

    /// <summary>Seats per vehicle; an enter asking for a taken seat gets the first free one below this.</summary>
    public int SeatsPerVehicle { get; init; } = 4;

    public TimeSpan RespawnDelay { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>How often merged <c>player_status</c> lists go out on UDP.</summary>
    public TimeSpan StatusInterval { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>The match ends after this long, the leading team winning; null: only by <see cref="BattleRoom.EndMatch"/>.</summary>
    public TimeSpan? MatchLength { get; init; }

    /// <summary>Spawn indexes handed out in turn with respawns.</summary>
    public int SpawnIndexes { get; init; } = 4;

    public float CaptureRadius { get; init; } = 6f;

    /// <summary>Capture progress per second while one team alone holds a point (0 to <see cref="FullCapture"/>).</summary>
    public float CaptureRate { get; init; } = 2.5f;

    public float FullCapture { get; init; } = 5f;

    public float PickupRadius { get; init; } = 2f;

    public short MedicPackHealth { get; init; } = 100;

    /// <summary>Ammunition an ammunition pack adds to weapon slots 0 to 4.</summary>
    public IReadOnlyList<short> AmmoPackAmounts { get; init; } = new short[] { 30, 30, 1, 1, 0 };

    public float GrenadeRadius { get; init; } = 5f;

    /// <summary>The widest explosion a client may claim; a larger range is cut to this.</summary>
    public float MaxExplosionRadius { get; init; } = 15f;

    /// <summary>The most damage one reported hit may carry; more is cut to this.</summary>
    public float MaxHitDamage { get; init; } = 200f;

    /// <summary>Closes every connection gracefully right after the final <c>sync_score</c>.</summary>
    public bool CloseAfterFinalScore { get; init; }

    /// <summary>A copy whose join constant is the settings file's "join_check", when the file names one.</summary>
    public BattleRoomOptions WithSettingsFile(string path) => this with { JoinCheckConstant = ReadJoinCheck(path, JoinCheckConstant) };

    /// <summary>The "join_check" value of a battle link settings file (a number or its text), else <paramref name="fallback"/>.</summary>
    public static long ReadJoinCheck(string path, long fallback = DefaultJoinCheckConstant)
    {
        if (!File.Exists(path)) return fallback;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("join_check", out var value)) return fallback;
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number)) return number;
            if (value.ValueKind == JsonValueKind.String
                && long.TryParse(value.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number)) return number;
        }
        catch (JsonException)
        {
        }
        return fallback;
    }
}

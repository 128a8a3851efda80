namespace Skirmish;

/// <summary>
/// One offline skirmish as the set-up menu starts it. The defaults are what the menu shows with no
/// stored presets: 40 bots split evenly, 10 s between respawn waves, 200 victory points, no modes.
/// </summary>
public sealed record SkirmishSettings
{
    public const int DEFAULT_BOTS = 40;
    public const float DEFAULT_BALANCE = 0.5f;
    public const int DEFAULT_RESPAWN_SECONDS = 10;
    public const int DEFAULT_VICTORY_POINTS = 200;
    public const int DEFAULT_SEED = 1;

    /// <summary>Game seconds after which a match that has not ended is stopped.</summary>
    public const float DEFAULT_MAX_SECONDS = 2400f;

    /// <summary>Each team gets between 1 and this many bots, as the menu clamps them.</summary>
    public const int MAX_BOTS_PER_TEAM = 100;

    public string Map { get; init; } = BuiltInLevels.DEFAULT_SKIRMISH_LEVEL;

    /// <summary>Bots of both teams together.</summary>
    public int Bots { get; init; } = DEFAULT_BOTS;

    /// <summary>The share of the bots on the red team, 0 to 1.</summary>
    public float Balance { get; init; } = DEFAULT_BALANCE;

    /// <summary>Seconds between respawn waves.</summary>
    public int RespawnSeconds { get; init; } = DEFAULT_RESPAWN_SECONDS;

    public int VictoryPoints { get; init; } = DEFAULT_VICTORY_POINTS;

    public int Seed { get; init; } = DEFAULT_SEED;

    public float MaxSeconds { get; init; } = DEFAULT_MAX_SECONDS;

    /// <summary>Worker threads of the host, the main thread included; no result depends on it.</summary>
    public int Workers { get; init; } = 1;

    /// <summary>Frames follow the wall clock instead of running as fast as the machine allows.</summary>
    public bool Realtime { get; init; }

    /// <summary>Played through the real menus by taps, from the consent scene back to the title.</summary>
    public bool Menus { get; init; }

    /// <summary>Only the result is shown.</summary>
    public bool Quiet { get; init; }

    /// <summary>Where the picture of the map at the end goes; none for no picture.</summary>
    public string? PngPath { get; init; }

    /// <summary>The interface language of the match ("cn", "en" or "ft"): names and kill texts.</summary>
    public string Language { get; init; } = "en";

    /// <summary>The battle server to join as an online client instead of playing offline; none offline.</summary>
    public OnlineBattleTarget? Battle { get; init; }

    /// <summary>Find the battle through this matchmaking server, then play it online as with <see cref="Battle"/>.</summary>
    public RpcEndpoint? Rpc { get; init; }

    public bool ReverseMode { get; init; }
    public bool AssaultMode { get; init; }
    public bool NightMode { get; init; }
    public bool NoVehicles { get; init; }

    /// <summary>The red team's bots: the total times the balance, to the nearest (a half to the even one), 1 to 100.</summary>
    public int RedBots => Math.Clamp((int)Math.Round(Bots * (double)Balance, MidpointRounding.ToEven), 1, MAX_BOTS_PER_TEAM);

    /// <summary>The blue team's bots: the rest of the total, 1 to 100.</summary>
    public int BlueBots => Math.Clamp(Bots - (int)Math.Round(Bots * (double)Balance, MidpointRounding.ToEven), 1, MAX_BOTS_PER_TEAM);
}

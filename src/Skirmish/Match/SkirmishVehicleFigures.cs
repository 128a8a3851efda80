using System.Globalization;
using System.Text.RegularExpressions;

namespace Skirmish;

/// <summary>
/// How a match's vehicles fared, for whoever weighs the bots' driving and flying: driverless
/// vehicles that rolled away from where they had stood by themselves or pushed by another vehicle,
/// vehicles lost before anyone boarded them, the bot helicopters' airborne and attack-run seconds,
/// what took the helicopters' last health, and what their crews (the pilot's own weapons and the
/// door seats apart) fired and killed. Worded in one line of the program's result
/// and read back from it by the sweep.
/// </summary>
public sealed partial record SkirmishVehicleFigures
{
    /// <summary>A driverless vehicle counts as rolled once it is this far from where it had come to rest.</summary>
    public const float PARKED_ROLL_DISTANCE = 5f;

    /// <summary>The causes of a helicopter's death: each <see cref="VehicleBlow"/>, then a death with no blow that took its health.</summary>
    public const int HELICOPTER_DEATH_CAUSES = 6;

    public const int HELICOPTER_DEATH_OTHER = 5;

    /// <summary>How the line words each cause, in the order of <see cref="VehicleBlow"/>.</summary>
    public static readonly string[] HELICOPTER_DEATH_WORDS = ["weapons", "crashes into the level", "into vehicles", "upside down", "edge", "other"];

    public static readonly SkirmishVehicleFigures None = new();

    /// <summary>Driverless vehicles that moved more than <see cref="PARKED_ROLL_DISTANCE"/> from where they had stood with no other vehicle touching them, by kind in name order.</summary>
    public IReadOnlyList<SkirmishVehicleLoss> ParkedRolls { get; init; } = Array.Empty<SkirmishVehicleLoss>();

    /// <summary>The farthest any of them got from where it had stood, in metres.</summary>
    public float ParkedRollFarthest { get; init; }

    /// <summary>Driverless vehicles that moved as far after another vehicle had touched them, by kind in name order.</summary>
    public IReadOnlyList<SkirmishVehicleLoss> ParkedPushes { get; init; } = Array.Empty<SkirmishVehicleLoss>();

    public float ParkedPushFarthest { get; init; }

    /// <summary>Helicopters dead, by what took their last health (<see cref="HELICOPTER_DEATH_CAUSES"/> counts).</summary>
    public IReadOnlyList<int> HelicopterDeaths { get; init; } = new int[HELICOPTER_DEATH_CAUSES];

    /// <summary>Helicopter deaths with no firer: crashes and upside-down damage.</summary>
    public int HelicopterDeathsByThemselves =>
        HelicopterDeaths[(int)VehicleBlow.CrashIntoLevel] + HelicopterDeaths[(int)VehicleBlow.CrashIntoVehicle] + HelicopterDeaths[(int)VehicleBlow.UpsideDown];

    /// <summary>Vehicles that died before anybody had sat in them.</summary>
    public int LostUnboarded { get; init; }

    /// <summary>Game seconds of bot-flown helicopters in the air, with an attack run under way, and with it flown.</summary>
    public double AirborneSeconds { get; init; }
    public double AttackStartedSeconds { get; init; }
    public double AttackFlownSeconds { get; init; }

    /// <summary>Soldiers killed from a helicopter's pilot seat and from its other seats.</summary>
    public int PilotKills { get; init; }
    public int DoorKills { get; init; }

    /// <summary>Rounds fired from a helicopter's pilot seat and its other seats, and how many struck that helicopter itself.</summary>
    public int PilotRounds { get; init; }
    public int PilotOwnStrikes { get; init; }
    public int DoorRounds { get; init; }
    public int DoorOwnStrikes { get; init; }

    public int ParkedRollCount => ParkedRolls.Sum(r => r.Count);
    public int ParkedPushCount => ParkedPushes.Sum(r => r.Count);

    /// <summary>
    /// "vehicles: parked rolled 2 (Jeep 2) farthest 12.3 m, pushed 1 (Tank 1) farthest 30.0 m, lost
    /// unboarded 0 | helicopters: airborne 812.0 s, attack runs 300.0 s, flown 120.0 s | helicopter
    /// deaths: weapons 2, crashes into the level 1, into vehicles 0, upside down 0, edge 0, other 0 |
    /// crews: kills pilots 1 doors 4, rounds pilots 200 own 0 doors 3000 own 400".
    /// </summary>
    public string Text
    {
        get
        {
            string rolled = SkirmishVehicleLoss.Words(ParkedRolls), pushed = SkirmishVehicleLoss.Words(ParkedPushes);
            string deaths = string.Join(", ", HELICOPTER_DEATH_WORDS.Select((w, i) => string.Create(CultureInfo.InvariantCulture, $"{w} {HelicopterDeaths[i]}")));
            return string.Create(CultureInfo.InvariantCulture,
                $"vehicles: parked rolled {ParkedRollCount}{rolled} farthest {ParkedRollFarthest:0.0} m, pushed {ParkedPushCount}{pushed} farthest {ParkedPushFarthest:0.0} m, lost unboarded {LostUnboarded} | helicopters: airborne {AirborneSeconds:0.0} s, attack runs {AttackStartedSeconds:0.0} s, flown {AttackFlownSeconds:0.0} s | helicopter deaths: {deaths} | crews: kills pilots {PilotKills} doors {DoorKills}, rounds pilots {PilotRounds} own {PilotOwnStrikes} doors {DoorRounds} own {DoorOwnStrikes}");
        }
    }

    /// <summary>The figures worded in a line by <see cref="Text"/>; false when the line holds none.</summary>
    public static bool TryFind(string line, out SkirmishVehicleFigures figures)
    {
        figures = None;
        var m = Worded().Match(line);
        if (!m.Success) return false;
        var rolls = new List<SkirmishVehicleLoss>();
        if (m.Groups["kinds"].Success && !SkirmishVehicleLoss.TryRead(m.Groups["kinds"].Value, out rolls)) return false;
        var pushes = new List<SkirmishVehicleLoss>();
        if (m.Groups["pushedKinds"].Success && !SkirmishVehicleLoss.TryRead(m.Groups["pushedKinds"].Value, out pushes)) return false;
        int I(string name) => int.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
        double D(string name) => double.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
        figures = new SkirmishVehicleFigures
        {
            ParkedRolls = rolls,
            ParkedRollFarthest = (float)D("farthest"),
            ParkedPushes = pushes,
            ParkedPushFarthest = (float)D("pushedFarthest"),
            LostUnboarded = I("unboarded"),
            AirborneSeconds = D("airborne"),
            AttackStartedSeconds = D("started"),
            AttackFlownSeconds = D("flown"),
            HelicopterDeaths = Enumerable.Range(0, HELICOPTER_DEATH_CAUSES).Select(i => I("death" + i)).ToArray(),
            PilotKills = I("pilotKills"),
            DoorKills = I("doorKills"),
            PilotRounds = I("pilotRounds"),
            PilotOwnStrikes = I("pilotOwn"),
            DoorRounds = I("doorRounds"),
            DoorOwnStrikes = I("doorOwn"),
        };
        return true;
    }

    /// <summary>Several matches' figures together: counts and seconds added, the farthest roll the largest.</summary>
    public static SkirmishVehicleFigures Sum(IEnumerable<SkirmishVehicleFigures> all)
    {
        var list = all.ToList();
        return new SkirmishVehicleFigures
        {
            ParkedRolls = SkirmishVehicleLoss.Sum(list.Select(f => f.ParkedRolls)),
            ParkedRollFarthest = list.Count == 0 ? 0f : list.Max(f => f.ParkedRollFarthest),
            ParkedPushes = SkirmishVehicleLoss.Sum(list.Select(f => f.ParkedPushes)),
            ParkedPushFarthest = list.Count == 0 ? 0f : list.Max(f => f.ParkedPushFarthest),
            LostUnboarded = list.Sum(f => f.LostUnboarded),
            AirborneSeconds = list.Sum(f => f.AirborneSeconds),
            AttackStartedSeconds = list.Sum(f => f.AttackStartedSeconds),
            AttackFlownSeconds = list.Sum(f => f.AttackFlownSeconds),
            HelicopterDeaths = Enumerable.Range(0, HELICOPTER_DEATH_CAUSES).Select(i => list.Sum(f => f.HelicopterDeaths[i])).ToArray(),
            PilotKills = list.Sum(f => f.PilotKills),
            DoorKills = list.Sum(f => f.DoorKills),
            PilotRounds = list.Sum(f => f.PilotRounds),
            PilotOwnStrikes = list.Sum(f => f.PilotOwnStrikes),
            DoorRounds = list.Sum(f => f.DoorRounds),
            DoorOwnStrikes = list.Sum(f => f.DoorOwnStrikes),
        };
    }

    [GeneratedRegex(@"vehicles: parked rolled \d+(?: \((?<kinds>[^()]+)\))? farthest (?<farthest>[\d.]+) m, pushed \d+(?: \((?<pushedKinds>[^()]+)\))? farthest (?<pushedFarthest>[\d.]+) m, lost unboarded (?<unboarded>\d+) \| helicopters: airborne (?<airborne>[\d.]+) s, attack runs (?<started>[\d.]+) s, flown (?<flown>[\d.]+) s \| helicopter deaths: weapons (?<death0>\d+), crashes into the level (?<death1>\d+), into vehicles (?<death2>\d+), upside down (?<death3>\d+), edge (?<death4>\d+), other (?<death5>\d+) \| crews: kills pilots (?<pilotKills>\d+) doors (?<doorKills>\d+), rounds pilots (?<pilotRounds>\d+) own (?<pilotOwn>\d+) doors (?<doorRounds>\d+) own (?<doorOwn>\d+)")]
    private static partial Regex Worded();
}

using ConvoyRush.Engine.Platform;
using ConvoyRush.Game.Leaderboard;
using ConvoyRush.Studio.Stats;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Game.Flow.Player;

/// <summary>
/// The player's persistent values as properties over the stats store. <see cref="Stats"/> declares
/// each one with its default and bounds; the game flow hands it to <see cref="PlayerStats.Initialize"/>
/// at start-up, before any property is read.
/// </summary>
internal sealed class PlayerData
{
    private PlayerData() { }

    public static PlayerData Instance => S.Instance;

    /// <summary>The declared stats, in load order.</summary>
    public static Dictionary<string, BaseStat> Stats => S.Stats;

    /// <summary>Stats that live only while the program runs; the game declares none.</summary>
    public static Dictionary<string, BaseStat> TmpStats => S.TmpStats;

    public int CurrencyAmount
    {
        get => PlayerStats.Get<int>(StatKeys.CurrencyAmount);
        set => PlayerStats.Set(StatKeys.CurrencyAmount, value);
    }

    public int PlayerLevel
    {
        get => PlayerStats.Get<int>(StatKeys.PlayerLevel);
        set => PlayerStats.Set(StatKeys.PlayerLevel, value);
    }

    public bool FirstLevelCompleted
    {
        get => PlayerStats.Get<bool>(StatKeys.FirstLevelCompleted);
        set => PlayerStats.Set(StatKeys.FirstLevelCompleted, value);
    }

    /// <summary>The vibration switch: on the desktop, the camera's shake on a hit and its kick on a payout (<see cref="Feel.CameraShake"/>).</summary>
    public bool Vibration
    {
        get => PlayerStats.Get<bool>(StatKeys.Vibration);
        set => PlayerStats.Set(StatKeys.Vibration, value);
    }

    public int VehicleLevel
    {
        get => PlayerStats.Get<int>(StatKeys.VehicleLevel);
        set => PlayerStats.Set(StatKeys.VehicleLevel, value);
    }

    public int IncomeLevel
    {
        get => PlayerStats.Get<int>(StatKeys.IncomeLevel);
        set => PlayerStats.Set(StatKeys.IncomeLevel, value);
    }

    /// <summary>The league the leaderboard shows; −1 before the first league is chosen.</summary>
    public int LeaderboardLeagueIndex
    {
        get => PlayerStats.Get<int>(StatKeys.LeaderboardLeagueTypeIndex);
        set => PlayerStats.Set(StatKeys.LeaderboardLeagueTypeIndex, value);
    }

    public int LeaderboardPosition
    {
        get => PlayerStats.Get<int>(StatKeys.LeaderboardPosition);
        set => PlayerStats.Set(StatKeys.LeaderboardPosition, value);
    }

    /// <summary>
    /// Brings stored values the game cannot show or play back into range, with one warning each: the
    /// store loads what it finds, and a damaged or hand-edited file must not put "-5" coins on screen.
    /// A player level past the level list is valid (the list repeats).
    /// </summary>
    public void ClampStoredValues(ILogSink log)
    {
        ArgumentNullException.ThrowIfNull(log);
        CurrencyAmount = Clamped(log, StatKeys.CurrencyAmount, CurrencyAmount, 0, int.MaxValue);
        PlayerLevel = Clamped(log, StatKeys.PlayerLevel, PlayerLevel, 1, int.MaxValue);
        VehicleLevel = Clamped(log, StatKeys.VehicleLevel, VehicleLevel, 1, GameConfig.MaxUpgradeLevel);
        IncomeLevel = Clamped(log, StatKeys.IncomeLevel, IncomeLevel, 1, GameConfig.MaxUpgradeLevel);
        LeaderboardLeagueIndex = Clamped(log, StatKeys.LeaderboardLeagueTypeIndex, LeaderboardLeagueIndex, -1, GameLeagues.All.Count - 1);
        LeaderboardPosition = Clamped(log, StatKeys.LeaderboardPosition, LeaderboardPosition, 1, int.MaxValue);
    }

    private static int Clamped(ILogSink log, string key, int value, int min, int max)
    {
        var clamped = Math.Clamp(value, min, max);
        if (clamped != value)
            log.Warning($"Stored {key} {value} is outside {min}..{max}; the game uses {clamped}.");
        return clamped;
    }

    private static Dictionary<string, BaseStat> CreateStats() => new()
    {
        [StatKeys.CurrencyAmount] = new IntStat(0, int.MaxValue),
        [StatKeys.PlayerLevel] = new IntStat(1, int.MaxValue),
        [StatKeys.FirstLevelCompleted] = new BoolStat(false),
        [StatKeys.Vibration] = new BoolStat(true),
        [StatKeys.VehicleLevel] = new IntStat(1, int.MaxValue),
        [StatKeys.IncomeLevel] = new IntStat(1, int.MaxValue),
        [StatKeys.LeaderboardLeagueTypeIndex] = new IntStat(-1, int.MaxValue),
        [StatKeys.LeaderboardPosition] = new IntStat(1, int.MaxValue),
    };

    private static State S => ZolRuntime.State<State>();

    /// <summary>Fresh tables per runtime: the store replaces entries of the tables it loads.</summary>
    private sealed class State
    {
        public readonly PlayerData Instance = new();
        public readonly Dictionary<string, BaseStat> Stats = CreateStats();
        public readonly Dictionary<string, BaseStat> TmpStats = [];
    }
}

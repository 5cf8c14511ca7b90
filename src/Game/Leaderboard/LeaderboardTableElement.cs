using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Studio.Stats;

namespace ConvoyRush.Game.Leaderboard;

/// <summary>
/// The leaderboard on the game-over screen and its ranking rule: after every level the player climbs
/// a random number of ranks in the current league; from rank 1 the next game-over enters the next
/// league at its bottom; rank 1 of the last league is the end. Only the league index and the rank persist.
/// </summary>
internal sealed class LeaderboardTableElement : Component
{
    public const float PlayerElementMoveMinTime = 0.5f;
    public const float PlayerElementMoveMaxTime = 2.0f;

    private Action? _onOrderingCompleted;
    private int _playerCurrentPosition;
    private int _progressAmount;
    private int _currentLeagueDataIndex;
    private LeagueData? _currentLeagueData;

    /// <summary>Raised when the climb animation has finished.</summary>
    public event Action? ProgressUpdateCompleted;

    /// <summary>The leagues, first to last.</summary>
    public IReadOnlyList<LeagueData> LeagueData { get; set; } = GameLeagues.All;

    public LeaderboardCompetitorsFrame? CompetitorsFrame { get; set; }

    /// <summary>The league badges, in league order.</summary>
    public IReadOnlyList<LeaderboardLeagueIndicatorElement> LeagueIndicatorElements { get; set; } = [];

    public Text? LeagueIndicatorText { get; set; }

    /// <summary>Ranks gained in this level's climb.</summary>
    public int ProgressAmount => _progressAmount;

    protected override void Awake() => _onOrderingCompleted = OnOrderingCompleted;

    /// <summary>Seeds the first league when the store does not declare the league stat (the game declares it, so the defaults lead).</summary>
    public void Initialize()
    {
        if (PlayerStats.HasStat(Flow.Player.StatKeys.LeaderboardLeagueTypeIndex))
            return;
        PlayerData.Instance.LeaderboardLeagueIndex = 0;
        PlayerData.Instance.LeaderboardPosition = LeagueData[0].PlayerCount;
    }

    /// <summary>Draws this level's climb and lays the window out for it.</summary>
    public void UpdateLeaderboard()
    {
        _playerCurrentPosition = PlayerData.Instance.LeaderboardPosition;
        _currentLeagueDataIndex = PlayerData.Instance.LeaderboardLeagueIndex;
        if (_playerCurrentPosition == 1 && !IsLeaderboardCompleted())
            SetNextLeague();
        // A stored index outside the table (a shortened table, a damaged store) shows the nearest league.
        _currentLeagueDataIndex = Math.Clamp(_currentLeagueDataIndex, 0, LeagueData.Count - 1);
        _currentLeagueData = LeagueData[_currentLeagueDataIndex];
        SetLeague();
        var climb = World.Random.Range(_currentLeagueData.MINProgressAmount, _currentLeagueData.MAXProgressAmount + 1);
        if (_playerCurrentPosition - climb < 2)
            climb = _playerCurrentPosition - 1;
        _progressAmount = climb;
        CompetitorsFrame?.UpdateProgress(_playerCurrentPosition, GetMovementTime(), climb);
    }

    /// <summary>Commits the climb drawn by <see cref="UpdateLeaderboard"/> and plays it.</summary>
    public void PlayUpdateAnimation()
    {
        if (IsLeaderboardCompleted())
            return;
        _playerCurrentPosition -= _progressAmount;
        PlayerData.Instance.LeaderboardPosition = _playerCurrentPosition;
        if (CompetitorsFrame is null)
            return;
        CompetitorsFrame.OrderingCompleted += _onOrderingCompleted;
        CompetitorsFrame.ReorderCompetitors();
    }

    /// <summary>Badges: passed leagues lit, the current one framed with its name, the rest locked.</summary>
    public void SetLeague()
    {
        for (var i = 0; i < LeagueIndicatorElements.Count; i++)
        {
            var state = i < _currentLeagueDataIndex ? LeagueIndicatorState.Passed
                : i == _currentLeagueDataIndex ? LeagueIndicatorState.Current
                : LeagueIndicatorState.Locked;
            LeagueIndicatorElements[i].SetState(state);
        }
        if (_currentLeagueData is not null)
            SetLeagueName(_currentLeagueData.LeagueName);
    }

    /// <summary>Puts the rows back for the next layout.</summary>
    public void Reset() => CompetitorsFrame?.Reset();

    /// <summary>The climb's animation time: 0.5 s for one rank up to 2 s for twenty or more.</summary>
    public float GetMovementTime() =>
        PlayerElementMoveMinTime + (Math.Clamp(_progressAmount, 1, 20) - 1) * (PlayerElementMoveMaxTime - PlayerElementMoveMinTime) / 19f;

    private bool IsLeaderboardCompleted() =>
        PlayerData.Instance.LeaderboardLeagueIndex + 1 >= LeagueData.Count && _playerCurrentPosition == 1;

    private void SetNextLeague()
    {
        PlayerData.Instance.LeaderboardLeagueIndex += 1;
        _currentLeagueDataIndex = PlayerData.Instance.LeaderboardLeagueIndex;
        _currentLeagueData = LeagueData[_currentLeagueDataIndex];
        _playerCurrentPosition = _currentLeagueData.PlayerCount;
    }

    private void SetLeagueName(string leagueName)
    {
        if (LeagueIndicatorText is not null)
            LeagueIndicatorText.Content = leagueName + " LEAGUE";
    }

    private void OnOrderingCompleted()
    {
        CompetitorsFrame!.OrderingCompleted -= _onOrderingCompleted;
        ProgressUpdateCompleted?.Invoke();
    }
}

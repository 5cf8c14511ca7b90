using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Game.Leaderboard;

/// <summary>
/// The window of five rows around the player, and the overtaking animation: the player's row grows,
/// counts its rank down while the other rows scroll past it and wrap to the top as fresh, better
/// ranked competitors, then shrinks back. The same row objects serve every climb.
/// </summary>
internal sealed class LeaderboardCompetitorsFrame : Component
{
    public const float CompetitorElementScaleAmount = 1.1f;
    public const float CompetitorElementScaleTime = 0.5f;
    public const float CompetitorElementHeight = 47.0f;
    public const float GapBetweenCompetitorElements = 8.5f;
    public const float OneUnitMovementAmount = 55.5f;
    public const float BottomToTopTransferringGap = 138.75f;
    public const float CompetitorElementCountAboveTheFirstPosition = 1.0f;

    private Action<LeaderboardCompetitorElement>? _onSentToTop;
    private float _reorderingTime;
    private int _progressAmount;
    private int _playerNewPosition;
    private int _playerArrayPosition;
    private Sequence? _reordering;

    /// <summary>Raised when the overtaking animation has finished.</summary>
    public event Action? OrderingCompleted;

    public LeaderboardDatabase? Database { get; set; }

    /// <summary>The rows, top row first.</summary>
    public IReadOnlyList<LeaderboardCompetitorElement> CompetitorElements { get; set; } = [];

    /// <summary>The row that shows the player in the current layout.</summary>
    public LeaderboardCompetitorElement? PlayerElement { get; private set; }

    private float MovementAmount => _progressAmount * (2f * BottomToTopTransferringGap) / CompetitorElements.Count;

    protected override void Awake()
    {
        _onSentToTop = OnCompetitorElementSentToTop;
        foreach (var row in CompetitorElements)
            row.SentToTop += _onSentToTop;
    }

    protected override void OnDestroy()
    {
        foreach (var row in CompetitorElements)
            row.SentToTop -= _onSentToTop;
    }

    /// <summary>Lays the rows out for a climb of <paramref name="progressAmount"/> ranks from <paramref name="playerCurrentPosition"/>.</summary>
    public void UpdateProgress(int playerCurrentPosition, float movementTime, int progressAmount)
    {
        _reorderingTime = movementTime;
        _progressAmount = progressAmount;
        SetCompetitors(playerCurrentPosition, progressAmount);
    }

    /// <summary>Plays the climb laid out by <see cref="UpdateProgress"/>.</summary>
    public void ReorderCompetitors()
    {
        var player = PlayerElement ?? throw new InvalidOperationException("The leaderboard rows are not laid out: UpdateProgress comes first.");
        _reordering?.Kill();
        _reordering = World.Tweens.Sequence().SetTarget(this);
        _reordering.Append(player.Transform.ScaleTo(CompetitorElementScaleAmount, CompetitorElementScaleTime).SetEase(Ease.Linear).OnComplete(StartClimb));
        _reordering.Append(player.Transform.ScaleTo(1f, CompetitorElementScaleTime).SetEase(Ease.Linear).SetDelay(_reorderingTime).OnComplete(() =>
        {
            OrderingCompleted?.Invoke();
            player.SetElementMask(true);
        }));
    }

    /// <summary>Every row back at its authored place.</summary>
    public void Reset()
    {
        _reordering?.Kill();
        _reordering = null;
        foreach (var row in CompetitorElements)
        {
            row.Reset();
            row.Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }

    private void SetCompetitors(int playerCurrentPosition, int progressAmount)
    {
        var database = Database ?? throw new InvalidOperationException("The leaderboard window has no database of names and flags.");
        _playerNewPosition = playerCurrentPosition - progressAmount;
        _playerArrayPosition = Math.Clamp(_playerNewPosition, 2, 3) - 1;
        for (var i = 0; i < CompetitorElements.Count; i++)
        {
            var row = CompetitorElements[i];
            var isPlayer = i == _playerArrayPosition;
            if (isPlayer)
            {
                PlayerElement = row;
                // Drawn above the other rows, so its enlarged frame covers them.
                row.Transform.SetAsLastSibling();
            }
            row.SetIsPlayer(isPlayer);
            row.SetOuterFrame(_playerNewPosition == 1);
            row.SetData(database.GetName(isPlayer), playerCurrentPosition + i - _playerArrayPosition, database.GetFlag(isPlayer));
        }
    }

    private void StartClimb()
    {
        PlayerElement!.UpdatePosition(_playerNewPosition, _reorderingTime);
        for (var i = 0; i < CompetitorElements.Count; i++)
        {
            var row = CompetitorElements[i];
            if (row == PlayerElement)
                continue;
            var margin = GetCompetitorCycleMarginToPlayer(i);
            row.UpdatePosition(row.Position + margin, 0f);
            row.StartMoving(MovementAmount + margin * OneUnitMovementAmount, _reorderingTime, -BottomToTopTransferringGap, BottomToTopTransferringGap);
        }
    }

    /// <summary>1 when row <paramref name="index"/> passes the player's row during the climb (it then scrolls one row further), else 0.</summary>
    private int GetCompetitorCycleMarginToPlayer(int index)
    {
        var count = CompetitorElements.Count;
        var rowsToPlayer = _playerArrayPosition - index;
        if (rowsToPlayer < 0)
            rowsToPlayer += count;
        return _progressAmount % count >= rowsToPlayer ? 1 : 0;
    }

    private void OnCompetitorElementSentToTop(LeaderboardCompetitorElement row)
    {
        var database = Database!;
        row.SetData(database.GetName(row.IsPlayer), row.Position - CompetitorElements.Count, database.GetFlag(row.IsPlayer));
    }
}

using System.Globalization;
using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Game.Leaderboard;

/// <summary>
/// One row of the leaderboard window: flag, name and rank. Competitor rows scroll down while the
/// player climbs and wrap from the bottom of the window to its top (<see cref="SentToTop"/>); the
/// player's row stays put and counts its rank down.
/// </summary>
internal sealed class LeaderboardCompetitorElement : Component
{
    private Vector2 _initialAnchorPosition;
    private bool _isMoving;
    private float _totalMoveTime;
    private float _targetedMoveTime;
    private float _moveSpeed;
    private float _lowerBoundYAxisPosition;
    private float _upperBoundYAxisPosition;
    private Tweener<int>? _positionCount;

    /// <summary>Raised each time the row wraps from the bottom of the window to its top.</summary>
    public event Action<LeaderboardCompetitorElement>? SentToTop;

    public Text? PlayerNameText { get; set; }
    public Text? PlayerPositionText { get; set; }
    public Image? Background { get; set; }
    public Image? OuterFrame { get; set; }
    public Image? CountryFlag { get; set; }

    /// <summary>Fades the whole row out while it stands for a rank above the first (a competitor "#0" or less).</summary>
    public CanvasGroup? Group { get; set; }

    /// <summary>The player's frame at rank 1 and elsewhere (outline colours of <see cref="OuterFrame"/>).</summary>
    public Color OuterFrameForFirstPosition { get; set; } = Color.White;

    public Color OuterFrameForNonFirstPosition { get; set; } = Color.White;

    /// <summary>Background colours of the player's row and of a competitor's.</summary>
    public Color PlayerBackground { get; set; } = Color.White;

    public Color CompetitorBackground { get; set; } = Color.White;

    /// <summary>The rank the row stands for.</summary>
    public int Position { get; private set; }

    public bool IsPlayer { get; private set; }

    public RectTransform SelfRect => InterfaceObjects.RectTransformOf(SceneObject);

    protected override void Awake() => _initialAnchorPosition = SelfRect.AnchoredPosition;

    protected override void Update()
    {
        if (!_isMoving)
            return;
        if (_targetedMoveTime > _totalMoveTime)
        {
            var delta = World.Time.DeltaTime;
            _totalMoveTime += delta;
            Move(delta);
            CheckLowerBound();
        }
        else
        {
            _isMoving = false;
            _totalMoveTime = 0f;
            SetElementMask(true);
        }
    }

    /// <summary>Counts the player's rank to <paramref name="newPosition"/>; any other row takes it at once.</summary>
    public void UpdatePosition(int newPosition, float duration)
    {
        _positionCount?.Kill();
        _positionCount = null;
        if (!IsPlayer || duration <= 0f)
        {
            SetPosition(newPosition);
            return;
        }
        _positionCount = World.Tweens.Value(Position, newPosition, duration, SetPosition).SetEase(Ease.Linear).SetTarget(this);
    }

    public void SetIsPlayer(bool isPlayer)
    {
        SetElementMask(!isPlayer);
        IsPlayer = isPlayer;
        if (Background is not null)
            Background.Color = isPlayer ? PlayerBackground : CompetitorBackground;
    }

    /// <summary>Clips the row's background and frame to the window (open) or lets them spill over it (the enlarged player row).</summary>
    public void SetElementMask(bool isOpen)
    {
        if (Background is not null)
            Background.Maskable = isOpen;
        if (OuterFrame is not null)
            OuterFrame.Maskable = isOpen;
    }

    public void SetData(string competitorName, int competitorPosition, string competitorFlag)
    {
        if (PlayerNameText is not null)
            PlayerNameText.Content = competitorName;
        if (CountryFlag is not null)
            CountryFlag.Sprite = competitorFlag;
        SetPosition(competitorPosition);
    }

    public void SetOuterFrame(bool isFirstPosition)
    {
        if (OuterFrame is null)
            return;
        OuterFrame.SceneObject.SetActive(IsPlayer);
        if (IsPlayer)
            OuterFrame.OutlineColor = isFirstPosition ? OuterFrameForFirstPosition : OuterFrameForNonFirstPosition;
    }

    /// <summary>Back to the authored place in the window, scrolling stopped.</summary>
    public void Reset()
    {
        _isMoving = false;
        _totalMoveTime = 0f;
        SelfRect.AnchoredPosition = _initialAnchorPosition;
    }

    public void StartMoving(float moveAmount, float duration, float lowerBoundYAxisPosition, float upperBoundYAxisPosition)
    {
        _lowerBoundYAxisPosition = lowerBoundYAxisPosition;
        _upperBoundYAxisPosition = upperBoundYAxisPosition;
        _totalMoveTime = 0f;
        _targetedMoveTime = duration;
        _isMoving = duration > 0f;
        _moveSpeed = duration > 0f ? moveAmount / duration : 0f;
    }

    private void SetPosition(int position)
    {
        Position = position;
        // The rank stays in the model for the climb's arithmetic; a rival drawn as "#0" reads as a bug.
        if (Group is not null)
            Group.Alpha = IsPlayer || position >= 1 ? 1f : 0f;
        if (PlayerPositionText is not null)
            PlayerPositionText.Content = "#" + position.ToString(CultureInfo.InvariantCulture);
    }

    private void Move(float delta)
    {
        // The last step is shortened so the row travels exactly speed × duration in all.
        var step = delta;
        var overshoot = _totalMoveTime - _targetedMoveTime;
        if (overshoot > 0f)
            step -= overshoot;
        var position = SelfRect.AnchoredPosition;
        SelfRect.AnchoredPosition = new Vector2(0f, position.Y - step * _moveSpeed);
    }

    private void CheckLowerBound()
    {
        // A long climb can carry a row past the bottom more than once in one frame; each pass is one wrap.
        var span = _upperBoundYAxisPosition - _lowerBoundYAxisPosition;
        while (span > 0f && SelfRect.AnchoredPosition.Y <= _lowerBoundYAxisPosition)
        {
            var y = SelfRect.AnchoredPosition.Y;
            SelfRect.AnchoredPosition = new Vector2(0f, _upperBoundYAxisPosition - (_lowerBoundYAxisPosition - y));
            SentToTop?.Invoke(this);
        }
    }
}

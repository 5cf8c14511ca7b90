/*
 * Runs the end-of-level screen from opening to payout. Open checks the parameters, has
 * InitializePanel do the one-time setup, then lets UpdatePanel fill in the texts and start the
 * entrance: the top area drops, the leaderboard animates, and the shrunken elements grow and
 * switch the buttons on. A claim or reject press locks input, starts the countdown and passes
 * ResultEarnedAmount to the coin flight, whose callbacks credit the player and call OnCompleted.
 * InitializePanel picks the layout once, so the widgets and AdsAvailable must be set before the
 * first Open.
 */
using System.Globalization;
using System.Numerics;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Leaderboard;
using ConvoyRush.Game.Screens.Hud;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Foundation.Utilities;
using ConvoyRush.Studio.Navigation;
using ConvoyRush.Studio.Navigation.Panels;
using ConvoyRush.Studio.Stats;

namespace ConvoyRush.Game.Screens.GameOver;

/// <summary>
/// The panel after every level: the result, the leaderboard climb and the coins earned. The claim
/// button counts the amount down while coins fly to the bar; the coins are credited when the first
/// coin arrives, and the game is told to go on one second after the last. The panel never closes
/// itself: the game flow closes it.
/// </summary>
internal sealed class GameOverPanel : GamePanel
{
    public const float TopPanelDropTime = 0.35f;
    public const float ShrinkElementsExpansionTime = 0.2f;
    /// <summary>
    /// The top area is 225 units tall with its pivot on the upper edge, so y 225 puts it just above
    /// the screen and y 0 flush with the top.
    /// </summary>
    public static readonly Vector2 TopAreaHiddenPosition = new(0f, 225f);

    private readonly ZolLog _log = new("GameOverPanel", DebugLevels.Debug);
    /// <summary>
    /// Filled once by InitializePanel and reused on each opening: ExpandShrinkElements grows the
    /// entries to full size and OnClosed sets them back to zero.
    /// </summary>
    private readonly List<RectTransform> _shrinkedElements = [];
    private GameOverPanelParams? _params;
    private bool _isFirstOpen = true;
    private Button? _claimButton;
    private Text? _earnedAmountText;
    private int _resultEarnedAmount;

    /// <summary>One segment of the ad layout's multiplier strip.</summary>
    public sealed record MultiplierField(RectTransform Field, Text FieldText, int MultiplierValue);

    /// <summary>The ad layout's widgets.</summary>
    public sealed record AdGroup(RectTransform MultiplierArea, RectTransform EarnedAmountArea, SceneObject GroupMainObject, Text EarnedAmountText,
        Button ClaimButton, RectTransform MultiplierGauge, RectTransform MultiplierGaugeStartPos, RectTransform MultiplierGaugeEndPos);

    /// <summary>The plain layout's widgets.</summary>
    public sealed record NonAdGroup(RectTransform EarnedAmountArea, SceneObject GroupMainObject, Button ClaimButton, Text EarnedAmountText);

    /// <summary>
    /// Must run from left to right, because MultiplierUnder stops at the first field positioned
    /// past the needle.
    /// </summary>
    public IReadOnlyList<MultiplierField> MultiplierFields { get; set; } = [];
    public RectTransform? TopArea { get; set; }
    public RectTransform? CurrencyElement { get; set; }
    public Text? LevelCompleteMessage { get; set; }
    public MovingCoinAnimator? MovingCoin { get; set; }
    public Button? RejectButton { get; set; }
    public Text? MultipliedAmountText { get; set; }
    public AdGroup? UiGroupWithAd { get; set; }
    public NonAdGroup? UiGroupWithNoAd { get; set; }
    public LeaderboardTableElement? LeaderboardTableElement { get; set; }

    /// <summary>The ad layout (multiplier gauge, claim for a video, reject) instead of the plain one.</summary>
    public bool AdsAvailable { get; set; }

    /// <summary>The amount that will be paid.</summary>
    public int ResultEarnedAmount
    {
        get => _resultEarnedAmount;
        set
        {
            _resultEarnedAmount = value;
            if (MultipliedAmountText is not null)
                MultipliedAmountText.Content = KiloFormatter.KiloFormat(value);
        }
    }

    /// <summary>
    /// Parameters of another type are logged and refused before base.Open, so the panel is neither
    /// set up nor opened.
    /// </summary>
    public override void Open(PanelParams panelParams)
    {
        _params = panelParams as GameOverPanelParams;
        if (_params is null)
        {
            _log.Debug("Panel params required for opening the GameOverPanel.");
            return;
        }
        // The drawn amount is written back because the reject button and the gauge read EarnedCoin
        // again later. A draw of 137 gives 1370 coins.
        if (_params.EarnedCoin == -1)
            _params.EarnedCoin = World.Random.Range(100, 200) * 10;
        // Setup runs once, since a second pass would add the click listeners and the shrunken
        // elements a second time.
        if (_isFirstOpen)
        {
            _isFirstOpen = false;
            InitializePanel();
        }
        UpdatePanel();
        base.Open(_params);
    }

    /// <summary>
    /// The base class reports a closing once per opening, but the lines after it run on each call.
    /// They restore the hidden state from which the next entrance starts.
    /// </summary>
    public override void OnClosed()
    {
        base.OnClosed();
        LeaderboardTableElement?.Reset();
        foreach (var element in _shrinkedElements)
            element.Transform.LocalScale = Vector3.Zero;
        if (TopArea is not null)
            TopArea.AnchoredPosition = TopAreaHiddenPosition;
    }

    /// <summary>The ad layout's claim button: a rewarded video would play here; this game has none.</summary>
    public void RequestRewardedVideo() { }

    /// <summary>The result hook of a rewarded video; this game has none.</summary>
    public void OnAdResulted(bool isRewardedWatched) { }

    /// <summary>
    /// Input is locked first so that a second press cannot start another payout. The countdown
    /// changes only the text; ResultEarnedAmount keeps its value, and OnPopupExit pays it in full.
    /// </summary>
    public void OnClaimButtonClicked()
    {
        TogglePlayerInteraction(false);
        PlayScoreAnimation(ResultEarnedAmount, 0, _earnedAmountText, "", null);
        OnPopupExit(null);
    }

    public void OnRejectButtonClicked()
    {
        // Locking input also kills the needle's tween. Were it still running, its next update
        // would replace the plain amount set below with a multiplied one: 1500 earned would become
        // 4500 under a field of 3.
        TogglePlayerInteraction(false);
        ResultEarnedAmount = _params!.EarnedCoin;
        PlayScoreAnimation(ResultEarnedAmount, 0, _earnedAmountText, "", null);
        OnPopupExit(null);
    }

    private void InitializePanel()
    {
        var ad = UiGroupWithAd;
        var plain = UiGroupWithNoAd;
        _claimButton = AdsAvailable ? ad?.ClaimButton : plain?.ClaimButton;
        if (_claimButton is not null)
        {
            _claimButton.OnClick.AddListener(AdsAvailable ? RequestRewardedVideo : OnClaimButtonClicked);
            Shrink(_claimButton.RectTransform);
        }
        if (RejectButton is not null)
        {
            RejectButton.SceneObject.SetActive(AdsAvailable);
            if (AdsAvailable)
            {
                RejectButton.OnClick.AddListener(OnRejectButtonClicked);
                // The reject button is not in _shrinkedElements; its own delayed entrance plays on
                // the first opening only, and OnClosed leaves its scale alone.
                RejectButton.Transform.LocalScale = Vector3.Zero;
                RejectButton.Transform.ScaleTo(1f, 0.25f).SetDelay(2f);
            }
        }
        if (AdsAvailable && ad is not null)
        {
            Shrink(ad.MultiplierArea);
            Shrink(ad.EarnedAmountArea);
            ad.GroupMainObject.SetActive(true);
        }
        else if (plain is not null)
        {
            Shrink(plain.EarnedAmountArea);
            plain.GroupMainObject.SetActive(true);
        }
        if (CurrencyElement is not null)
            Shrink(CurrencyElement);
        _earnedAmountText = AdsAvailable ? ad?.EarnedAmountText : plain?.EarnedAmountText;
        if (AdsAvailable)
        {
            foreach (var field in MultiplierFields)
                field.FieldText.Content = "x" + field.MultiplierValue.ToString(CultureInfo.InvariantCulture);
        }
        if (LevelCompleteMessage is not null)
            Shrink(LevelCompleteMessage.RectTransform);
        if (LeaderboardTableElement is { } table)
        {
            InterfaceObjects.RectTransformOf(table.SceneObject).AnchoredPosition = AdsAvailable ? new Vector2(0f, 165f) : new Vector2(0f, 50f);
            table.SceneObject.SetActive(true);
            table.Initialize();
        }
    }

    private void UpdatePanel()
    {
        // Buttons stay off until the elements have grown, so nothing can be claimed during the
        // entrance.
        TogglePlayerInteraction(false);
        var earned = _params!.EarnedCoin;
        if (_earnedAmountText is not null)
            _earnedAmountText.Content = "+" + earned.ToString(CultureInfo.InvariantCulture);
        ResultEarnedAmount = earned;
        if (LevelCompleteMessage is not null)
        {
            LevelCompleteMessage.Content = _params.IsSuccess
                ? string.Format(CultureInfo.InvariantCulture, "LEVEL {0}\nCOMPLETED!", PlayerData.Instance.PlayerLevel)
                : "TRY\nAGAIN";
        }
        if (AdsAvailable)
            ToggleGaugeMovement(true);
        LeaderboardTableElement?.UpdateLeaderboard();
        // OnPopupExit hid these objects when the previous result was claimed, so they are shown
        // again here.
        UiGroupWithAd?.MultiplierArea.SceneObject.SetActive(true);
        _claimButton?.SceneObject.SetActive(true);
        RejectButton?.SceneObject.SetActive(true);
        PlayTopPanelAnimation();
    }

    private void PlayTopPanelAnimation()
    {
        // Without a top area the sequence goes straight on, since the later step is the one that
        // enables the buttons.
        if (TopArea is null)
        {
            AfterTopPanelDropped();
            return;
        }
        TopArea.AnchorMoveYTo(0f, TopPanelDropTime).SetEase(Ease.InExpo).OnComplete(AfterTopPanelDropped);
    }

    private void AfterTopPanelDropped()
    {
        LeaderboardTableElement?.PlayUpdateAnimation();
        ExpandShrinkElements();
    }

    private void ExpandShrinkElements()
    {
        // Each element enables interaction when its own tween ends. The repeated calls set the
        // buttons to the same state and restart the needle; with an empty list the buttons would
        // stay disabled.
        foreach (var element in _shrinkedElements)
            element.Transform.ScaleTo(1f, ShrinkElementsExpansionTime).SetEase(Ease.OutExpo).OnComplete(() => TogglePlayerInteraction(true));
    }

    private void TogglePlayerInteraction(bool canPlayerInteract)
    {
        if (_claimButton is not null)
            _claimButton.Interactable = canPlayerInteract;
        if (RejectButton is not null)
            RejectButton.Interactable = canPlayerInteract;
        ToggleGaugeMovement(AdsAvailable && canPlayerInteract);
    }

    private void ToggleGaugeMovement(bool isEnabled)
    {
        if (UiGroupWithAd is not { } ad)
            return;
        var needle = ad.MultiplierGauge;
        // Killing first keeps a single tween on the needle when this is called several times in a
        // row, as the entrance does.
        World.Tweens.Kill(needle.Transform);
        if (!isEnabled)
            return;
        // The needle swings between the markers without end, 0.6 seconds each way. Each update
        // rewrites ResultEarnedAmount, so the amount in force when the needle stops is the one
        // kept.
        needle.AnchoredPosition = ad.MultiplierGaugeStartPos.AnchoredPosition;
        needle.AnchorMoveTo(ad.MultiplierGaugeEndPos.AnchoredPosition, 0.6f, snapping: true)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .SetIgnoreTimeScale()
            .OnUpdate(() => ResultEarnedAmount = MultiplierUnder(needle) * _params!.EarnedCoin);
    }

    /// <summary>The multiplier of the first field to the right of the needle, or of the last field when none is.</summary>
    private int MultiplierUnder(RectTransform needle)
    {
        if (MultiplierFields.Count == 0)
            return 1;
        // With fields at x −360, −180, 0, 180 and 360 worth 2, 3, 5, 3 and 2, a needle at −200
        // passes the first and stops at −180, giving 3. Past 360 the last value, 2, is used.
        var x = needle.Transform.Position.X;
        foreach (var field in MultiplierFields)
        {
            if (field.Field.Transform.Position.X > x)
                return field.MultiplierValue;
        }
        return MultiplierFields[^1].MultiplierValue;
    }

    private void PlayScoreAnimation(int startValue, int endValue, Text? textToUpdate, string prefix, Action? onScoreAnimationCompleted) =>
        World.Tweens.Value(startValue, endValue, 1f, value =>
            {
                if (textToUpdate is not null)
                    textToUpdate.Content = prefix + KiloFormatter.KiloFormat(value);
            })
            .SetEase(Ease.OutCubic)
            .SetIgnoreTimeScale()
            .SetTarget(this)
            .OnComplete(onScoreAnimationCompleted);

    private void OnPopupExit(Action? eventToTrigger)
    {
        UiGroupWithAd?.MultiplierArea.SceneObject.SetActive(false);
        _claimButton?.SceneObject.SetActive(false);
        RejectButton?.SceneObject.SetActive(false);
        PlayMovingCoinAnimation(ResultEarnedAmount, null, eventToTrigger);
    }

    private void PlayMovingCoinAnimation(int coin, Action? onFirstCoinCollected, Action? onLastCoinCollected)
    {
        // Taken now because the callbacks run later, when another Open may have replaced _params.
        var onCompleted = _params!.OnCompleted;
        // Credit and completion both hang on the coin flight: the first callback adds the coins,
        // the second waits and then calls OnCompleted. Without a MovingCoin neither runs, so one
        // must be supplied.
        MovingCoin?.Move(() =>
        {
            var player = PlayerData.Instance;
            player.CurrencyAmount = SaturatingMath.Add(player.CurrencyAmount, coin);
            // The credit is written at once, so closing the game now cannot lose the coins.
            PlayerStats.SaveDirtyStats();
            World.Preferences.Save();
            onFirstCoinCollected?.Invoke();
        }, () => CoroutineController.DoAfterGivenTime(1f, () =>
        {
            onLastCoinCollected?.Invoke();
            onCompleted?.Invoke();
        }, null, false, false));
    }

    private void Shrink(RectTransform element)
    {
        element.Transform.LocalScale = Vector3.Zero;
        _shrinkedElements.Add(element);
    }
}

/*
 * Keeps a coin counter in step with the player's stored amount. Start shows the amount at once and
 * subscribes to the coin stat and the insufficient-funds event; from then on these drive
 * UpdateCoin and ShakeElement until OnDestroy unsubscribes. The slide methods move the bar
 * independently of the count.
 */
using System.Numerics;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Stats;

namespace ConvoyRush.Game.Screens.Hud;

internal enum CoinBarPos
{
    None = 0,
    CoinBarLeft = 1,
    CoinBarRight = 2,
}

/// <summary>
/// The coin bar: the player's coins in short form, counted up or down over a second whenever the
/// stored amount changes, shaken when an upgrade cannot be paid, and able to slide aside.
/// </summary>
internal sealed class CurrencyElement : Component
{
    public const float CountTime = 1f;
    public const float SlideDistance = 300f;

    private Action? _onCoinChanged;
    private Action? _onInsufficientFunds;
    private BaseStat? _coinStat;
    /// <summary>
    /// Where the next count starts. It follows the stored amount one CountTime late: on a change
    /// from 500 to 2000 the text runs through the values while this stays 500, then becomes 2000.
    /// </summary>
    private int _currentCoin;

    public Text? CurrencyText { get; set; }

    /// <summary>The bar that shakes and slides.</summary>
    public RectTransform? CoinContainer { get; set; }

    public RectTransform? TweenLeftParent { get; set; }
    public RectTransform? TweenRightParent { get; set; }

    /// <summary>The side the bar was last slid to.</summary>
    public CoinBarPos CoinBarPosition { get; set; } = CoinBarPos.None;

    protected override void Start()
    {
        _currentCoin = PlayerData.Instance.CurrencyAmount;
        SetText(_currentCoin);
        _onCoinChanged = UpdateCoin;
        _onInsufficientFunds = ShakeElement;
        _coinStat = PlayerData.Stats[Flow.Player.StatKeys.CurrencyAmount];
        _coinStat.Changed += _onCoinChanged;
        GameController.InsufficientFundOccured += _onInsufficientFunds;
    }

    protected override void OnDestroy()
    {
        if (_coinStat is not null)
            _coinStat.Changed -= _onCoinChanged;
        // The event is static and would keep calling a destroyed element. If Start never ran, the
        // handler is null and removing it does nothing.
        GameController.InsufficientFundOccured -= _onInsufficientFunds;
    }

    public void ShakeElement()
    {
        if (CoinContainer is null)
            return;
        var bar = CoinContainer.Transform;
        // An earlier shake is finished first. The bar then jumps to 5 degrees and swings to −5 in
        // 0.1 seconds, three times over because Restart goes back to the start, and ends level.
        World.Tweens.Kill(bar, complete: true);
        bar.LocalRotation = Quaternion.Identity;
        bar.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Degrees(5f));
        World.Tweens.To(() => bar.LocalRotation, r => bar.LocalRotation = r, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Degrees(-5f)), 0.1f)
            .SetLoops(3, LoopType.Restart)
            .SetTarget(bar)
            .OnComplete(() => bar.LocalRotation = Quaternion.Identity);
    }

    public void TweenLeftCoinView() => Slide(CoinBarPos.CoinBarLeft, -SlideDistance, Ease.OutBack, TweenLeftParent);

    public void TweenRightCoinView() => Slide(CoinBarPos.CoinBarRight, SlideDistance, Ease.InBack, TweenRightParent);

    private void UpdateCoin()
    {
        var target = PlayerData.Instance.CurrencyAmount;
        World.Tweens.Value(_currentCoin, target, CountTime, SetText).SetTarget(this);
        // Reads the stored amount again instead of using target, so a change made during the count
        // is included.
        CoroutineController.DoAfterGivenTime(CountTime, () => _currentCoin = PlayerData.Instance.CurrencyAmount, null, false, true);
    }

    private void Slide(CoinBarPos side, float distance, Ease ease, RectTransform? parking)
    {
        if (CoinBarPosition == side || CoinContainer is null)
            return;
        // Recorded before the move, so a repeated call for the same side, even mid-slide, does not
        // shift the bar another 300. Left takes an x of −190 to −490; right then adds the 300
        // back.
        CoinBarPosition = side;
        var bar = CoinContainer;
        bar.AnchorMoveXTo(bar.AnchoredPosition.X + distance, 0.75f, snapping: true).SetEase(ease).OnComplete(() =>
            CoroutineController.DoAfterGivenTime(0.1f, () =>
            {
                // The bar may have been destroyed during the delay. Without a parking spot it
                // stays where the slide ended.
                if (parking is not null && !bar.IsDestroyed)
                    bar.Transform.Position = parking.Transform.Position;
            }, null, false, true));
    }

    private void SetText(int amount)
    {
        if (CurrencyText is not null)
            CurrencyText.Content = KiloFormatter.KiloFormat(amount);
    }

    private static float Degrees(float degrees) => degrees * MathF.PI / 180f;
}

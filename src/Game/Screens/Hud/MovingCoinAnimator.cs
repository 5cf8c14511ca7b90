using System.Numerics;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Feel;

namespace ConvoyRush.Game.Screens.Hud;

/// <summary>
/// The coin flight: a burst of coin icons scatters around its parent, then each coin flies to the
/// coin bar. The first arrival and the last arrival call the current flight's two callbacks.
/// </summary>
internal sealed class MovingCoinAnimator : Component
{
    public const float BurstTime = 0.5f;
    public const float BurstStagger = 0.05f;
    public const float FlightDelay = 0.2f;

    private Action? _firstCoinCollected;
    private Action? _lastCoinCollected;
    private float _duration;

    /// <summary>The coin icons, in launch order.</summary>
    public IReadOnlyList<RectTransform> Coins { get; set; } = [];

    /// <summary>Where the coins fly to (the coin bar).</summary>
    public RectTransform? TargetPosition { get; set; }

    protected override void Start()
    {
        foreach (var coin in Coins)
            coin.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Plays a flight. Its callbacks replace those of any flight still under way, whose remaining
    /// coins then report to these.
    /// </summary>
    public void Move(Action? onFirstCoinCollected, Action? onLastCoinCollected)
    {
        foreach (var coin in Coins)
        {
            coin.Transform.LocalPosition = Vector3.Zero;
            coin.Transform.LocalScale = Vector3.One;
        }
        _firstCoinCollected = onFirstCoinCollected;
        _lastCoinCollected = onLastCoinCollected;
        for (var i = 0; i < Coins.Count; i++)
            Launch(Coins[i], i);
    }

    public void SetTargetPosition(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (TargetPosition is not null)
            TargetPosition.Transform.Position = target.Transform.Position;
    }

    /// <summary>The flight time of one coin (1 s once a flight has started).</summary>
    public float GetDuration() => _duration;

    private void Launch(RectTransform coin, int index)
    {
        coin.SceneObject.SetActive(true);
        var random = World.Random;
        var scatter = new Vector3(random.Range(-150, 150), random.Range(-150, 150), 0f);
        coin.Transform.LocalMoveTo(scatter, BurstTime).SetDelay(BurstStagger * (index + 1)).OnComplete(() =>
        {
            _duration = 1f;
            var target = TargetPosition is null ? coin.Transform.Position : TargetPosition.Transform.Position;
            coin.Transform.MoveTo(target, _duration).SetEase(Ease.InSine).SetDelay(FlightDelay).OnComplete(() => Arrive(coin, index));
        });
    }

    private void Arrive(RectTransform coin, int index)
    {
        coin.SceneObject.SetActive(false);
        World.Tweens.Kill(coin.Transform);
        // A light tick per coin, rising as they arrive.
        GameAudio.Play(GameSound.CoinTick, 1f + 0.6f * index / Math.Max(1, Coins.Count - 1));
        if (index == 0)
            _firstCoinCollected?.Invoke();
        if (index == Coins.Count - 1)
            _lastCoinCollected?.Invoke();
    }
}

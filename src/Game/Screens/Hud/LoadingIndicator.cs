using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Game.Screens.Hud;

/// <summary>A block that slides to and fro along its track while the panel is shown, on real time.</summary>
internal sealed class LoadingIndicator : Component
{
    private Tween? _slide;

    public RectTransform? Block { get; set; }

    /// <summary>How far the block travels each way from the track's centre.</summary>
    public float Travel { get; set; } = 220f;

    protected override void OnEnable()
    {
        if (Block is null)
            return;
        Block.AnchoredPosition = Block.AnchoredPosition with { X = -Travel };
        _slide = Block.AnchorMoveXTo(Travel, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetIgnoreTimeScale();
    }

    protected override void OnDisable()
    {
        _slide?.Kill();
        _slide = null;
    }
}

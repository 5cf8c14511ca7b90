using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Game.Flow;

/// <summary>The full-screen curtain that fades in before a level change and away after it.</summary>
internal sealed class CrossfadeBehaviour : Component
{
    private Image? _image;
    private Color _openColor;
    private Color _closeColor;
    private bool _triggered;
    private Tween? _colorTween;

    /// <summary>The one curtain.</summary>
    public static CrossfadeBehaviour? Instance
    {
        get => S.Curtain;
        private set => S.Curtain = value;
    }

    /// <summary>Seconds to fade in.</summary>
    public float CrossfadeIn { get; set; } = 0.3f;

    /// <summary>Seconds of a full fade-out.</summary>
    public float CrossfadeOut { get; set; } = 0.4f;

    /// <summary>The curtain image on this object; its authored colour is the opaque curtain.</summary>
    public Image Image
    {
        get
        {
            if (_image is null)
            {
                _image = GetComponent<Image>() ?? throw new InvalidOperationException("The curtain needs an Image on its own object.");
                _openColor = _image.Color;
                _closeColor = _openColor with { A = 0f };
            }
            return _image;
        }
    }

    protected override void Awake()
    {
        if (!_triggered)
            SceneObject.SetActive(false);
        if (Instance is { IsDestroyed: false } existing && existing != this)
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance != this)
            return;
        Instance = null;
        World.Render.HoldFrameBelow = null;
    }

    /// <summary>
    /// Fades the curtain in from transparent; <paramref name="transitionActiveCallback"/> runs once it is
    /// opaque. Until then the window keeps the picture it drew as the fade began under the curtain, so
    /// what is torn down meanwhile (the finished level) does not show as bare sky.
    /// </summary>
    public void BeginTransition(Action? transitionActiveCallback)
    {
        World.Log.Info("Begin TRANSITION");
        var image = Image;
        _colorTween?.Kill(complete: true);
        image.Color = _closeColor;
        _triggered = true;
        SceneObject.SetActive(true);
        World.Render.HoldFrameBelow = SceneObject.GetComponentInParent<Canvas>()?.SortingOrder;
        _colorTween = World.Tweens.To(() => image.Color, c => image.Color = c, _openColor, CrossfadeIn)
            .SetEase(Ease.Linear)
            .SetIgnoreTimeScale()
            .SetTarget(image)
            .OnComplete(() =>
            {
                World.Render.HoldFrameBelow = null;
                transitionActiveCallback?.Invoke();
            });
    }

    /// <summary>Fades the curtain away, in time proportional to how opaque it is now; then switches it off.</summary>
    public void EndTransition(Action? transitionCompleteCallback)
    {
        World.Log.Info("End TRANSITION");
        World.Render.HoldFrameBelow = null;
        var image = Image;
        _colorTween?.Kill(complete: true);
        var duration = CrossfadeOut * image.Color.A;
        _colorTween = World.Tweens.To(() => image.Color, c => image.Color = c, _closeColor, duration)
            .SetEase(Ease.Linear)
            .SetIgnoreTimeScale()
            .SetTarget(image)
            .OnComplete(() =>
            {
                SceneObject.SetActive(false);
                transitionCompleteCallback?.Invoke();
            });
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public CrossfadeBehaviour? Curtain;
    }
}

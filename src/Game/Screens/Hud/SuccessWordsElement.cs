/*
 * Plays one praise word on a single reused text: ShootRandomWord scales it from zero to full size
 * in 0.5 s, holds it for 1 s, then shrinks it in 0.5 s and hides it.
 */
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Game.Screens.Hud;

/// <summary>A praise word that pops up, stays a second and shrinks away.</summary>
internal sealed class SuccessWordsElement : Component
{
    /// <summary>
    /// The shrink tween alone, stored once the pop-up has completed; it stays null until then.
    /// </summary>
    private Tween? _successWordTween;

    public Text? SuccessWord { get; set; }

    public IReadOnlyList<string> SuccessWords { get; } = ["Great", "Excellent", "Perfect", "Amazing", "VeryGood"];

    protected override void Start() => SuccessWord?.SceneObject.SetActive(false);

    public void ShootRandomWord(Action? onStartAction, Action? onCompleteAction)
    {
        if (SuccessWord is null)
            return;
        var word = SuccessWord;
        word.Content = SuccessWords[World.Random.Range(0, SuccessWords.Count)];
        word.Transform.LocalScale = System.Numerics.Vector3.Zero;
        word.SceneObject.SetActive(true);
        // A shrink still pending from an earlier word would scale this one down and hide it.
        _successWordTween?.Kill();
        word.Transform.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack).OnStart(onStartAction).OnComplete(() =>
            _successWordTween = word.Transform.ScaleTo(0f, 0.5f).SetEase(Ease.InBack).SetDelay(1f).OnComplete(() =>
            {
                onCompleteAction?.Invoke();
                word.SceneObject.SetActive(false);
            }));
    }
}

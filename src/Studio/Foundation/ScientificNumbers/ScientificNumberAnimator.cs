using System.Collections;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Routines;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Studio.Foundation.ScientificNumbers;

/// <summary>Counts a text label smoothly from the number it shows to another, over a time in game seconds.</summary>
public sealed class ScientificNumberAnimator : IDisposable
{
    private Routine? _updateRoutine;

    public ScientificNumberAnimator(Text text, ScientificFloat value, ScientificFloatFormatter? formatter = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(value);
        Behaviour = text;
        SetText = content => text.Content = content;
        Value = value;
        Formatter = formatter ?? DefaultFormatter;
        SetFormat(Formatter);
    }

    /// <summary>Two decimals and a short suffix: 12.5k.</summary>
    public static ScientificFloatFormatter DefaultFormatter { get; } = static value => value.Beautify(2);

    /// <summary>The text component; the counting routine runs on its object.</summary>
    public Component Behaviour { get; }

    public Action<string> SetText { get; }

    public ScientificFloatFormatter Formatter { get; private set; }

    public ScientificFloat Value { get; private set; }

    /// <summary>Raised when a count ends, and on disposal.</summary>
    public event Action? UpdateComplete;

    /// <summary>Uses <paramref name="formatter"/> from now on and shows the value with it at once.</summary>
    public void SetFormat(ScientificFloatFormatter formatter)
    {
        ArgumentNullException.ThrowIfNull(formatter);
        Formatter = formatter;
        SetText(Formatter(Value));
    }

    public ScientificFloat GetValue() => Value;

    /// <summary>
    /// Counts to <paramref name="to"/> over <paramref name="timer"/> seconds, replacing a count in progress
    /// (whose completion callback still runs when this one ends).
    /// </summary>
    public void UpdateValue(ScientificFloat to, float timer, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(to);
        var difference = to - Value;
        void OnComplete()
        {
            UpdateComplete -= OnComplete;
            onComplete?.Invoke();
        }
        UpdateComplete += OnComplete;
        _updateRoutine?.Stop();
        _updateRoutine = Behaviour.StartRoutine(Count(to, difference, timer));
    }

    /// <summary>Stops a count in progress and runs every pending completion callback once.</summary>
    public void Dispose()
    {
        _updateRoutine?.Stop();
        _updateRoutine = null;
        UpdateComplete?.Invoke();
    }

    private IEnumerator Count(ScientificFloat to, ScientificFloat difference, float timer)
    {
        var total = timer;
        while (timer > 0)
        {
            yield return null;
            var step = Behaviour.World.Time.DeltaTime;
            timer -= step;
            Value += difference * (ScientificFloat)(step / total);
            SetText(Formatter(Value));
        }
        Value.Prefix = to.Prefix;
        Value.Power = to.Power;
        SetText(Formatter(Value));
        _updateRoutine = null;
        UpdateComplete?.Invoke();
    }
}

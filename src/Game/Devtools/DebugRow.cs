using ConvoyRush.Engine.Interface;

namespace ConvoyRush.Game.Devtools;

/// <summary>A row of the debug panel: its entry, the text that shows its value and, for a button, its label.</summary>
public sealed class DebugRow(DebugEntry entry, Text? value, Text? label)
{
    public DebugEntry Entry { get; } = entry;

    /// <summary>The value of a text or number entry; null for a button.</summary>
    public Text? Value { get; } = value;

    /// <summary>The label of a button; null for the other rows.</summary>
    public Text? Label { get; } = label;

    /// <summary>Where a test or a script clicks: the value of a number, the button itself.</summary>
    public Button? Button { get; init; }

    public Button? Minus { get; init; }
    public Button? Plus { get; init; }

    public void SetLabel(string text) => Label?.Content = text;
}

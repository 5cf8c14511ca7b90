using System.Globalization;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Input;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Studio.Navigation.Overlays;

namespace ConvoyRush.Game.Devtools;

/// <summary>
/// The debug panel: one row per entry of the registered options, grouped by category. Values are
/// read again while it shows; a number is changed with its − and + buttons or typed after a click on
/// it (digits, Backspace, Enter); a button that asks first runs on a second press within
/// <see cref="ConfirmSeconds"/>. The line at the bottom tells what happened or why a value was refused.
/// </summary>
public sealed class DebugPanelOverlay : OverlayView
{
    public const float RefreshSeconds = 0.25f;
    public const float ConfirmSeconds = 3f;
    public const int MaxTypedDigits = 9;

    public static readonly Color MessageColor = new(0.85f, 0.9f, 1f);
    public static readonly Color RefusalColor = new(1f, 0.45f, 0.4f);

    private float _sinceRefresh;
    private DebugRow? _focused;
    private string _typed = "";
    private DebugRow? _asking;
    private float _askedAt;

    public List<DebugRow> Rows { get; } = [];

    public Text? Message { get; set; }

    public override void Open(OverlayParams overlayParams)
    {
        base.Open(overlayParams);
        _focused = null;
        _asking = null;
        Say("", MessageColor);
        Refresh();
    }

    protected override void Update()
    {
        _sinceRefresh += World.Time.UnscaledDeltaTime;
        if (_sinceRefresh >= RefreshSeconds)
            Refresh();
        if (_asking is { } asking && World.Time.UnscaledTime - _askedAt > ConfirmSeconds)
        {
            _asking = null;
            asking.SetLabel(asking.Entry.Name);
        }
        if (_focused is { } field)
            Type(field);
    }

    /// <summary>The − and + buttons of a number.</summary>
    public void Step(DebugRow row, int delta)
    {
        _focused = null;
        SetNumber(row, row.Entry.Number + delta);
    }

    /// <summary>A click on a number: typing goes to it until Enter.</summary>
    public void Focus(DebugRow row)
    {
        _focused = row;
        _typed = "";
        Refresh();
    }

    public void Press(DebugRow row)
    {
        _focused = null;
        if (row.Entry.Confirmation is { } question && _asking != row)
        {
            _asking?.SetLabel(_asking.Entry.Name);
            _asking = row;
            _askedAt = (float)World.Time.UnscaledTime;
            row.SetLabel("Sure? Press again");
            Say(question + " Press again within " + ConfirmSeconds.ToString(CultureInfo.InvariantCulture) + " s.", RefusalColor);
            return;
        }
        _asking = null;
        row.SetLabel(row.Entry.Name);
        row.Entry.Invoke();
        // Some buttons only start something (a request to the backend), so the line says what was pressed, not that it worked.
        Say("Pressed: " + row.Entry.Name + ".", MessageColor);
        Refresh();
    }

    private void Type(DebugRow field)
    {
        var input = World.Input;
        for (var digit = 0; digit <= 9; digit++)
        {
            if (input.GetKeyDown(Key.Digit0 + digit) && _typed.Length < MaxTypedDigits)
                _typed += (char)('0' + digit);
        }
        if (input.GetKeyDown(Key.Backspace) && _typed.Length > 0)
            _typed = _typed[..^1];
        if (input.GetKeyDown(Key.Enter))
        {
            _focused = null;
            if (_typed.Length > 0)
                SetNumber(field, int.Parse(_typed, NumberStyles.None, CultureInfo.InvariantCulture));
        }
        Show(field);
    }

    private void SetNumber(DebugRow row, int value)
    {
        if (row.Entry.TrySetNumber(value, out var refusal))
            Say(row.Entry.Name + " is now " + row.Entry.ValueText + ".", MessageColor);
        else
            Say(refusal!, RefusalColor);
        Refresh();
    }

    private void Refresh()
    {
        _sinceRefresh = 0f;
        foreach (var row in Rows)
            Show(row);
    }

    private void Show(DebugRow row)
    {
        if (row.Value is not { } value)
            return;
        value.Content = row == _focused ? _typed + "_" : row.Entry.ValueText;
    }

    private void Say(string text, Color color)
    {
        if (Message is null)
            return;
        Message.Content = text;
        Message.Color = color;
    }
}

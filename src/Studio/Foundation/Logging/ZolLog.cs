namespace ConvoyRush.Studio.Foundation.Logging;

/// <summary>
/// A levelled logger owned by one component. Lines read "[Component] [prefix]: message" and go to the
/// world's log, but only while <see cref="IsDebugModeOn"/> is set.
/// </summary>
public sealed class ZolLog(string componentName, DebugLevels debugLevel)
{
    private string? _componentName = componentName;

    /// <summary>The one switch for every logger; off unless the host or a test turns it on.</summary>
    public static bool IsDebugModeOn
    {
        get => S.IsOn;
        set => S.IsOn = value;
    }

    /// <summary>The threshold: lines below it are dropped.</summary>
    public DebugLevels DebugLevel { get; set; } = debugLevel;

    /// <summary>"[name] " with its trailing blank, or the empty string when there is no name.</summary>
    public string ComponentName
    {
        get => string.IsNullOrEmpty(_componentName) ? "" : "[" + _componentName + "] ";
        set => _componentName = value;
    }

    public void Debug(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Debug)
            ShowLog(log, DebugLevels.Debug, prefix);
    }

    public void Info(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Info)
            ShowLog(log, DebugLevels.Info, prefix);
    }

    public void Warning(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Warning)
            ShowLog(log, DebugLevels.Warning, prefix);
    }

    public void Error(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Error)
            ShowLog(log, DebugLevels.Error, prefix);
    }

    private void ShowLog(string log, DebugLevels level, string prefix)
    {
        // The switch is tested before the line is built, so a silenced logger costs no allocation.
        var sink = ZolRuntime.Log;
        if (!IsDebugModeOn || sink is null)
            return;
        if (!string.IsNullOrEmpty(prefix))
            prefix = "[" + prefix + "]";
        var line = ComponentName + prefix + ": " + log;
        switch (level)
        {
            case DebugLevels.Debug:
                sink.Warning("[DEBUG] " + line);
                break;
            case DebugLevels.Info:
                sink.Info(line);
                break;
            case DebugLevels.Warning:
                sink.Warning(line);
                break;
            case DebugLevels.Exception:
                sink.Exception(new InvalidOperationException(line));
                break;
            case DebugLevels.Error:
            case DebugLevels.Special:
                sink.Error(line);
                break;
        }
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public bool IsOn;
    }
}

namespace ConvoyRush.Studio.Foundation.Logging;

/// <summary>Severity of a logger line; a logger shows a line when its threshold is at most the line's level.</summary>
public enum DebugLevels
{
    None = 0,
    Debug = 5,
    Info = 10,
    Warning = 20,
    Exception = 30,
    Error = 40,
    Special = 50,
}

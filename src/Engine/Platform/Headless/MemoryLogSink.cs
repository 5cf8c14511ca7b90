namespace ConvoyRush.Engine.Platform.Headless;

/// <summary>The channel a log line went to.</summary>
public enum LogChannel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>A log that keeps its lines in memory; what headless runs and tests read back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    // Room for the lines of a whole headless run, so a line written mid-level does not grow the list.
    private readonly List<(LogChannel Channel, string Message)> _lines = new(256);

    public IReadOnlyList<(LogChannel Channel, string Message)> Lines => _lines;

    public void Info(string message) => _lines.Add((LogChannel.Info, message));
    public void Warning(string message) => _lines.Add((LogChannel.Warning, message));
    public void Error(string message) => _lines.Add((LogChannel.Error, message));
    public void Exception(Exception exception) => _lines.Add((LogChannel.Exception, exception.ToString()));

    public bool Contains(string fragment, LogChannel? channel = null) =>
        _lines.Exists(l => (channel is null || l.Channel == channel) && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => _lines.Clear();
}

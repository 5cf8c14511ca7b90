/*
 * Passes what the server's Microsoft logging produces on to the game's own log sink, each entry as
 * one call. The provider keeps no state, and its loggers hold just the sink.
 */
using ConvoyRush.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace ConvoyRush.Desktop.Backend;

/// <summary>The embedded GM server's log lines, in the game's log with the prefix "[GmServer]".</summary>
internal sealed class ServerLogProvider(ILogSink sink) : ILoggerProvider
{
    /// <summary>
    /// The category name is dropped, so a line doesn't show which part of the server wrote it.
    /// </summary>
    public ILogger CreateLogger(string categoryName) => new Logger(sink);

    public void Dispose()
    {
    }

    private sealed class Logger(ILogSink sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var line = "[GmServer] " + formatter(state, exception);
            // Type and message are added without the stack trace, so a failure reads like
            // "[GmServer] text (IOException: disk full)".
            if (exception is not null)
                line += " (" + exception.GetType().Name + ": " + exception.Message + ")";
            // Trace and Debug entries, if they get here, come out as Info.
            switch (logLevel)
            {
                case LogLevel.Critical or LogLevel.Error:
                    sink.Error(line);
                    break;
                case LogLevel.Warning:
                    sink.Warning(line);
                    break;
                default:
                    sink.Info(line);
                    break;
            }
        }
    }
}

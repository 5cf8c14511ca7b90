/*
 * Gathers log entries as text in one queue shared by the provider and the loggers it creates, so a
 * test can search everything a server logged whatever the category.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace ConvoyRush.GmServer.Tests;

/// <summary>Keeps every line the server logs, at every level, with its exception, for tests to read.</summary>
public sealed class CollectingLoggerProvider : ILoggerProvider
{
    /// <summary>
    /// A concurrent queue, since a server may log from several threads while a test reads.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyCollection<string> Lines => _lines;

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, _lines);

    /// <summary>
    /// Leaves the queue alone, so the lines can still be read after the logging system disposes the
    /// provider.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}

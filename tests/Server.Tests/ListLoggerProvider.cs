/*
 * Gathers what the server logs into a list that the caller owns. Each logger made here, whatever
 * its category, appends to that same list and locks it while adding, so a reader that runs
 * alongside the server needs the same lock.
 */
using Microsoft.Extensions.Logging;

namespace Server.Tests;

/// <summary>Collects the server's log lines (message and any exception) for assertions.</summary>
public sealed class ListLoggerProvider(List<string> lines) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new ListLogger(lines);

    public void Dispose() { }

    private sealed class ListLogger(List<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (lines) lines.Add(formatter(state, exception) + (exception is null ? "" : " " + exception));
        }
    }
}

/*
 * Collects a server's log lines in memory for tests to search afterwards. Loggers made here for
 * different categories append to one list in their provider, and its lock guards both the
 * appending and the reading.
 */
using Microsoft.Extensions.Logging;

namespace Tavizo.Tests.Server;

/// <summary>Keeps every log line of a server: its category, its text and its named values.</summary>
public sealed class ListLoggerProvider : ILoggerProvider
{
    public sealed record Line(string Category, LogLevel Level, string Text, IReadOnlyDictionary<string, object?> Values);

    private readonly List<Line> lines = new();

    public IReadOnlyList<Line> Lines
    {
        // Returns a copy, so a test can enumerate it while the server goes on logging.
        get { lock (lines) return lines.ToArray(); }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(ListLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Structured logging passes its named values as pairs; any other state gives an empty
            // dictionary. A name used twice in one message would make ToDictionary throw.
            var values = state is IEnumerable<KeyValuePair<string, object?>> pairs
                ? pairs.ToDictionary(p => p.Key, p => p.Value) : new Dictionary<string, object?>();
            lock (owner.lines) owner.lines.Add(new Line(category, logLevel, formatter(state, exception), values));
        }
    }
}

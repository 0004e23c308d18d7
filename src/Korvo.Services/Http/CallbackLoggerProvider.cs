namespace Korvo.Services.Http;

/// <summary>Hands the node's log lines to its host (the app's log, when the services run embedded).</summary>
internal sealed class CallbackLoggerProvider(Action<string> write) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new CallbackLogger(categoryName, write);

    public void Dispose()
    {
    }

    private sealed class CallbackLogger(string category, Action<string> write) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            // The exception's message only: its stack belongs in a debugger, not in the app's log.
            var text = $"Services {logLevel} ({category}): {formatter(state, exception)}";
            write(exception is null ? text : text + " (" + exception.GetType().Name + ": " + exception.Message + ")");
        }
    }
}

namespace Shardkeep.Engine.Hosting;

/// <summary>
/// The engine's own log: messages go to a sink (stderr by default, a list in tests) and to the
/// <see cref="MessageLogged"/> event, which the game may forward to its own log lists.
/// </summary>
public sealed class EngineLog
{
    public event Action<LogLevel, string>? MessageLogged;

    /// <summary>Where messages are written; null = nowhere.</summary>
    public TextWriter? Sink { get; set; } = Console.Error;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Warning;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level >= MinimumLevel)
            Sink?.WriteLine($"[{level}] {message}");
        MessageLogged?.Invoke(level, message);
    }
}

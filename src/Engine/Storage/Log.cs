/*
 * Turns each message into one line and passes it to the console, the file and then the Written
 * event, in that order. The level methods go through Log.Write, and Debug's static methods reach
 * it through Runtime.Current. Without a usable file, the console and the event still work.
 */
namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Plain log lines to the console and to a file in the data folder.</summary>
public sealed class Log : IDisposable
{
    private readonly StreamWriter? _file;

    public Log(string? filePath)
    {
        if (filePath is null) return;
        try
        {
            // FileMode.Create empties a log left at this path by an earlier run, while
            // FileShare.Read lets others read it during play. AutoFlush hands over each line as it
            // is written.
            _file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (IOException ex)
        {
            Console.Error.WriteLine($"Log file unavailable ({ex.Message}); logging to the console only.");
        }
        catch (UnauthorizedAccessException ex)
        {
            Console.Error.WriteLine($"Log file unavailable ({ex.Message}); logging to the console only.");
        }
    }

    /// <summary>Off to keep test output quiet; the file and the event still get every line.</summary>
    public bool EchoToConsole { get; set; } = true;

    public event Action<LogLevel, string>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        // Only the console and file lines carry the prefix: a warning "low disk" prints as "[warn]
        // low disk", while Written gets the bare message and its level.
        var line = level switch { LogLevel.Warning => "[warn] " + message, LogLevel.Error => "[error] " + message, _ => message };
        if (EchoToConsole) (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
        _file?.WriteLine(line);
        Written?.Invoke(level, message);
    }

    public void Dispose() => _file?.Dispose();
}

/// <summary>Log shortcuts for the current engine instance.</summary>
public static class Debug
{
    public static void Log(string message) => Runtime.Current.Log.Info(message);
    public static void LogWarning(string message) => Runtime.Current.Log.Warning(message);
    public static void LogError(string message) => Runtime.Current.Log.Error(message);
}

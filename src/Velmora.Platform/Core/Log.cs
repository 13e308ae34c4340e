namespace Velmora.Platform;

/// <summary>Debug is the components' own diagnostic lines: the log file keeps them, the terminal does not.</summary>
public enum LogLevel { Debug = -1, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Count);

/// <summary>
/// The engine's one log. Identical lines in a row collapse into one line with a count, so a
/// component that logs every frame cannot fill the disk; a repeated line allocates nothing. Each
/// line reaches the file whole, in one write, as it is logged: a process killed or crashed at any
/// moment leaves every line before it, and never half a line.
/// </summary>
public sealed class Log : IDisposable
{
    private FileStream _file;
    private byte[] _line = new byte[512];
    private LogLevel _lastLevel;
    private string _lastMessage;
    private int _repeats;
    private readonly List<LogEntry> _captured;
    private readonly object _gate = new();

    public Log(string filePath = null, bool capture = false)
    {
        if (filePath != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            // Unbuffered: each line is one write of its own.
            _file = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        if (capture) _captured = new List<LogEntry>();
    }

    /// <summary>Also echo new lines to standard error (the window build does, the tests do not): warnings,
    /// errors and the engine's own notes, not the components' debug lines.</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>Raised for every line that is not a repeat of the one before.</summary>
    public event Action<LogLevel, string> LineWritten;

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception ex, string where) =>
        Write(LogLevel.Error, $"Exception in {where}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    public void Write(LogLevel level, string message)
    {
        message ??= "Null";
        lock (_gate)
        {
            if (level == _lastLevel && string.Equals(message, _lastMessage, StringComparison.Ordinal))
            {
                _repeats++;
                return;
            }
            CloseRepeat();
            _lastLevel = level;
            _lastMessage = message;
            _captured?.Add(new LogEntry(level, message, 1));
            WriteLine(Prefix(level), message);
            if (EchoToConsole && level != LogLevel.Debug)
            {
                Console.Error.Write(Prefix(level));
                Console.Error.WriteLine(message);
            }
        }
        LineWritten?.Invoke(level, message);
    }

    private void CloseRepeat()
    {
        if (_repeats == 0) return;
        if (_captured != null && _captured.Count > 0)
        {
            var last = _captured[^1];
            _captured[^1] = last with { Count = last.Count + _repeats };
        }
        if (_file != null) WriteLine("", $"  (the line above repeated {_repeats} more times)");
        _repeats = 0;
    }

    /// <summary>One line, prefix and newline included, in a single write to the file.</summary>
    private void WriteLine(string prefix, string message)
    {
        if (_file == null) return;
        var utf8 = System.Text.Encoding.UTF8;
        int length = utf8.GetMaxByteCount(prefix.Length + message.Length + 1);
        if (_line.Length < length) _line = new byte[Math.Max(length, _line.Length * 2)];
        int n = utf8.GetBytes(prefix, _line);
        n += utf8.GetBytes(message, _line.AsSpan(n));
        _line[n++] = (byte)'\n';
        _file.Write(_line, 0, n);
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        LogLevel.Debug => "[debug] ",
        _ => "[info] ",
    };

    /// <summary>Lines captured so far (tests only), with repeat counts settled.</summary>
    public IReadOnlyList<LogEntry> Captured
    {
        get
        {
            lock (_gate)
            {
                if (_captured == null) return Array.Empty<LogEntry>();
                var copy = new List<LogEntry>(_captured);
                if (_repeats > 0 && copy.Count > 0) copy[^1] = copy[^1] with { Count = copy[^1].Count + _repeats };
                return copy;
            }
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            CloseRepeat();
            _lastMessage = null;
            _file?.Flush();
        }
    }

    public void Dispose()
    {
        Flush();
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

/// <summary>The log as component code calls it.</summary>
public static class Debug
{
    // A component's own lines are its diagnostics: the log file keeps them at debug level, away from the terminal.
    public static void Log(object message) => Engine.Current?.Log.Debug(message?.ToString() ?? "Null");
    public static void Log(string message) => Engine.Current?.Log.Debug(message);
    public static void LogWarning(object message) => Engine.Current?.Log.Warning(message?.ToString() ?? "Null");
    public static void LogWarning(string message) => Engine.Current?.Log.Warning(message);
    public static void LogError(object message) => Engine.Current?.Log.Error(message?.ToString() ?? "Null");
    public static void LogError(string message) => Engine.Current?.Log.Error(message);
    public static void LogException(Exception ex) => Engine.Current?.Log.Exception(ex, "game code");
}

namespace BarrelDeck.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>The engine's log. Safe to call from any thread; sinks filter by their own level.</summary>
public sealed class Log
{
    private readonly List<(ILogSink Sink, LogLevel Min)> _sinks = [];
    private readonly Lock _lock = new();

    public Log AddSink(ILogSink sink, LogLevel minimum = LogLevel.Info)
    {
        lock (_lock) _sinks.Add((sink, minimum));
        return this;
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            foreach (var (sink, min) in _sinks)
            {
                if (level < min) continue;
                try { sink.Write(level, message); }
                catch (IOException) { /* a full disk must not stop the game */ }
            }
        }
    }

    /// <summary>A log with no sinks, for code that needs one before the host has set up logging.</summary>
    public static Log Discard() => new();
}

/// <summary>Writes to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line) => Console.Error.WriteLine($"[{Tag(level)}] {line}");

    internal static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}

/// <summary>Appends to a log file, flushing every line so a killed process keeps what it wrote.
/// The previous run's file is kept beside it as "*.prev.log".</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        Path = path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            if (File.Exists(path)) File.Move(path, System.IO.Path.ChangeExtension(path, ".prev.log"), overwrite: true);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warn] cannot write the log file {path}: {e.Message}");
        }
    }

    public string Path { get; }

    public void Write(LogLevel level, string line) => _writer?.WriteLine($"{DateTimeOffset.Now:O} [{ConsoleLogSink.Tag(level)}] {line}");

    public void Dispose() => _writer?.Dispose();
}

/// <summary>Keeps lines in memory, for tests and the benches.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> _lines = [];

    public void Write(LogLevel level, string line) => _lines.Add((level, line));

    public IReadOnlyList<(LogLevel Level, string Line)> Lines => _lines;

    public bool Contains(string fragment) => _lines.Exists(l => l.Line.Contains(fragment, StringComparison.Ordinal));

    public int Count(string fragment) => _lines.FindAll(l => l.Line.Contains(fragment, StringComparison.Ordinal)).Count;

    public void Clear() => _lines.Clear();
}

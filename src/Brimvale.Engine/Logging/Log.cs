namespace Brimvale.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The debug log: free-text diagnostics to every attached sink.</summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();

    public void AddSink(ILogSink sink) => sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        foreach (var s in sinks)
        {
            try { s.Write(level, message); }
            catch (IOException) { } // a full disk must not stop the game
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
        => Console.Out.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
}

/// <summary>Appends to a file, flushed line by line so a crash keeps everything said before it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
        => writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {message}");

    public void Dispose() => writer.Dispose();
}

/// <summary>The last lines said, oldest first, for the window's console (a fixed-size ring).</summary>
public sealed class RecentLogSink(int capacity = 200) : ILogSink
{
    private readonly (LogLevel Level, string Message)[] ring = new (LogLevel, string)[Math.Max(1, capacity)];
    private int start, count;

    public int Count => count;

    /// <summary>Bumped on every line, so a view can tell when to redraw.</summary>
    public int Version { get; private set; }

    /// <summary>The i-th kept line, 0 the oldest.</summary>
    public (LogLevel Level, string Message) this[int i] => ring[(start + i) % ring.Length];

    public void Write(LogLevel level, string message)
    {
        if (count < ring.Length) ring[(start + count++) % ring.Length] = (level, message);
        else
        {
            ring[start] = (level, message);
            start = (start + 1) % ring.Length;
        }
        Version++;
    }
}

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;
    public IEnumerable<string> Messages => lines.Select(l => l.Message);
    public IEnumerable<string> Errors => lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Write(LogLevel level, string message) => lines.Add((level, message));

    public bool Contains(string exact) => lines.Any(l => l.Message == exact);
    public bool Any(string fragment) => lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    public int Count(string exact) => lines.Count(l => l.Message == exact);
    public void Clear() => lines.Clear();
}

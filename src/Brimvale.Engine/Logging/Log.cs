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

/// <summary>
/// Appends to a file, flushed line by line so a crash keeps everything said before it. At
/// <see cref="RotateBytes"/> the file becomes log.1.txt (one old copy kept) and a new one starts.
/// A log that cannot be written (a full disk, a folder gone) is dropped with one warning on the
/// console: the game never stops for its log.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultRotateBytes = 4L * 1024 * 1024;

    private readonly string path;
    private readonly TextWriter console;
    private Stream? stream;
    private StreamWriter? writer;
    private long length;

    public FileLogSink(string path, long rotateBytes = DefaultRotateBytes, TextWriter? console = null)
    {
        this.path = System.IO.Path.GetFullPath(path);
        this.console = console ?? Console.Error;
        RotateBytes = rotateBytes;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(this.path)!);
        Open(OpenFile(this.path));
    }

    /// <summary>A sink on a stream of its own (tests feed one that fails); it never rotates.</summary>
    internal FileLogSink(Stream stream, TextWriter console)
    {
        path = "";
        this.console = console;
        RotateBytes = long.MaxValue;
        Open(stream);
    }

    public long RotateBytes { get; }

    /// <summary>False once the log was dropped after a failed write.</summary>
    public bool IsWriting => writer is not null;

    private void Open(Stream s)
    {
        stream = s;
        length = s.CanSeek ? s.Length : 0;
        writer = new StreamWriter(s) { AutoFlush = false };
    }

    public void Write(LogLevel level, string message)
    {
        if (writer is null) return;
        try
        {
            string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {message}";
            writer.WriteLine(line);
            writer.Flush();
            length += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (length >= RotateBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Drop(e);
        }
    }

    /// <summary>log.txt → log.1.txt (replacing the older copy), then a fresh log.txt.</summary>
    private void Rotate()
    {
        Close();
        string old = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!,
            System.IO.Path.GetFileNameWithoutExtension(path) + ".1" + System.IO.Path.GetExtension(path));
        File.Move(path, old, overwrite: true);
        Open(OpenFile(path));
    }

    // Unbuffered: every line reaches the system at once, and no stream buffer is left to fail in a
    // finalizer when the disk is full.
    private static FileStream OpenFile(string path) => new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    private void Drop(Exception e)
    {
        Close();
        try { console.WriteLine($"[Warning] The log file {path} cannot be written ({e.Message}); the game goes on without it"); }
        catch (IOException) { } // nowhere left to say it
    }

    /// <summary>Closes without throwing: a buffer that cannot reach a full disk is thrown away.</summary>
    private void Close()
    {
        var w = writer;
        var s = stream;
        writer = null;
        stream = null;
        try { w?.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        try { s?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => Close();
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

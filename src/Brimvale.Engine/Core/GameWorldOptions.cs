namespace Brimvale.Engine.Core;

public sealed class GameWorldOptions
{
    /// <summary>Seed of the world's random source.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>Folder for prefs.json and log.txt; null keeps preferences in memory and writes no log file.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Echo the debug log to standard output.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>Extra log sinks attached before anything is logged (the store's start-up warnings included).</summary>
    public IReadOnlyList<Logging.ILogSink> LogSinks { get; init; } = [];
}

/*
 * Checks a log sink that writes to a file: that it rotates the file at a size limit, and that a
 * failing stream neither throws nor floods the console. The rotation test writes real files in a
 * temp folder, while the other two hand the sink a stream that refuses writes and read its
 * complaint from a StringWriter. xUnit builds a new instance for each test, so each one gets its
 * own folder name and its own Dispose.
 */
using Brimvale.Engine.Logging;

namespace Brimvale.Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brimvale-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The tests on failing streams do not create the folder, so Delete throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A disk with no room left: every write and flush fails as ENOSPC does.</summary>
    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Array writes, span writes and Flush all throw, so the failure surfaces whichever way the
        /// sink pushes its text out.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
        public override void Flush() => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_dropped_with_one_warning_and_never_throws()
    {
        var console = new StringWriter();
        var sink = new FileLogSink(new FullDisk(), console);
        // A hundred attempts show that the failures after the first stay silent: the console must
        // end up with a single non-empty line.
        for (int i = 0; i < 100; i++) sink.Write(LogLevel.Info, "line " + i);
        sink.Dispose();
        Assert.False(sink.IsWriting);
        Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("No space left on device", console.ToString());
    }

    [Fact]
    public void The_log_rotates_to_one_old_copy()
    {
        var path = Path.Combine(dir, "log.txt");
        // Each message is 9 + 40 = 49 characters, so 100 of them pass the 1000-byte limit several
        // times and an older copy has to give way. The using block closes the sink before the
        // files are measured.
        using (var sink = new FileLogSink(path, rotateBytes: 1000))
            for (int i = 0; i < 100; i++) sink.Write(LogLevel.Info, $"line {i:000} " + new string('x', 40));
        Assert.True(new FileInfo(path).Length < 1000);
        Assert.True(new FileInfo(Path.Combine(dir, "log.1.txt")).Length >= 1000);
        Assert.Equal(["log.1.txt", "log.txt"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        Assert.Contains("line 099", File.ReadAllText(path));
    }

    [Fact]
    public void A_full_disk_through_the_world_keeps_the_game_running()
    {
        // /dev/full answers every write with ENOSPC, as a filled-up data folder does.
        if (!File.Exists("/dev/full")) return;
        var console = new StringWriter();
        // With bufferSize 0 the FileStream holds nothing back, so the error comes at the write and
        // not at a later flush.
        using var stream = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        var sink = new FileLogSink(stream, console);
        var world = new GameWorld();
        world.Log.AddSink(sink);
        world.Log.Info("hello");
        world.Frame(1f / 60f);
        world.Dispose();
        sink.Dispose();
        Assert.Contains("cannot be written", console.ToString());
    }
}

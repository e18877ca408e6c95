using Brimvale.Engine.Prefs;

namespace Brimvale.Engine.Tests.Core;

/// <summary>
/// A disk with room for a set number of bytes of the save's temporary file: the bytes that fit go
/// into the real file, then the write fails as on a full disk, with the system's own error (a write
/// to /dev/full, which reports "No space left on device") where there is one.
/// </summary>
internal sealed class FillingDisk(long free) : PrefsDisk
{
    private long free = free;
    private int refused;

    public long Free { get => Interlocked.Read(ref free); set => Interlocked.Exchange(ref free, value); }
    public int Refused => Volatile.Read(ref refused);

    public override void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        long room = Free;
        if (bytes.Length <= room) { base.WriteDurably(path, bytes); return; }
        using (var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1)) fs.Write(bytes[..(int)room]);
        Interlocked.Increment(ref refused);
        throw NoSpace(path);
    }

    /// <summary>The error a write to a full disk gives here, naming <paramref name="path"/>.</summary>
    public static IOException NoSpace(string path)
    {
        if (File.Exists("/dev/full"))
        {
            try
            {
                using var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
                full.Write(new byte[16]);
            }
            catch (IOException e) { return new IOException(e.Message.Replace("/dev/full", path, StringComparison.Ordinal), e.HResult); }
        }
        return new IOException($"No space left on device : '{path}'", 28);
    }
}

namespace Brimvale.Engine.Prefs;

/// <summary>
/// The one step of a save that needs free space: putting the new bytes in the temporary file and
/// syncing them. A test stands in for a disk that fills up by overriding it (it may write part of
/// the bytes, then throw the IOException the system gives for "No space left on device"); the
/// rename that follows needs no space and stays the store's own.
/// </summary>
public class PrefsDisk
{
    /// <summary>Creates (or empties) <paramref name="path"/>, writes <paramref name="bytes"/> and syncs them to the disk. May run on any thread.</summary>
    public virtual void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }
}

using System.Diagnostics;

namespace Brimvale.Engine.Prefs;

/// <summary>
/// The persistent key-value store. A missing key reads 0, 0.0 or ""; a key holds one value, a set
/// of another type replaces it and a get of another type reads that type's default.
///
/// With a folder it persists to prefs.json there. Nothing is lost: the world saves after every
/// frame that changed something, on scene loads and on quit. Each save writes a temporary file in
/// the same folder, syncs it and moves it over the old file, keeping the previous good copy as
/// prefs.json.bak (a backup that cannot be kept never stops the save). A file that cannot be read
/// is moved aside (".corrupt-TIMESTAMP"), never overwritten, and the store starts from the last good
/// copy or empty.
///
/// A save that fails keeps the changes in memory, is told once per distinct cause until a save
/// works again (the log and <see cref="SaveFailed"/>, which the world shows the player), and is
/// tried again at the next change, scene load or quit, and every <see cref="RetryAfterFailure"/>
/// without one, so space freed on a full disk is used without the player doing anything. With
/// <see cref="WriteInBackground"/> the end-of-frame save hands a snapshot to a background write
/// (at most five a second), so a frame that changes a preference costs what one that does not
/// costs; scene loads and quit still wait until the file is on disk. The bytes go through
/// <see cref="Disk"/>, which a test replaces with a disk that fills up.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";
    private readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    private readonly Logging.Log log;
    private readonly HashSet<string> toldCauses = new(StringComparer.Ordinal);
    private long version, savedVersion;
    private long failedVersion = -1;
    private Task<SaveResult>? inFlight;
    private bool backupWarned;

    /// <summary>An in-memory store (tests, or when no folder is given).</summary>
    public PreferencesStore(Logging.Log log) { this.log = log; }

    /// <summary>A store backed by prefs.json in <paramref name="folder"/>, loaded at once.</summary>
    public PreferencesStore(Logging.Log log, string folder) : this(log)
    {
        Folder = folder;
        Load();
    }

    public string? Folder { get; }
    public string? FilePath => Folder is null ? null : Path.Combine(Folder, FileName);

    /// <summary>Changes not yet on disk.</summary>
    public bool IsDirty => version != savedVersion;
    public IReadOnlyDictionary<string, PrefValue> Values => values;

    /// <summary>True while the last attempt to save (or the check at start) failed.</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>Why the last save failed ("disk full"), or null.</summary>
    public string? LastFailureCause { get; private set; }

    /// <summary>A message for the player, raised once per distinct cause of a failed save.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>End-of-frame saves run on a background thread (the game's runs; tests write at once).</summary>
    public bool WriteInBackground { get; set; }

    /// <summary>How long after a failed save the end-of-frame save tries again with nothing changed.</summary>
    public TimeSpan RetryAfterFailure { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Where the bytes of a save go; a test puts a disk that fills up here.</summary>
    public PrefsDisk Disk { get; set; } = new();

    /// <summary>
    /// The player asked for the next save (a slot saved from the menu): should it fail, it is told
    /// again even when the cause already was, so no save the player made fails unseen.
    /// </summary>
    public void TellNextFailure() => toldCauses.Clear();

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0)
        => values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : fallback;

    public float GetFloat(string key, float fallback = 0f)
        => values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : fallback;

    public string GetString(string key, string fallback = "")
        => values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String ?? "" : fallback;

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));
    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? ""));

    /// <summary>
    /// Adds to a stored int, stopping at the largest (or smallest) 32-bit integer instead of
    /// wrapping round: currencies and counters the player earns never turn negative.
    /// </summary>
    public int AddIntSaturating(string key, int amount)
    {
        long sum = (long)GetInt(key) + amount;
        int result = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        SetInt(key, result);
        return result;
    }

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        version++;
    }

    // ---- batches --------------------------------------------------------------------------------

    private int batchDepth;

    /// <summary>True while a batch is open: no save starts until it closes.</summary>
    public bool InBatch => batchDepth > 0;

    /// <summary>
    /// Groups many sets that belong together (a save slot): while the batch is open nothing is
    /// written, so every file on disk holds all of them or none. Dispose closes it; batches nest.
    /// </summary>
    public IDisposable BeginBatch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(PreferencesStore store) : IDisposable
    {
        private bool closed;

        public void Dispose()
        {
            if (closed) return;
            closed = true;
            store.batchDepth--;
        }
    }

    // ---- saving ---------------------------------------------------------------------------------

    /// <summary>
    /// Saves now if anything changed, waiting for a background save first (scene loads, quit,
    /// tests). False when the write failed; the changes stay in memory.
    /// </summary>
    public bool Flush()
    {
        CollectBackground(wait: true);
        if (InBatch) return !LastSaveFailed; // the batch's sets land together at the next save
        if (!IsDirty) return !LastSaveFailed || Folder is null;
        if (Folder is null) { savedVersion = version; return true; }
        long v = version;
        Handle(v, Write(Folder, new Dictionary<string, PrefValue>(values, StringComparer.Ordinal), Disk));
        return !LastSaveFailed;
    }

    /// <summary>
    /// The end-of-frame save: a snapshot written in the background (or at once without
    /// <see cref="WriteInBackground"/>). A save that failed is tried again when something changes,
    /// or once <see cref="RetryAfterFailure"/> has passed.
    /// </summary>
    public void FlushAfterFrame()
    {
        CollectBackground(wait: false);
        if (InBatch || inFlight is not null || !IsDirty) return;
        if (version == failedVersion && Stopwatch.GetElapsedTime(lastFailureAt) < RetryAfterFailure) return;
        if (Folder is null) { savedVersion = version; return; }
        if (!WriteInBackground) { Flush(); return; }
        // A few writes a second at most: a big store is not copied every frame.
        if (lastBackgroundStart != 0 && Stopwatch.GetElapsedTime(lastBackgroundStart) < BackgroundInterval) return;
        lastBackgroundStart = Stopwatch.GetTimestamp();
        inFlightVersion = version;
        inFlight = StartWrite(Folder, new Dictionary<string, PrefValue>(values, StringComparer.Ordinal), Disk);
    }

    // Its own method: a lambda capturing locals of FlushAfterFrame would allocate its closure on
    // every call of that method, also on the frames that save nothing.
    private static Task<SaveResult> StartWrite(string folder, Dictionary<string, PrefValue> snapshot, PrefsDisk disk)
        => Task.Run(() => Write(folder, snapshot, disk));

    private long inFlightVersion;
    private long lastFailureAt;
    private long lastBackgroundStart;
    private static readonly TimeSpan BackgroundInterval = TimeSpan.FromSeconds(0.2);

    private void CollectBackground(bool wait)
    {
        var task = inFlight;
        if (task is null || (!wait && !task.IsCompleted)) return;
        inFlight = null;
        Handle(inFlightVersion, task.GetAwaiter().GetResult());
    }

    /// <summary>Checks at start that the folder takes files, so a save that cannot work is told at once.</summary>
    public void CheckWritable()
    {
        if (Folder is null) return;
        try
        {
            Directory.CreateDirectory(Folder);
            var probe = Path.Combine(Folder, FileName + ".probe");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Handle(version, new SaveResult(e, null));
        }
    }

    private readonly record struct SaveResult(Exception? Error, string? Warning);

    private void Handle(long v, SaveResult result)
    {
        if (result.Warning is { } warning && !backupWarned)
        {
            backupWarned = true;
            log.Warning(warning);
        }
        if (result.Error is null)
        {
            if (v > savedVersion) savedVersion = v;
            if (LastSaveFailed) log.Info("Preferences saved again");
            LastSaveFailed = false;
            LastFailureCause = null;
            failedVersion = -1;
            toldCauses.Clear(); // a disk that fills again later is told again
            return;
        }
        failedVersion = v;
        lastFailureAt = Stopwatch.GetTimestamp();
        LastSaveFailed = true;
        string cause = Cause(result.Error);
        LastFailureCause = cause;
        if (!toldCauses.Add(cause)) return;
        log.Error($"Could not save preferences: {cause} ({result.Error.Message}); the changes are kept and saved at the next change or within {RetryAfterFailure.TotalSeconds:0.#} s");
        SaveFailed?.Invoke($"Progress could not be saved: {cause}");
    }

    /// <summary>What went wrong, in the player's words.</summary>
    private static string Cause(Exception e)
    {
        string m = e.Message;
        if (e is UnauthorizedAccessException || m.Contains("Permission denied", StringComparison.OrdinalIgnoreCase)) return "no permission to write the data folder";
        if (m.Contains("No space left", StringComparison.OrdinalIgnoreCase) || m.Contains("Disk quota", StringComparison.OrdinalIgnoreCase)
            || (e.HResult & 0xFFFF) is 28 or 112 or 39) return "disk full";
        if (m.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)) return "the data folder is read-only";
        if (e is DirectoryNotFoundException || m.Contains("Not a directory", StringComparison.OrdinalIgnoreCase)) return "the data folder cannot be used";
        return m;
    }

    /// <summary>Temporary file, sync, rename over the old file (keeping it as .bak when possible). Runs on any thread.</summary>
    private static SaveResult Write(string folder, Dictionary<string, PrefValue> snapshot, PrefsDisk disk)
    {
        string path = Path.Combine(folder, FileName), tmp = path + ".tmp", bak = path + ".bak";
        try
        {
            Directory.CreateDirectory(folder);
            var bytes = PrefsFile.Serialize(snapshot);
            disk.WriteDurably(tmp, bytes);
            string? warning = null;
            if (!File.Exists(path)) File.Move(tmp, path);
            else if (Directory.Exists(bak))
            {
                // Something else holds the backup's name; the save itself still goes ahead.
                File.Move(tmp, path, overwrite: true);
                warning = $"{FileName}.bak is a folder, so no backup copy is kept; saves go on";
            }
            else
            {
                try { File.Replace(tmp, path, bak, ignoreMetadataErrors: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The backup step failed; the rename alone is just as atomic.
                    File.Move(tmp, path, overwrite: true);
                    warning = $"No backup copy of {FileName} could be kept ({e.Message}); saves go on";
                }
            }
            return new SaveResult(null, warning);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            return new SaveResult(e, null);
        }
    }

    // ---- loading --------------------------------------------------------------------------------

    private void Load()
    {
        var path = FilePath!;
        // A temporary file left by an interrupted write is never trusted: the real file is intact.
        TryDelete(path + ".tmp");
        if (File.Exists(path))
        {
            if (TryRead(path, out var loaded)) { Adopt(loaded); return; }
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
            try { File.Move(path, aside); }
            catch (IOException e) { log.Error($"Could not move the damaged {FileName} aside: {e.Message}"); }
            log.Warning($"{FileName} could not be read and was moved to {Path.GetFileName(aside)}");
        }
        var bak = path + ".bak";
        if (File.Exists(bak) && TryRead(bak, out var backup))
        {
            log.Warning($"Preferences restored from {Path.GetFileName(bak)}");
            Adopt(backup);
            version++; // write it back as the main file
        }
    }

    private void Adopt(Dictionary<string, PrefValue> loaded)
    {
        values.Clear();
        foreach (var kv in loaded) values[kv.Key] = kv.Value;
    }

    private bool TryRead(string path, out Dictionary<string, PrefValue> result)
    {
        try
        {
            var damaged = new List<string>();
            result = PrefsFile.Parse(File.ReadAllBytes(path), damaged);
            foreach (var d in damaged) log.Warning($"{Path.GetFileName(path)}: {d}; that setting starts from its default");
            if (damaged.Count > 0) version++; // the repaired file is written back
            return true;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"{Path.GetFileName(path)} is unreadable: {e.Message}");
            result = new();
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

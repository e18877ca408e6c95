namespace Brimvale.Engine.Prefs;

/// <summary>
/// The persistent key-value store. A missing key reads 0, 0.0 or ""; a key holds one value, a set
/// of another type replaces it and a get of another type reads that type's default.
///
/// With a folder it persists to prefs.json there. Nothing is lost: the world flushes at the end of
/// every frame that changed something, on scene loads and on quit. Each flush writes a temporary
/// file in the same folder, syncs it and moves it over the old file, keeping the previous good copy
/// as prefs.json.bak. A file that cannot be read is moved aside (".corrupt-TIMESTAMP"), never
/// overwritten, and the store starts from the last good copy or empty.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";
    private readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    private readonly Logging.Log log;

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
    public bool IsDirty { get; private set; }
    public IReadOnlyDictionary<string, PrefValue> Values => values;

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

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        IsDirty = true;
    }

    /// <summary>Writes the file if anything changed since the last flush. False when the write failed (kept dirty).</summary>
    public bool Flush()
    {
        if (!IsDirty) return true;
        if (Folder is null) { IsDirty = false; return true; }
        try
        {
            Directory.CreateDirectory(Folder);
            var path = FilePath!;
            var tmp = path + ".tmp";
            var bytes = PrefsFile.Serialize(values);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(path)) File.Replace(tmp, path, path + ".bak", ignoreMetadataErrors: true);
            else File.Move(tmp, path);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save preferences: {e.Message}");
            return false;
        }
    }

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
            IsDirty = true; // write it back as the main file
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
            result = PrefsFile.Parse(File.ReadAllBytes(path));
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
        catch (IOException) { }
    }
}

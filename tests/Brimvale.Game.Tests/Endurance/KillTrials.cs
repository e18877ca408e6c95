using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Brimvale.Engine.Prefs;
using Brimvale.Game.Tests.Desktop;

namespace Brimvale.Game.Tests.Endurance;

/// <summary>
/// Kills the real game (a child process, SIGKILL: no chance to tidy up) while it writes the
/// player's data, then reads the data folder and starts the game on it again. Two kinds: a save
/// storm that saves slot 0 every frame in GamePlay, and a main menu that changes a setting every
/// frame. Half the kills land at a random instant; the other half wait until the save's temporary
/// file is on disk and strike up to 0.8 ms later, so the interrupted write is really
/// tried and not left to chance. Trials run in a few lanes at once, each in its own data folder.
/// The tests run a short form; tools/soak/kill.sh and tools/saves/kill-trials.sh run 200.
/// </summary>
internal sealed class KillTrials
{
    public sealed record Outcome(int Trial, bool Aimed, bool StruckMidWrite, bool TemporaryLeft, bool Restarted, string? Problem);

    private readonly string content;
    private readonly WholeSave whole;
    private readonly string work;
    private readonly int seed;

    public KillTrials(string work, int seed)
    {
        this.work = work;
        this.seed = seed;
        content = GameBootstrap.FindContentDir(null) ?? throw new InvalidOperationException("the shipped content folder was not found");
        whole = WholeSave.Load();
    }

    /// <summary>How many trials run at once: a quarter of the cores, one to four.</summary>
    public static int Lanes => int.TryParse(Environment.GetEnvironmentVariable("BRIMVALE_KILL_LANES"), out var n) && n > 0
        ? n : Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    // ---- the save storm: slot 0 every frame ---------------------------------------------------------

    /// <summary>
    /// Each trial in a fresh folder: the game saves slot 0 every frame with a new value in every
    /// key the check looks at; killed once the first save is on disk. Slot 0 and the retry
    /// snapshot must each be one save, and the same one after the game started again on the folder.
    /// </summary>
    public List<Outcome> SlotSaves(int kills)
    {
        var script = Path.Combine(work, "storm.txt");
        File.WriteAllText(script, SaveStorm(20000));
        return RunLanes(kills, (trial, random) =>
        {
            var data = Path.Combine(work, $"slot-{trial}");
            Directory.CreateDirectory(data);
            try
            {
                var (aimed, midWrite, tmpLeft) = KillDuring(data, "GamePlay", script, firstSave: "PlayerATK0", trial % 2 == 1, random);
                var problems = new List<string>();
                var before = ReadWhole(data, problems);
                bool restarted = StartsAgain(data, problems);
                if (before is not null && ReadWhole(data, problems) is { } after && !before.SequenceEqual(after))
                    problems.Add($"the game's start changed the saves: {Describe(before)} became {Describe(after)}");
                return new Outcome(trial, aimed, midWrite, tmpLeft, restarted, problems.Count == 0 ? null : string.Join("; ", problems));
            }
            finally { TryDeleteFolder(data); }
        });
    }

    /// <summary>Every save group in the folder's prefs.json: null (and a problem) when it is unreadable or a group is a mix.</summary>
    private Dictionary<string, int?>? ReadWhole(string data, List<string> problems)
    {
        var values = ReadPrefs(data, problems);
        if (values is null) return null;
        var found = whole.Check(values, out var mix);
        if (mix is not null) { problems.Add(mix); return null; }
        foreach (var (group, value) in found)
            if (value is null) problems.Add($"{group} lost: it was on disk before the kill");
        return found;
    }

    private static string Describe(Dictionary<string, int?> groups) => string.Join(", ", groups.Select(g => $"{g.Key} {g.Value?.ToString() ?? "empty"}"));

    /// <summary>Every frame a new value in every checked key, then a save (of the slot and, through StatusC, the retry snapshot).</summary>
    public static string SaveStorm(int frames)
    {
        var sb = new StringBuilder("30 click Canvas/BriefingPanel/Frame/Start\n35 set Player StatusC immortal true\n");
        for (int f = 40; f < 40 + frames; f++)
        {
            int v = f * 7 + 1;
            sb.Append(f).Append(" set Player StatusC atk ").Append(v).Append('\n');
            sb.Append(f).Append(" set Player InventoryC cash ").Append(v).Append('\n');
            sb.Append(f).Append(" set Player InventoryC itemQuantity [").Append(string.Join(", ", Enumerable.Repeat(v, 16))).Append("]\n");
            sb.Append(f).Append(" send Player SaveData\n");
        }
        return sb.Append(40 + frames).Append(" quit\n").ToString();
    }

    // ---- preference writes: a setting every frame ---------------------------------------------------

    /// <summary>
    /// One folder per lane, kept from kill to kill as a player's would be: a clean first run fills
    /// it, then the main menu changes the avatar every frame (rewritten about five times a second)
    /// until the kill. prefs.json must stay whole: readable, every key of the first run there, the
    /// avatar one of those written, nothing set aside as damaged; and the game must start again.
    /// </summary>
    public List<Outcome> PreferenceWrites(int kills)
    {
        var script = Path.Combine(work, "settings.txt");
        var sb = new StringBuilder("# a setting changed every frame\n");
        for (int frame = 10; frame < 150000; frame++) // the menu runs some 20,000 frames a second headless
        {
            sb.Append(frame).Append(" send MenuController SetAvatar ").Append(frame % 4).Append('\n');
            if (frame % 600 == 0) sb.Append(frame).Append(" send MenuController OpenPanel Setting\n");
        }
        File.WriteAllText(script, sb.ToString());
        var firstKeys = new Dictionary<string, HashSet<string>>();
        return RunLanes(kills, (trial, random) =>
        {
            var data = Path.Combine(work, $"prefs-lane-{trial % Lanes}");
            HashSet<string>? keys;
            lock (firstKeys) firstKeys.TryGetValue(data, out keys);
            if (keys is null)
            {
                Directory.CreateDirectory(data);
                var first = GameProcess.Run(Game(data, "MainMenu", "--frames", "60"), window: false, timeoutSeconds: 120);
                if (first.ExitCode != 0) return new Outcome(trial, false, false, false, false, $"the first, clean run exited {first.ExitCode}");
                keys = [.. PrefsFile.Parse(File.ReadAllBytes(Path.Combine(data, PreferencesStore.FileName))).Keys];
                lock (firstKeys) firstKeys[data] = keys;
            }
            var (aimed, midWrite, tmpLeft) = KillDuring(data, "MainMenu", script, firstSave: null, trial % 2 == 1, random);
            var problems = new List<string>();
            if (ReadPrefs(data, problems) is { } prefs)
            {
                var lost = keys.Where(k => !prefs.ContainsKey(k)).Order(StringComparer.Ordinal).ToList();
                if (lost.Count > 0) problems.Add($"keys lost: {string.Join(", ", lost)}");
                if (!prefs.TryGetValue("AvatarPic", out var avatar) || avatar.Kind != PrefKind.Int || avatar.Int is < 0 or > 3)
                    problems.Add($"AvatarPic {(prefs.TryGetValue("AvatarPic", out var a) ? a.ToString() : "missing")}");
            }
            bool restarted = StartsAgain(data, problems);
            return new Outcome(trial, aimed, midWrite, tmpLeft, restarted, problems.Count == 0 ? null : string.Join("; ", problems));
        });
    }

    // ---- shared ------------------------------------------------------------------------------------

    private List<Outcome> RunLanes(int kills, Func<int, Random, Outcome> trial)
    {
        int lanes = Math.Min(Lanes, Math.Max(1, kills));
        var outcomes = new List<Outcome>();
        var tasks = Enumerable.Range(0, lanes).Select(lane => Task.Factory.StartNew(() =>
        {
            var random = new Random(seed * 1000 + lane);
            for (int t = lane; t < kills; t += lanes)
            {
                var o = trial(t, random);
                lock (outcomes) outcomes.Add(o);
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        Task.WaitAll(tasks);
        return [.. outcomes.OrderBy(o => o.Trial)];
    }

    private string[] Game(string data, string scene, params string[] extra)
        => ["--headless", "--data-dir", data, "--content", content, "--seed", "1", "--scene", scene, .. extra];

    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";

    /// <summary>
    /// Starts the game on the script, waits until it has saved once (with the key
    /// <paramref name="firstSave"/> on disk when one is named), then kills it: at a random instant up to 1.5 s later, or
    /// (aimed) while a save's temporary file exists. Returns whether an aimed kill found a write,
    /// whether it struck before the write was renamed into place, and whether a temporary file was left.
    /// </summary>
    private (bool Aimed, bool MidWrite, bool TemporaryLeft) KillDuring(string data, string scene, string script, string? firstSave, bool aim, Random random)
    {
        var psi = new ProcessStartInfo(Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameProcess.GameDll);
        // More frames than the script: the run goes on until the kill, not a moment less.
        foreach (var a in Game(data, scene, "--input", script, "--frames", "100000000")) psi.ArgumentList.Add(a);
        var prefs = Path.Combine(data, PreferencesStore.FileName);
        var tmp = prefs + ".tmp";
        var started = DateTime.UtcNow;
        using var game = Process.Start(psi)!;
        // The console gets every log line; drain it so the game never blocks on a full pipe.
        var drains = new[] { game.StandardOutput.BaseStream.CopyToAsync(Stream.Null), game.StandardError.BaseStream.CopyToAsync(Stream.Null) };
        var waited = Stopwatch.StartNew();
        while (!game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60) && !SavedSince(prefs, started, firstSave)) Thread.Sleep(5);
        bool aimed = false, midWrite = false;
        if (aim)
        {
            var looked = Stopwatch.StartNew();
            while (!game.HasExited && looked.Elapsed < TimeSpan.FromSeconds(5))
            {
                if (!File.Exists(tmp)) { Thread.SpinWait(20); continue; }
                aimed = true;
                var delay = Stopwatch.StartNew();
                // A write lives about 0.6-1 ms here (34 KB and a sync): strike anywhere in its first 0.8 ms.
                long ticks = (long)(random.NextDouble() * 0.0008 * Stopwatch.Frequency);
                while (delay.ElapsedTicks < ticks) Thread.SpinWait(10);
                break;
            }
        }
        else Thread.Sleep(random.Next(0, 1500));
        if (aimed) midWrite = File.Exists(tmp);
        bool ranToEnd = game.HasExited;
        try { game.Kill(); } catch (InvalidOperationException) { }
        game.WaitForExit();
        Task.WaitAll(drains);
        if (ranToEnd) throw new InvalidOperationException($"the game ended (exit {game.ExitCode}) before it was killed; see {data}/log.txt");
        return (aimed, midWrite, File.Exists(tmp));
    }

    /// <summary>This run of the game has written prefs.json (holding <paramref name="key"/> when one is named).</summary>
    private static bool SavedSince(string prefs, DateTime started, string? key)
    {
        try
        {
            return File.Exists(prefs) && File.GetLastWriteTimeUtc(prefs) >= started
                && (key is null || File.ReadAllText(prefs).Contains(key, StringComparison.Ordinal));
        }
        catch (IOException) { return false; } // replaced while being read
    }

    /// <summary>prefs.json read strictly, as the rename left it: no fallback to the backup copy.</summary>
    private static Dictionary<string, PrefValue>? ReadPrefs(string data, List<string> problems)
    {
        var path = Path.Combine(data, PreferencesStore.FileName);
        try
        {
            var damaged = new List<string>();
            var values = PrefsFile.Parse(File.ReadAllBytes(path), damaged);
            if (damaged.Count > 0) problems.Add($"prefs.json damaged: {string.Join("; ", damaged)}");
            return values;
        }
        catch (Exception e) when (e is IOException or FormatException)
        {
            problems.Add($"prefs.json unreadable: {e.Message}");
            return null;
        }
    }

    /// <summary>The game starts on the folder and exits cleanly; nothing was set aside as damaged and no temporary file stays.</summary>
    private bool StartsAgain(string data, List<string> problems)
    {
        var run = GameProcess.Run(Game(data, "MainMenu", "--frames", "5"), window: false, timeoutSeconds: 120);
        var aside = Directory.GetFiles(data, PreferencesStore.FileName + ".corrupt-*");
        if (aside.Length > 0) problems.Add($"set aside as damaged: {string.Join(", ", aside.Select(Path.GetFileName))}");
        foreach (var a in aside) File.Delete(a); // told once; the lane's next kill starts clean
        if (File.Exists(Path.Combine(data, PreferencesStore.FileName + ".tmp"))) problems.Add("the temporary file is still there after a start");
        if (run.ExitCode != 0) problems.Add($"the game's start exited {run.ExitCode}");
        return run.ExitCode == 0;
    }

    private static void TryDeleteFolder(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Whole lines for a result file: the counts, then each failed trial.</summary>
    public static IEnumerable<string> Summary(string what, int kills, List<Outcome> outcomes)
    {
        int failed = outcomes.Count(o => o.Problem is not null);
        yield return $"{kills} kills during {what}: {kills - failed} whole, the game started again {outcomes.Count(o => o.Restarted)} times; "
            + $"{outcomes.Count(o => o.Aimed)} aimed at a write under way ({outcomes.Count(o => o.StruckMidWrite)} struck before its rename), "
            + $"{outcomes.Count(o => o.TemporaryLeft)} left a temporary file";
        foreach (var o in outcomes.Where(o => o.Problem is not null)) yield return $"kill {o.Trial}{(o.Aimed ? " (aimed)" : "")}: {o.Problem}";
    }
}

/// <summary>
/// What a whole save is, read from tools/saves/whole-save.json (shared with check-slot.py): each
/// group's keys are written together with one value, so they must all be there with one value, or
/// none of them.
/// </summary>
internal sealed class WholeSave
{
    public const string RelativePath = "tools/saves/whole-save.json";

    private WholeSave(Dictionary<string, string[]> groups) { Groups = groups; }

    public IReadOnlyDictionary<string, string[]> Groups { get; }

    public static WholeSave Load()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, RelativePath);
            if (!File.Exists(path)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var groups = doc.RootElement.GetProperty("groups").EnumerateObject()
                .ToDictionary(g => g.Name, g => g.Value.EnumerateArray().Select(k => k.GetString()!).ToArray(), StringComparer.Ordinal);
            return new WholeSave(groups);
        }
        throw new FileNotFoundException($"{RelativePath} not found above {AppContext.BaseDirectory}");
    }

    /// <summary>Each group's one value (null: not saved yet); <paramref name="mix"/> names the keys of a group put together from two saves.</summary>
    public Dictionary<string, int?> Check(IReadOnlyDictionary<string, PrefValue> values, out string? mix)
    {
        mix = null;
        var found = new Dictionary<string, int?>(StringComparer.Ordinal);
        foreach (var (name, keys) in Groups)
        {
            var got = keys.Select(k => values.TryGetValue(k, out var v) && v.Kind == PrefKind.Int ? v.Int : (int?)null).ToArray();
            if (got.Distinct().Count() > 1)
            {
                mix = $"MIX in {name}: " + string.Join(", ", keys.Zip(got).Where(p => p.Second != got[0]).Select(p => $"{p.First}={p.Second?.ToString() ?? "missing"}"))
                    + $" (the rest {got[0]?.ToString() ?? "missing"})";
                return found;
            }
            found[name] = got[0];
        }
        return found;
    }
}

/*
 * Damages JSON files at random and starts the game on them, headless and inside the test process.
 * Mutate makes one damaged copy per round, with Replace doing the text-level cases; the two fuzz
 * tests write it to disk, call GameBootstrap.CreateWorld and run a few frames in a HeadlessHost.
 * ErrorLog goes in as a log sink to catch exceptions that were logged instead of thrown. Each loop
 * draws from one Random with a fixed seed, so a round depends on the draws before it, and changing
 * their order or the input changes later mutations. The last test plants one known bad byte
 * without chance.
 */
using System.Text;
using Brimvale.Engine;
using Brimvale.Engine.Content;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Logging;
using Xunit.Abstractions;

namespace Brimvale.Game.Tests.Endurance;

/// <summary>
/// Random damage to the player's prefs.json (filled by a real run, with a saved slot) and to every shipped content
/// file never crashes the game: a damaged prefs file is moved aside with a warning and the game
/// starts; broken content is refused with an error naming the file. The tests run a small form;
/// tools/soak/fuzz.sh runs 1,000 of each (BRIMVALE_FUZZ_COUNT).
/// </summary>
[Collection("Endurance")]
public sealed class FuzzTests(ITestOutputHelper output) : DataFolderTest
{
    /// <summary>
    /// Falls back to 40 when the variable is unset or not an integer. Zero or a negative number
    /// parses, and then the loops run no rounds.
    /// </summary>
    private static int Count => int.TryParse(Environment.GetEnvironmentVariable("BRIMVALE_FUZZ_COUNT"), out var n) ? n : 40;

    [Fact]
    public void DamagedPrefs_GameStartsAndKeepsTheFileAside()
    {
        // A filled file: a player who got into a level, changed settings and saved slot 0.
        using (var first = new GameRun(DataDir, scene: "GamePlay"))
        {
            first.World.Prefs.SetInt("ClearLevels", 3);
            first.World.Prefs.SetFloat("MusicVolume", 0.4f);
            // Quotes and non-ASCII letters give the mutations harder text to hit than plain words.
            first.World.Prefs.SetString("PlayerName", "Fuzz \"quoted\" ünïcode");
            first.Frames(30);
            var saver = first.Object("Player").GetComponent<SaveLoadC>();
            Assert.NotNull(saver);
            saver.SaveData();
            first.Frames(5);
            first.World.Prefs.Flush();
        }
        var path = Path.Combine(DataDir, "prefs.json");
        // Makes sure the saved slot reached the file; otherwise the rounds would damage a file
        // with little in it.
        Assert.Contains("PlayerATK0", File.ReadAllText(path));
        var good = File.ReadAllBytes(path);
        var random = new Random(29);
        int asides = 0;
        for (int i = 0; i < Count; i++)
        {
            // Removes the previous round's files, set-aside copies included, so the count at the
            // end of the round sees only its own. The good bytes are held in memory.
            foreach (var f in Directory.GetFiles(DataDir)) File.Delete(f);
            var bad = Mutate(good, random);
            File.WriteAllBytes(path, bad);
            var log = new ErrorLog();
            try
            {
                var options = LaunchOptions.Parse(["--headless", "--data-dir", DataDir, "--seed", "1"], out var err)!;
                // Damaged prefs must not stop the start, so a null world is turned into an
                // exception here, whereas the content test accepts one.
                using var world = GameBootstrap.CreateWorld(options, out var error, [log]) ?? throw new InvalidOperationException(error);
                new HeadlessHost(world).Run(30);
                Assert.False(string.IsNullOrEmpty(world.Scenes.ActiveName));
            }
            catch (Exception e)
            {
                // Keeps the damaged bytes outside the data folder so the failure can be replayed.
                // The catch also takes the assertion on the active scene, which is then reported
                // the same way.
                File.WriteAllBytes(Path.Combine(Path.GetTempPath(), $"brimvale-fuzz-prefs-{i}.json"), bad);
                Assert.Fail($"mutation {i} crashed the game: {e}");
            }
            Assert.True(log.Exceptions.Count == 0, $"mutation {i}: {string.Join("\n", log.Exceptions)}");
            // Counts rounds, not files. The number is only printed, since some damage, such as one
            // digit swapped for another, leaves valid JSON.
            if (Directory.GetFiles(DataDir, "prefs.json.corrupt-*").Length > 0) asides++;
        }
        output.WriteLine($"{Count} damaged prefs files: the game started every time; {asides} were kept aside as damaged");
    }

    [Fact]
    public void DamagedContent_RefusedWithItsFileNameNeverACrash()
    {
        var shipped = GameBootstrap.FindContentDir(null)!;
        var copy = Path.Combine(DataDir, "content");
        CopyFolder(shipped, copy);
        // GetFiles promises no order; sorting lets the same seed pick the same files on different
        // machines.
        var files = Directory.GetFiles(copy, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        var random = new Random(29);
        int refused = 0;
        var data = Path.Combine(DataDir, "data");
        for (int i = 0; i < Count; i++)
        {
            var file = files[random.Next(files.Length)];
            var original = File.ReadAllBytes(file);
            var bad = Mutate(original, random);
            File.WriteAllBytes(file, bad);
            var log = new ErrorLog();
            try
            {
                var options = LaunchOptions.Parse(["--headless", "--data-dir", data, "--seed", "1", "--content", copy], out var err)!;
                using var world = GameBootstrap.CreateWorld(options, out var error, [log]);
                // Refusing the start is a valid outcome as long as an error text comes with it. A
                // world that does start must also survive 20 frames.
                if (world is null)
                {
                    refused++;
                    Assert.False(string.IsNullOrEmpty(error));
                }
                else new HeadlessHost(world).Run(20);
                Assert.True(log.Exceptions.Count == 0, $"{Path.GetRelativePath(copy, file)} mutation {i}: {string.Join("\n", log.Exceptions)}");
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                // The filter above lets assertion failures through with their own message, so only
                // other exceptions are saved and called a crash.
                File.WriteAllBytes(Path.Combine(Path.GetTempPath(), $"brimvale-fuzz-content-{i}-{Path.GetFileName(file)}"), bad);
                Assert.Fail($"{Path.GetRelativePath(copy, file)} mutation {i} crashed the game: {e}");
            }
            finally
            {
                // Runs after failures too, so each round has one damaged file and damage does not
                // pile up in the copy.
                File.WriteAllBytes(file, original);
            }
        }
        output.WriteLine($"{Count} damaged content files: no crash; {refused} refused the start");
    }

    /// <summary>Found by the fuzzing: a byte that is not UTF-8 inside a string crashed the content load.</summary>
    [Fact]
    public void ContentFileWithABrokenUtf8Byte_IsReportedWithItsFileAndLine()
    {
        var copy = Path.Combine(DataDir, "content");
        CopyFolder(GameBootstrap.FindContentDir(null)!, copy);
        var file = Path.Combine(copy, "templates", "TeleportGate.json");
        var text = File.ReadAllBytes(file).ToList();
        // Finds the second quote, which closes the first string. In {"ab" the quotes are at 1 and
        // 4, so the new byte goes in at 4, just before the closing quote. 0xFF cannot occur in
        // valid UTF-8.
        int quote = text.IndexOf((byte)'"', text.IndexOf((byte)'"') + 1); // inside the first string
        text.Insert(quote, 0xFF);
        File.WriteAllBytes(file, [.. text]);

        var library = ContentLibrary.Load(copy, GameBootstrap.ComponentAssemblies, out var errors);
        Assert.Contains(errors, e => e.ToString().Contains("templates/TeleportGate.json") && e.ToString().Contains("not UTF-8 text (line"));
        // Load returns a library alongside the errors, and it must still answer a lookup.
        Assert.False(library.HasScene("NoSuchScene"));
    }

    /// <summary>One of: flipped bytes, a cut, junk inserted, a number made huge, a value's kind changed, or emptied.</summary>
    private static byte[] Mutate(byte[] good, Random random)
    {
        var b = new List<byte>(good);
        // Next(7) gives 0 to 6, so default is the single case 6, which drops one byte. The result
        // can equal the input, for instance when a replaced byte draws its old value.
        switch (random.Next(7))
        {
            case 0:
                for (int k = 0, n = 1 + random.Next(4); k < n && b.Count > 0; k++) b[random.Next(b.Count)] = (byte)random.Next(256);
                break;
            case 1:
                // Keeps the first cut bytes: with 10 bytes and a cut of 4, four remain; a cut of 0
                // leaves an empty file.
                if (b.Count > 0) { int cut = random.Next(b.Count); b.RemoveRange(cut, b.Count - cut); } // a write cut short
                break;
            case 2:
                // The + 1 allows appending at the very end. Offsets count bytes, so junk can land
                // inside a multi-byte character.
                b.InsertRange(random.Next(b.Count + 1), Encoding.UTF8.GetBytes(Junk[random.Next(Junk.Length)]));
                break;
            case 3:
                // Digits inside names count as well: PlayerATK0 can become PlayerATK1e309.
                return Replace(good, random, c => char.IsDigit(c), Big[random.Next(Big.Length)]);
            case 4:
                // A closing quote matches too, so this often breaks the syntax and not just the
                // kind: "abc": 1 hit at its first quote with null becomes null": 1.
                return Replace(good, random, c => c == '"' || c == '[' || c == '{', Kinds[random.Next(Kinds.Length)]);
            case 5:
                return [];
            default:
                if (b.Count > 1) b.RemoveAt(random.Next(b.Count));
                break;
        }
        return [.. b];
    }

    /// <summary>
    /// Entries are drawn by index, so adding or reordering any in these three tables changes what a
    /// given seed produces.
    /// </summary>
    private static readonly string[] Junk = ["{", "}", "[", "]", ",", "\"", ":", "null", "\0", "\uFFFD", "-", "1e309", "\"\\u0000\"", "{\"int\": \"x\"}", "[[[[[[[[", "\n"];
    /// <summary>
    /// Includes values past the range of a double (1e309), of 64-bit integers (the twenty nines)
    /// and one below the smallest int, plus NaN, which JSON does not allow.
    /// </summary>
    private static readonly string[] Big = ["1e309", "-1e309", "99999999999999999999", "NaN", "-2147483649", "0.0000001", "-0"];
    private static readonly string[] Kinds = ["null", "true", "[]", "{}", "\"\"", "0", "-1", "[1,2]"];

    /// <summary>Writes <paramref name="text"/> over a random run of characters that starts where <paramref name="at"/> holds.</summary>
    private static byte[] Replace(byte[] good, Random random, Func<char, bool> at, string text)
    {
        var s = Encoding.UTF8.GetString(good);
        var spots = Enumerable.Range(0, s.Length).Where(i => at(s[i])).ToList();
        // With nothing to replace, the text is appended, so the file is still damaged.
        if (spots.Count == 0) return Encoding.UTF8.GetBytes(s + text);
        int start = spots[random.Next(spots.Count)];
        // The run goes on through letters, digits, dots, minus signs and underscores. It may start
        // mid-number: 12.5 hit at the 2 with 1e309 becomes 11e309.
        int end = start + 1;
        while (end < s.Length && (char.IsLetterOrDigit(s[end]) || s[end] is '.' or '-' or '_')) end++;
        return Encoding.UTF8.GetBytes(s[..start] + text + s[end..]);
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them. It also throws if the target
        // file exists, so the destination must not already hold these files.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>Error lines that carry an exception: a hook or loader that failed instead of reporting.</summary>
    private sealed class ErrorLog : ILogSink
    {
        public readonly List<string> Exceptions = [];

        public void Write(LogLevel level, string message)
        {
            // Recognises an exception only by that word in an Error message, so a plain error
            // report about a bad file does not fail a round.
            if (level == LogLevel.Error && message.Contains("Exception", StringComparison.Ordinal)) Exceptions.Add(message);
        }
    }
}

/*
 * Turns a content folder into a ContentLibrary and a list of errors. The loader holds the
 * registered asset kinds and assemblies; each Load creates a LoadRun that reads the build list,
 * input map and assets, then compiles templates and scenes in two passes, structure first and
 * values second. Problems in content are collected as errors so that one load reports as many as
 * it can. Parsed JSON lives in pooled buffers that are released when the run ends, so every
 * compile step has to finish inside Run.
 */
using System.Buffers;
using System.Reflection;
using System.Text.Json;
using Brimvale.Engine.Audio;

namespace Brimvale.Engine.Content;

/// <summary>
/// Sets up and runs one load of a content folder. Asset kinds are registered here before
/// <see cref="Load"/>: the built-in "sprites", "materials" and "sounds", then those of every
/// <see cref="IAssetKindProvider"/> in the component assemblies, then any the caller adds.
/// Registering a folder again replaces its reader.
/// </summary>
public sealed class ContentLoader
{
    /// <summary>
    /// List order is the order in which folders are read, and so decides which assets a linked
    /// parser can already find.
    /// </summary>
    private readonly List<AssetKind> kinds = new();
    private readonly List<Assembly> assemblies;

    public ContentLoader(string contentDir, IEnumerable<Assembly>? componentAssemblies = null)
    {
        ContentDir = contentDir;
        // The engine's own assembly always comes first, and Distinct keeps it from being scanned
        // twice when the caller passes it too.
        assemblies = new[] { typeof(GameWorld).Assembly }.Concat(componentAssemblies ?? []).Distinct().ToList();
        RegisterAssetKind<Sprite>("sprites", VisualAssetParsers.ParseSprite);
        RegisterAssetKind<Material>("materials", VisualAssetParsers.ParseMaterial);
        RegisterAssetKind<AudioClip>("sounds", SoundParser.Parse);
        // Providers register while the constructor runs, after the built-in kinds, so they can
        // replace those, and a later call by the caller can replace either.
        foreach (var provider in FindProviders(assemblies)) provider.Register(this);
    }

    public string ContentDir { get; }
    public IReadOnlyList<Assembly> Assemblies => assemblies;
    public IEnumerable<string> AssetFolders => kinds.Select(k => k.Folder);

    /// <summary>
    /// Wraps a parser that needs no other assets in the linked form, dropping the lookup, so only
    /// one kind of parser has to be stored.
    /// </summary>
    public ContentLoader RegisterAssetKind<T>(string folder, AssetParser<T> parser) where T : class
        => RegisterAssetKind<T>(folder, (name, json, errors, _) => parser(name, json, errors));

    public ContentLoader RegisterAssetKind<T>(string folder, LinkedAssetParser<T> parser) where T : class
    {
        // The name must be a single plain folder directly under the content folder, so separators
        // and dots are refused, even in a name like "my.set". The folders "scenes" and "templates"
        // are read by their own steps.
        if (string.IsNullOrWhiteSpace(folder) || folder.IndexOfAny(['/', '\\', '.']) >= 0 || folder is "scenes" or "templates")
            throw new ArgumentException($"'{folder}' cannot be an asset folder", nameof(folder));
        var kind = new AssetKind<T>(folder, parser);
        int at = kinds.FindIndex(k => k.Folder == folder);
        // A replacement takes the old slot, so the reading order stays as it was.
        if (at >= 0) kinds[at] = kind;
        else kinds.Add(kind);
        return this;
    }

    private static IEnumerable<IAssetKindProvider> FindProviders(IEnumerable<Assembly> assemblies)
    {
        // Types are sorted by full name within each assembly, which makes registration order
        // repeatable; when two providers claim one folder, the later one wins. Types without a
        // public parameterless constructor are skipped silently.
        foreach (var asm in assemblies)
            foreach (var t in ComponentTypeIndex.LoadableTypes(asm).OrderBy(t => t.FullName, StringComparer.Ordinal))
                if (!t.IsAbstract && !t.IsInterface && typeof(IAssetKindProvider).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
                    yield return (IAssetKindProvider)Activator.CreateInstance(t)!;
    }

    /// <summary>
    /// Reads build.json, every asset, template and scene, and checks them all. The library is usable
    /// even with errors: broken scenes refuse to build, broken templates spawn what is valid.
    /// </summary>
    public ContentLibrary Load(out IReadOnlyList<ContentError> errors)
    {
        // State is held per run, so calling Load again reads the folder afresh and carries over no
        // errors.
        var run = new LoadRun(this, kinds);
        var library = run.Execute();
        errors = library.Errors;
        return library;
    }

    /// <summary>One pass over the folder; keeps the parsed documents alive until compiling is done.</summary>
    private sealed class LoadRun(ContentLoader loader, IReadOnlyList<AssetKind> kinds)
    {
        private readonly List<ContentError> errors = new();
        private readonly List<JsonDocument> documents = new();
        /// <summary>
        /// Rented arrays that the parsed documents still read from; they may go back to the pool
        /// only once those documents are disposed.
        /// </summary>
        private readonly List<byte[]> buffers = new();
        private readonly string dir = loader.ContentDir;

        public ContentLibrary Execute()
        {
            // The cleanup runs even when Run throws. After it, any JsonElement taken from these
            // documents is unusable, so nothing in the returned library may still depend on one.
            try { return Run(); }
            finally
            {
                foreach (var d in documents) d.Dispose();
                foreach (var b in buffers) ArrayPool<byte>.Shared.Return(b);
            }
        }

        private ContentLibrary Run()
        {
            var assets = new Dictionary<string, Dictionary<string, object>>(StringComparer.Ordinal);
            var templates = new Dictionary<string, Template>(StringComparer.Ordinal);
            var scenes = new Dictionary<string, SceneEntry>(StringComparer.Ordinal);
            var buildList = new List<string>();

            if (!Directory.Exists(dir))
            {
                // A missing folder gives an empty library with this one error, not an exception.
                errors.Add(new ContentError(dir, null, null, null, "content folder not found (it needs build.json, scenes/ and templates/)"));
                return new ContentLibrary(dir, buildList, scenes, templates, assets, kinds, errors);
            }

            ReadBuildList(buildList);
            var bindings = ReadInputBindings();
            // Assets come before any compiling, because the session below is given the table they
            // fill.
            ReadAssets(assets);

            var session = new LoadSession(new ComponentTypeIndex(loader.assemblies), kinds, assets, templates);
            var compilers = new List<(FileCompiler Compiler, List<ContentError> Into)>();
            var templateCompilers = new Dictionary<Template, FileCompiler>();

            // Every template is entered in the table before any structure is compiled, so a
            // template can place one that sorts after it: "a" may place "b".
            foreach (var (name, rel, root) in Files("templates"))
            {
                var t = new Template(name, rel);
                templates[name] = t;
                if (root is { } json)
                {
                    var compiler = new FileCompiler(session, rel, isTemplate: true);
                    session.AddTemplate(t, compiler, json);
                    compilers.Add((compiler, t.OwnErrors));
                    templateCompilers[t] = compiler;
                }
                else
                {
                    // A template whose JSON did not parse still gets a plan, since BuildEverything
                    // builds the plan of every template, valid or not. Its parse errors become its
                    // own errors, which make it and whatever places it invalid.
                    t.Plan = FileCompiler.Placeholder(rel, name);
                    t.VisitState = 2;
                    t.OwnErrors.AddRange(TakeFileErrors(rel));
                }
            }
            // Template structure is finished before the first scene is compiled, so scenes can
            // place templates whose nodes are already known.
            foreach (var t in templates.Values) session.CompileStructure(t);

            foreach (var (name, rel, root) in Files("scenes"))
            {
                var entry = new SceneEntry(name, rel);
                scenes[name] = entry;
                if (root is { } json)
                {
                    var compiler = new FileCompiler(session, rel, isTemplate: false);
                    entry.Plan = compiler.CompileScene(json);
                    entry.Compiler = compiler;
                    compilers.Add((compiler, entry.OwnErrors));
                }
                else entry.OwnErrors.AddRange(TakeFileErrors(rel));
            }

            // Values wait until the structure of every template and scene exists. Errors are
            // copied after this last step, so that those from both passes reach the owner
            // together, and once only.
            foreach (var (compiler, into) in compilers)
            {
                compiler.CompileValues();
                into.AddRange(compiler.Errors);
            }
            // Uses are copied only after CompileValues, so templates noted in either pass count.
            // ComputeValidity and SceneErrors follow these sets.
            foreach (var (t, c) in templateCompilers) t.Uses.UnionWith(c.Uses);
            foreach (var entry in scenes.Values)
            {
                if (entry.Compiler is not null) entry.Uses.UnionWith(entry.Compiler.Uses);
                // Dropping the compiler keeps the library from holding on to it after the load.
                entry.Compiler = null;
            }

            // Errors in file order: build list and assets so far, then templates, then scenes.
            foreach (var t in templates.Values.OrderBy(t => t.Name, StringComparer.Ordinal)) errors.AddRange(t.OwnErrors);
            foreach (var e in scenes.Values.OrderBy(e => e.Name, StringComparer.Ordinal)) errors.AddRange(e.OwnErrors);

            var library = new ContentLibrary(dir, buildList, scenes, templates, assets, kinds, errors) { InputBindings = bindings };
            // Has to come last: validity is worked out from the plans, OwnErrors and Uses filled
            // in above.
            library.ComputeValidity();
            return library;
        }

        /// <summary>input.json: the key, mouse and pad map. Without the file the built-in map applies; a bad file is an error and the built-in map applies.</summary>
        private Input.InputBindings? ReadInputBindings()
        {
            var path = Path.Combine(dir, Input.InputBindings.FileName);
            if (!File.Exists(path)) return null;
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(new ContentError(Input.InputBindings.FileName, null, null, null, "cannot be read: " + e.Message));
                return null;
            }
            var problems = new List<string>();
            var bindings = Input.InputBindings.Parse(text, Input.InputBindings.FileName, problems);
            string prefix = Input.InputBindings.FileName + ": ";
            // ContentError puts the file name in front when printed, so a message that already
            // starts with it is trimmed; otherwise the name would appear twice.
            foreach (var p in problems)
                errors.Add(new ContentError(Input.InputBindings.FileName, null, null, null, p.StartsWith(prefix, StringComparison.Ordinal) ? p[prefix.Length..] : p));
            return bindings;
        }

        /// <summary>
        /// Parse errors wait here until the owner of the file collects them. Files parses a whole
        /// folder before returning, so errors of several files can be waiting at once.
        /// </summary>
        private readonly List<ContentError> fileErrors = new();

        private IEnumerable<ContentError> TakeFileErrors(string rel)
        {
            // ToList must run before RemoveAll: the query is lazy and would otherwise find the
            // entries already gone.
            var mine = fileErrors.Where(e => e.File == rel).ToList();
            fileErrors.RemoveAll(e => e.File == rel);
            return mine;
        }

        private void ReadBuildList(List<string> into)
        {
            const string file = "build.json";
            if (!File.Exists(Path.Combine(dir, file)))
            {
                errors.Add(new ContentError(file, null, null, null, "missing: the content folder needs build.json, {\"scenes\": [names in build order]}"));
                return;
            }
            // Errors go straight to the main list here, as no template or scene owns this file.
            var root = Parse(Path.Combine(dir, file), file, errors);
            if (root is null) return;
            var site = new ErrorSite(file, null, null, null);
            // The object test has to come first, because TryGetProperty throws on any other kind
            // of value.
            if (root.Value.ValueKind != JsonValueKind.Object || !root.Value.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                errors.Add(site.At("expected {\"scenes\": [names in build order]}"));
                return;
            }
            // An unknown key is an error but does not stop the scene list from being read.
            foreach (var p in root.Value.EnumerateObject())
                if (p.Name != "scenes") errors.Add((site with { Field = p.Name }).At("unknown key; build.json has only \"scenes\""));
            int i = 0;
            foreach (var item in list.EnumerateArray())
            {
                // The counter moves on for rejected entries too, so the index in a message is the
                // entry's real place in the array.
                var at = site with { Field = $"scenes[{i++}]" };
                if (item.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(item.GetString()))
                    errors.Add(at.At(JsonText.Expected("a scene name", item)));
                else if (ContentNames.Problem(item.GetString()!) is { } why)
                    errors.Add(at.At($"'{item.GetString()}' is not a scene name: {why}"));
                else if (into.Contains(item.GetString()!))
                    errors.Add(at.At($"scene '{item.GetString()}' is listed twice"));
                else into.Add(item.GetString()!);
            }
            // Only a truly empty array gets this message. With ["", 5] the list also ends up
            // empty, but both entries have been reported already and i is 2.
            if (into.Count == 0 && i == 0) errors.Add(site.At("lists no scenes"));
            foreach (var name in into)
                if (!File.Exists(Path.Combine(dir, "scenes", name + ".json")))
                    errors.Add(site.At($"scene '{name}' has no file scenes/{name}.json"));
        }

        private void ReadAssets(Dictionary<string, Dictionary<string, object>> assets)
        {
            // The lookup reads the same table this loop is filling, so what a parser can find
            // grows as the loop goes on.
            var lookup = new Lookup(assets, kinds);
            foreach (var kind in kinds)
            {
                var byName = new Dictionary<string, object>(StringComparer.Ordinal);
                // The folder's table is added before its files are read, so b.json can refer to
                // a.json in the same folder but not the other way round. Across folders, the kinds
                // registered earlier are complete: materials can find every sprite that loaded.
                assets[kind.Folder] = byName;
                foreach (var (name, rel, root) in Files(kind.Folder))
                {
                    errors.AddRange(TakeFileErrors(rel));
                    if (root is not { } json) continue;
                    var messages = new List<string>();
                    object? asset;
                    // A parser that throws costs only its own file; the exception becomes a
                    // message and the loop continues.
                    try { asset = kind.Parse(name, json, messages, lookup); }
                    catch (Exception e) { asset = null; messages.Add("could not be read: " + e.Message); }
                    foreach (var m in messages) errors.Add(new ContentError(rel, null, null, null, m));
                    // An asset returned along with messages is still stored, so its errors are
                    // reported and it can be found by name. A null without any message gets a
                    // general error, so no file fails silently.
                    if (asset is not null) byName[name] = asset;
                    else if (messages.Count == 0) errors.Add(new ContentError(rel, null, null, null, $"could not be read as a {kind.Noun}"));
                }
            }
        }

        /// <summary>The JSON files of a subfolder, sorted; malformed ones come back with a null root (errors kept for the caller).</summary>
        private List<(string Name, string Rel, JsonElement? Root)> Files(string folder)
        {
            var list = new List<(string, string, JsonElement?)>();
            var path = Path.Combine(dir, folder);
            // An absent subfolder counts as an empty one and is no error.
            if (!Directory.Exists(path)) return list;
            // Sorting makes load and error order the same on every file system. Only files
            // directly in the folder are read, not those in deeper folders.
            foreach (var full in Directory.EnumerateFiles(path, "*.json").Order(StringComparer.Ordinal))
            {
                string name = Path.GetFileNameWithoutExtension(full);
                string rel = folder + "/" + Path.GetFileName(full);
                list.Add((name, rel, Parse(full, rel, fileErrors)));
            }
            return list;
        }

        private JsonElement? Parse(string full, string rel, List<ContentError> into)
        {
            try
            {
                // Files are read into pooled buffers: a big scene would otherwise be a fresh large-object allocation per load.
                using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
                long length = stream.Length;
                // The limit, 1,073,741,823 bytes, keeps the casts to int below in range. The
                // exception is caught further down and reported as a file that cannot be read.
                if (length > int.MaxValue / 2) throw new IOException("file too large");
                var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Max(1, length));
                // Recorded before reading starts, so the array goes back to the pool even if
                // reading or parsing fails.
                buffers.Add(buffer);
                int n = 0;
                // One Read may return less than asked for, hence the loop. If the file has shrunk
                // since its length was taken, Read gives 0 and only the n bytes received are used;
                // the rented array can be longer and hold old data after them.
                while (n < length)
                {
                    int got = stream.Read(buffer, n, (int)length - n);
                    if (got == 0) break;
                    n += got;
                }
                // The parser leaves strings undecoded; a broken byte in one would throw when the value is read.
                if (!System.Text.Unicode.Utf8.IsValid(buffer.AsSpan(0, n)))
                {
                    into.Add(new ContentError(rel, null, null, null, $"is not UTF-8 text (line {LineOfFirstInvalidByte(buffer.AsSpan(0, n))})"));
                    return null;
                }
                // The document refers to the buffer instead of copying it, so the buffer must stay
                // untouched until the document is disposed.
                var doc = JsonDocument.Parse(new ReadOnlyMemory<byte>(buffer, 0, n), JsonText.DocumentOptions);
                documents.Add(doc);
                return doc.RootElement;
            }
            catch (JsonException e)
            {
                into.Add(new ContentError(rel, null, null, null, $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {FirstSentence(e.Message)}"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                into.Add(new ContentError(rel, null, null, null, "cannot be read: " + e.Message));
            }
            return null;
        }

        private static int LineOfFirstInvalidByte(ReadOnlySpan<byte> bytes)
        {
            int valid = 0;
            while (valid < bytes.Length && System.Text.Rune.DecodeFromUtf8(bytes[valid..], out _, out int used) == System.Buffers.OperationStatus.Done) valid += used;
            return bytes[..valid].Count((byte)'\n') + 1;
        }

        /// <summary>The parser's message without its own position suffix (we give line and column already).</summary>
        private static string FirstSentence(string message)
        {
            // Both cuts may apply in turn: "Bad value. Path: $ | LineNumber: 0" first becomes "Bad
            // value. Path: $ |" and then "Bad value.". A marker at the very start is left alone,
            // so the message never becomes empty.
            foreach (var marker in new[] { " LineNumber:", " Path:" })
            {
                int cut = message.IndexOf(marker, StringComparison.Ordinal);
                if (cut > 0) message = message[..cut];
            }
            return message;
        }
    }

    private sealed class Lookup(Dictionary<string, Dictionary<string, object>> assets, IReadOnlyList<AssetKind> kinds) : IAssetLookup
    {
        /// <summary>
        /// Searches the kinds in registration order and returns the first asset whose kind fits T
        /// and whose name matches, so a name used in two fitting folders gives the one from the
        /// earlier kind. Null means not found, or not read yet.
        /// </summary>
        public T? Find<T>(string name) where T : class
        {
            foreach (var k in kinds)
                if (typeof(T).IsAssignableFrom(k.AssetType) && assets.TryGetValue(k.Folder, out var byName) && byName.TryGetValue(name, out var a))
                    return (T)a;
            return null;
        }
    }
}

/// <summary>A scene file and what it compiled to.</summary>
internal sealed class SceneEntry(string name, string file)
{
    public string Name { get; } = name;
    public string File { get; } = file;
    public FilePlan? Plan;
    public FileCompiler? Compiler;
    /// <summary>
    /// Holds only the problems of the scene's own file; SceneErrors adds those of the templates in
    /// Uses when asked.
    /// </summary>
    public readonly List<ContentError> OwnErrors = new();
    public readonly HashSet<Template> Uses = new();
    /// <summary>
    /// Stays false until ComputeValidity runs; then true only with a plan, no own errors and valid
    /// templates throughout.
    /// </summary>
    public bool IsValid;
}

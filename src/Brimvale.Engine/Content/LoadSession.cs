using System.Text.Json;

namespace Brimvale.Engine.Content;

/// <summary>Everything one load shares while compiling files: types, members, templates, assets.</summary>
internal sealed class LoadSession
{
    private readonly Dictionary<Template, (FileCompiler Compiler, JsonElement Root)> pendingTemplates = new();
    private readonly List<Template> stack = new();
    private readonly IReadOnlyList<AssetKind> kinds;
    private readonly Dictionary<Type, AssetKind?> kindByType = new();

    public LoadSession(ComponentTypeIndex types, IReadOnlyList<AssetKind> kinds,
        Dictionary<string, Dictionary<string, object>> assets, Dictionary<string, Template> templates)
    {
        Types = types;
        this.kinds = kinds;
        Assets = assets;
        Templates = templates;
    }

    private readonly Dictionary<Type, object> constants = new();

    public MemberBinder Binder { get; } = new();

    /// <summary>
    /// One shared plan per distinct value: content repeats the same numbers, names and vectors
    /// thousands of times, and sharing the boxes keeps a big load light. Safe because constants are
    /// immutable (structs are copied out of their box when set).
    /// </summary>
    public ConstantValue Constant<T>(T value) where T : notnull
    {
        if (!constants.TryGetValue(typeof(T), out var o)) constants[typeof(T)] = o = new Dictionary<T, ConstantValue>();
        var byValue = (Dictionary<T, ConstantValue>)o;
        if (!byValue.TryGetValue(value, out var c)) byValue[value] = c = new ConstantValue(value);
        return c;
    }
    public ComponentTypeIndex Types { get; }
    public Dictionary<string, Dictionary<string, object>> Assets { get; }
    public Dictionary<string, Template> Templates { get; }

    public void AddTemplate(Template t, FileCompiler compiler, JsonElement root) => pendingTemplates[t] = (compiler, root);

    /// <summary>The asset kind a field type is filled from (exact type first, then a single base match).</summary>
    public AssetKind? KindFor(Type t)
    {
        if (kindByType.TryGetValue(t, out var k)) return k;
        k = kinds.FirstOrDefault(x => x.AssetType == t);
        if (k is null)
        {
            var candidates = kinds.Where(x => t.IsAssignableFrom(x.AssetType) && t != typeof(object)).ToList();
            if (candidates.Count == 1) k = candidates[0];
        }
        kindByType[t] = k;
        return k;
    }

    /// <summary>
    /// A template that a file places, compiled first so the placing file can look inside it; null
    /// (with an error) when it is missing or would contain itself.
    /// </summary>
    public Template? Require(string name, ErrorSite site, List<ContentError> errors)
    {
        if (!Templates.TryGetValue(name, out var t))
        {
            errors.Add(site.At($"no template named '{name}' (expected templates/{name}.json)"));
            return null;
        }
        if (t.VisitState == 1)
        {
            int from = stack.IndexOf(t);
            var cycle = stack.Skip(from).Select(x => x.Name).Append(name);
            errors.Add(site.At($"template '{name}' contains itself: {string.Join(" -> ", cycle)}"));
            return null;
        }
        if (t.VisitState == 0) CompileStructure(t);
        return t;
    }

    public void CompileStructure(Template t)
    {
        if (t.VisitState != 0) return;
        t.VisitState = 1;
        stack.Add(t);
        var (compiler, root) = pendingTemplates[t];
        t.Plan = compiler.CompileTemplate(root, t.Name);
        t.Pooled = compiler.Pooled;
        stack.RemoveAt(stack.Count - 1);
        t.VisitState = 2;
    }
}

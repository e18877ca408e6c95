/*
 * Turns the JSON of one scene or template into a flat node array with parents ahead of their
 * children. CompileScene and CompileTemplate walk the objects through ParseNode, which calls
 * itself for children and ParseComponents for component lists, and Finish packs the result. A
 * placed template goes through the session's Require, which compiles that template first. Field
 * values are not read in this pass: component JSON stays on its plan and overrides wait in
 * pendingOverrides. Nodes, slots and errors pile up in the instance, so each instance serves one
 * file.
 */
using System.Collections.Frozen;
using System.Text.Json;

namespace Brimvale.Engine.Content;

/// <summary>
/// Compiles one scene or template file into a <see cref="FilePlan"/>. First the structure (objects,
/// component types, placed templates), then — once every file's structure is known — the values,
/// which may refer to objects anywhere in the file, including inside placed templates.
/// Every problem is collected; a bad piece is left out and the rest still compiles.
/// </summary>
internal sealed partial class FileCompiler
{
    /// <summary>
    /// The position in this array is the key's bit number in ParseNode's int mask, so there is room
    /// for 32 keys. A new key also needs a case in the switch there, or it is accepted and ignored.
    /// </summary>
    private static readonly string[] ObjectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides", "pooled"];

    /// <summary>
    /// Must stay below ObjectKeys, since static initializers run in textual order. Ordinal matching
    /// makes "Name" an unknown key.
    /// </summary>
    private static readonly FrozenDictionary<string, int> ObjectKeyIndex =
        ObjectKeys.Select((k, i) => (k, i)).ToFrozenDictionary(x => x.k, x => x.i, StringComparer.Ordinal);

    private readonly LoadSession s;
    private readonly string file;
    private readonly bool isTemplate;
    private readonly List<NodePlan> nodes = new();
    /// <summary>
    /// Held as JSON until the value pass, because an override can point at objects inside the
    /// placed template. A JsonElement is a view of its document, which has to stay open until then.
    /// </summary>
    private readonly List<(NodePlan Node, JsonElement Json)> pendingOverrides = new();
    /// <summary>
    /// Next free component slot, counted across the whole file. PlanBuilder sizes a frame's
    /// Components array from the final count.
    /// </summary>
    private int slots;
    /// <summary>
    /// Decides whether a BuildFrame gets an Instances array; PlanBuilder writes to that array for
    /// each node with an Instance, so the two must agree.
    /// </summary>
    private bool hasInstances;
    private readonly Stack<HashSet<string>> spareKeySets = new();
    private readonly Stack<List<FieldAssign>> spareFieldLists = new();
    /// <summary>
    /// Shared by the nodes because ParseComponents does not recurse and copies the list out before
    /// it returns.
    /// </summary>
    private readonly List<ComponentPlan> scratchComponents = new();

    public FileCompiler(LoadSession session, string file, bool isTemplate)
    {
        s = session;
        this.file = file;
        this.isTemplate = isTemplate;
    }

    public List<ContentError> Errors { get; } = new();

    /// <summary>Templates placed in this file (directly).</summary>
    public HashSet<Template> Uses { get; } = new();

    public FilePlan Plan { get; private set; } = null!;

    /// <summary>The template's root says "pooled": true (see <see cref="Template.Pooled"/>).</summary>
    public bool Pooled { get; private set; }

    private void Error(ErrorSite site, string message) => Errors.Add(site.At(message));

    /// <summary>A cleared set for spotting keys given twice; objects nest, so sets are lent out and returned.</summary>
    private HashSet<string> RentKeySet() => spareKeySets.Count > 0 ? spareKeySets.Pop() : new HashSet<string>(StringComparer.Ordinal);

    private void Return(HashSet<string> set)
    {
        set.Clear();
        spareKeySets.Push(set);
    }

    /// <summary>A scene file: {"objects": [ ... ]}.</summary>
    public FilePlan CompileScene(JsonElement root)
    {
        var roots = new List<int>();
        var site = new ErrorSite(file, null, null, null);
        if (root.ValueKind != JsonValueKind.Object)
            Error(site, JsonText.Expected("an object {\"objects\": [...]}", root));
        else
        {
            foreach (var p in root.EnumerateObject())
                if (p.Name != "objects") Error(site with { Field = p.Name }, "unknown key; a scene file has only \"objects\"");
            if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                Error(site with { Field = "objects" }, "expected an array of objects");
            else
            {
                int i = 0;
                foreach (var o in objects.EnumerateArray())
                    roots.Add(ParseNode(o, -1, "", $"objects[{i++}]", null));
            }
        }
        return Finish(roots.ToArray());
    }

    /// <summary>A template file: the root object itself; its name defaults to the template's.</summary>
    public FilePlan CompileTemplate(JsonElement root, string templateName)
    {
        ParseNode(root, -1, "", templateName, templateName);
        // Checked only after the whole tree is parsed, because "pooled" can come before the
        // components it depends on, and children's components count too.
        if (Pooled && unpoolable is { } site)
        {
            Error(site with { Field = "pooled" }, $"cannot be pooled: {site.Component} has no ResetForReuse of its own; copies of this template are built fresh");
            Pooled = false;
        }
        // ParseNode adds its node before looking at the JSON, so the root is node 0 even when the
        // JSON is bad.
        return Finish([0]);
    }

    /// <summary>What a template whose file cannot be read spawns: one empty object with its name.</summary>
    public static FilePlan Placeholder(string file, string name) => new()
    {
        File = file,
        Nodes = [new NodePlan { Index = 0, Name = name, ErrorPath = name }],
        Roots = [0],
    };

    /// <summary>
    /// The array holds the same NodePlan objects as the list, so changes made to a node later still
    /// reach the plan.
    /// </summary>
    private FilePlan Finish(int[] roots)
    {
        Plan = new FilePlan { File = file, Nodes = nodes.ToArray(), Roots = roots, SlotCount = slots, HasInstances = hasInstances };
        return Plan;
    }

    // The first component of this template that cannot be put back for reuse, for the "pooled" check.
    private ErrorSite? unpoolable;

    /// <summary>
    /// Returns the node's index; parent is -1 for a root. The fallbackLabel, such as "objects[2]",
    /// stands in for a missing name, while defaultName is given only for a template's root.
    /// </summary>
    private int ParseNode(JsonElement e, int parent, string parentPath, string fallbackLabel, string? defaultName)
    {
        var node = new NodePlan { Index = nodes.Count, Parent = parent };
        nodes.Add(node);
        if (parent >= 0) nodes[parent].Children.Add(node.Index);

        if (e.ValueKind != JsonValueKind.Object)
        {
            node.Name = defaultName ?? fallbackLabel;
            node.ErrorPath = JoinPath(parentPath, fallbackLabel);
            Error(new ErrorSite(file, node.ErrorPath, null, null), JsonText.Expected("an object", e));
            return node.Index;
        }

        string? name = null;
        bool nameOk = e.TryGetProperty("name", out var nameJson);
        if (nameOk && nameJson.ValueKind == JsonValueKind.String) name = nameJson.GetString();
        string? templateName = e.TryGetProperty("template", out var tj) && tj.ValueKind == JsonValueKind.String ? tj.GetString() : null;
        // True even for a template value of the wrong type, so that mistake does not also bring
        // errors about a missing name or overrides without a template.
        bool placesTemplate = e.TryGetProperty("template", out _);
        node.ErrorPath = JoinPath(parentPath, name ?? templateName ?? defaultName ?? fallbackLabel);
        var site = new ErrorSite(file, node.ErrorPath, null, null);

        if (nameOk && nameJson.ValueKind != JsonValueKind.String) Error(site with { Field = "name" }, JsonText.Expected("a string", nameJson));

        Template? template = null;
        if (placesTemplate)
        {
            if (templateName is null) Error(site with { Field = "template" }, JsonText.Expected("a template name", tj));
            else template = s.Require(templateName, site with { Field = "template" }, Errors);
        }
        if (template is not null)
        {
            node.Instance = template;
            // May stay null: PlanBuilder then keeps the name that the template's own root gave the
            // copy.
            node.Name = name;
            hasInstances = true;
            Uses.Add(template);
        }
        else
        {
            // A template that could not be used leaves a plain object here, so its other keys and
            // children still compile.
            node.Name = name ?? templateName ?? defaultName;
            if (node.Name is null)
            {
                if (!placesTemplate && !nameOk) Error(site with { Field = "name" }, "every object needs a name");
                node.Name = fallbackLabel;
            }
        }

        int seen = 0; // one bit per known key
        foreach (var p in e.EnumerateObject())
        {
            if (!JsonKeys.TryLookup(ObjectKeyIndex, p, out int k))
            {
                Error(site with { Field = p.Name }, "unknown key; an object has " + string.Join(", ", ObjectKeys));
                continue;
            }
            var v = p.Value;
            var at = site with { Field = ObjectKeys[k] };
            // Repeated keys are typos the designer wants to hear about.
            if ((seen & (1 << k)) != 0)
            {
                // The first value stands for keys handled in the switch. For name, template and
                // children the last one counts, as TryGetProperty finds the last match.
                Error(at, "given twice");
                continue;
            }
            seen |= 1 << k;
            switch (ObjectKeys[k])
            {
                case "name" or "template" or "children":
                    break;
                case "tag":
                    // A rejected value leaves the plan member null, and PlanBuilder then keeps
                    // what the object or placed template already has. The same goes for the
                    // settings below, down to scale.
                    if (v.ValueKind == JsonValueKind.String) node.Tag = v.GetString();
                    else Error(at, JsonText.Expected("a string", v));
                    break;
                case "layer":
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number; 2.5 makes it return false and 32 fails the range.
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int layer) && layer is >= 0 and <= 31) node.Layer = layer;
                    else Error(at, JsonText.Expected("a whole number from 0 to 31", v));
                    break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = v.GetBoolean();
                    else Error(at, JsonText.Expected("true or false", v));
                    break;
                case "position":
                    if (ValueReaders.TryVector3(v, out var pos)) node.Position = pos;
                    else Error(at, JsonText.Expected("[x, y, z]", v));
                    break;
                case "rotation":
                    if (ValueReaders.TryEuler(v, out var rot)) node.Rotation = rot;
                    else Error(at, JsonText.Expected("Euler angles in degrees [x, y, z]", v));
                    break;
                case "scale":
                    if (ValueReaders.TryVector3(v, out var sc)) node.Scale = sc;
                    else Error(at, JsonText.Expected("[x, y, z]", v));
                    break;
                case "components":
                    ParseComponents(node, v, site);
                    break;
                case "pooled":
                    if (!isTemplate || parent >= 0) Error(at, "only a template's root object can be pooled");
                    else if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) Pooled = v.GetBoolean();
                    else Error(at, JsonText.Expected("true or false", v));
                    break;
                case "overrides":
                    // When the template was named but unusable its error is already noted, so
                    // well-formed overrides are dropped without another.
                    if (!placesTemplate) Error(at, "overrides need a \"template\" to override");
                    else if (v.ValueKind != JsonValueKind.Object) Error(at, JsonText.Expected("an object {\"Path/ComponentType\": {fields}}", v));
                    else if (template is not null) pendingOverrides.Add((node, v));
                    break;
            }
        }

        // Children last, so every node's index comes after its parent's.
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) Error(site with { Field = "children" }, JsonText.Expected("an array of objects", children));
            else
            {
                int i = 0;
                // Numbers run depth first: a root 0 with children A and B, where A has one child,
                // gives A 1, A's child 2 and B 3. PlanBuilder relies on parents coming first to
                // find the parent object already made.
                foreach (var c in children.EnumerateArray())
                    ParseNode(c, node.Index, node.ErrorPath, $"children[{i++}]", null);
            }
        }
        return node.Index;
    }

    private static string JoinPath(string parent, string label) => parent.Length == 0 ? label : parent + "/" + label;

    private void ParseComponents(NodePlan node, JsonElement list, ErrorSite site)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            Error(site with { Field = "components" }, JsonText.Expected("an array of components", list));
            return;
        }
        var plans = scratchComponents;
        plans.Clear();
        int i = 0;
        foreach (var c in list.EnumerateArray())
        {
            var at = site with { Field = $"components[{i++}]" };
            if (c.ValueKind != JsonValueKind.Object)
            {
                Error(at, JsonText.Expected("an object {\"type\": \"ClassName\", ...}", c));
                continue;
            }
            if (!c.TryGetProperty("type", out var tj) || tj.ValueKind != JsonValueKind.String)
            {
                Error(at with { Field = at.Field + ".type" }, "every component needs \"type\": the class name");
                continue;
            }
            string typeName = tj.GetString()!;
            var type = s.Types.Resolve(typeName, out var why);
            if (type is null)
            {
                Error(site with { Component = typeName }, why!);
                continue;
            }
            // Only accepted entries take a slot, so slots have no gaps: if the file's first list
            // has a bad second entry, the third gets slot 1.
            var plan = new ComponentPlan { Type = type, Add = s.Binder.Adder(type), Site = site with { Component = type.Name }, Slot = slots++, Json = c };
            // Keeps the first offender for the check in CompileTemplate; a scene needs none, since
            // "pooled" is an error there.
            if (isTemplate && !ComponentTypeInfo.DeclaresReset(type)) unpoolable ??= plan.Site;
            plans.Add(plan);
        }
        node.Components = plans.ToArray();
    }
}

/*
 * Turns the JSON of a file's components, and of the overrides on its placed templates, into plans
 * that are run later when objects are built. CompileValues starts the work and needs the finished
 * node structure, because overrides and references look other objects up by path. CompileMembers
 * walks one JSON object and calls Compile for each field; Compile picks a reader by the field's
 * type, and nested records lead back to CompileMembers. Readers record a problem and return null
 * instead of throwing, so one pass reports many mistakes and callers must look at the recorded
 * errors as well as the result.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Brimvale.Engine.Content;

internal sealed partial class FileCompiler
{
    /// <summary>
    /// Decides which keys are reserved. Component skips "type" and reads "enabled" as the switch;
    /// Override reserves only "enabled"; Nested reserves neither, so a record may have ordinary
    /// fields with those names.
    /// </summary>
    private enum MemberMode { Component, Override, Nested }

    /// <summary>
    /// Root name to node index, filled by the first scene reference that needs it and kept for
    /// later ones. It must not be built before the roots are known, since it is not refreshed
    /// afterwards.
    /// </summary>
    private Dictionary<string, int>? rootsByName;

    /// <summary>Second pass: field values and variant overrides (every file's structure is known by now).</summary>
    public void CompileValues()
    {
        foreach (var node in nodes)
            foreach (var plan in node.Components)
            {
                // Enabled is written through the out argument: null when the JSON gives no usable
                // "enabled", so absence stays distinct from an explicit true or false.
                plan.Fields = CompileMembers(plan.Type, plan.Json, plan.Site, MemberMode.Component, out plan.Enabled);
                plan.Json = default; // the document goes away after loading
            }
        foreach (var (node, json) in pendingOverrides)
            node.Overrides = CompileOverrides(node, json);
        // The entries hold JSON elements too, which must not be read once their document has gone.
        pendingOverrides.Clear();
    }

    // ---- variants -------------------------------------------------------------------------------

    /// <summary>{"StatusC": {...}, "Weapon/AttackC": {...}}: the last segment is the component type, the rest the path inside the template.</summary>
    private OverridePlan[] CompileOverrides(NodePlan node, JsonElement json)
    {
        var list = new List<OverridePlan>();
        // The cursor stands on the placement in this file with an empty chain. Descend and
        // FindComponent step into the template from there, so an address found inside it has this
        // node's index in its chain.
        var instance = new Cursor(Plan, node.Index, []);
        foreach (var p in json.EnumerateObject())
        {
            // For "Weapon/AttackC" the slash is at 6, giving path "Weapon" and type "AttackC". For
            // "StatusC" the result is -1, so the path is empty and the type name starts at index
            // 0, taking the whole key.
            int slash = p.Name.LastIndexOf('/');
            string path = slash < 0 ? "" : p.Name[..slash];
            string typeName = p.Name[(slash + 1)..];
            var site = new ErrorSite(file, path.Length == 0 ? node.ErrorPath : node.ErrorPath + "/" + path, typeName, null);
            // An empty path has no steps to walk and gives back the placement itself.
            var target = instance.Descend(path, out var why);
            if (target is null)
            {
                Error(site, $"override target not found: {why}");
                continue;
            }
            // With a name given, the search goes by class name alone and the Component type
            // argument plays no part. The template's own components are searched before those the
            // placement adds.
            if (!target.Value.FindComponent(typeName, typeof(Component), out var compPlan, out var compAddress))
            {
                Error(site, $"'{target.Value.Name}' in template '{node.Instance!.Name}' has no component {typeName}");
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                Error(site, JsonText.Expected("an object of fields", p.Value));
                continue;
            }
            // Fields are checked against the type of the component found in the template, not
            // against anything written in the override. A bad field is left out with an error
            // while the rest of the override is kept.
            var fields = CompileMembers(compPlan.Type, p.Value, site, MemberMode.Override, out bool? enabled);
            list.Add(new OverridePlan { Target = compAddress, Site = site, Enabled = enabled, Fields = fields });
        }
        return list.ToArray();
    }

    // ---- members --------------------------------------------------------------------------------

    private FieldAssign[] CompileMembers(Type owner, JsonElement obj, ErrorSite site, MemberMode mode, out bool? enabled)
    {
        enabled = null;
        // Lists are pooled on a stack because this method re-enters itself through nested records:
        // each active call needs its own list, and an inner call must not touch the outer one's.
        var list = spareFieldLists.Count > 0 ? spareFieldLists.Pop() : new List<FieldAssign>();
        var map = s.Binder.MembersOf(owner);
        var seen = RentKeySet();
        bool enabledSeen = false;
        foreach (var p in obj.EnumerateObject())
        {
            // A component's "type" names its class and is not a field. In the other modes the key
            // goes on to the field lookup like any other.
            if (mode == MemberMode.Component && JsonKeys.Is(p, "type"u8)) continue;
            if (mode != MemberMode.Nested && JsonKeys.Is(p, "enabled"u8))
            {
                if (enabledSeen) Error(site.WithField("enabled"), "given twice");
                else if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) enabled = p.Value.GetBoolean();
                else Error(site.WithField("enabled"), JsonText.Expected("true or false", p.Value));
                // Set even when the value was bad, so a second "enabled" is reported as a repeat
                // and cannot replace the first.
                enabledSeen = true;
                continue;
            }
            // A field whose name is a reserved key ("type", "enabled") is written with a leading "@".
            bool escaped = p.Name.Length > 1 && p.Name[0] == '@';
            if (!(escaped ? map.TryGetValue(p.Name[1..], out var member) : JsonKeys.TryLookup(map, p, out member)))
            {
                var names = map.Keys.Where(k => MemberBinder.WhyNotSettable(map[k]) is null).Order(StringComparer.OrdinalIgnoreCase);
                Error(site.WithField(p.Name), $"unknown field of {owner.Name}; its fields are: {JsonText.List(names)}");
                continue;
            }
            var at = site.WithField(member.Name);
            if (!seen.Add(member.Name))
            {
                Error(at, "given twice");
                continue;
            }
            if (MemberBinder.WhyNotSettable(member) is { } why)
            {
                Error(at, why);
                continue;
            }
            // Merging into the value already there requires reading it first, so a member that
            // cannot be read is compiled as not mergeable.
            var plan = Compile(MemberBinder.TypeOf(member), p.Value, at, MemberBinder.CanRead(member));
            // The reader has already recorded the error; the field is dropped and the remaining
            // ones are still checked.
            if (plan is null) continue;
            list.Add(new FieldAssign(s.Binder.Bind(owner, member, plan.Merges), plan));
        }
        Return(seen);
        // The result must be copied out before the list is cleared and handed back to the pool, or
        // the caller's fields would vanish with it.
        var fields = list.Count == 0 ? [] : list.ToArray();
        list.Clear();
        spareFieldLists.Push(list);
        return fields;
    }

    // ---- values ---------------------------------------------------------------------------------

    private ValuePlan? Fail(ErrorSite site, Type t, JsonElement v)
    {
        // Returning null lets each reader report and leave in one expression. A null plan means
        // failure; a JSON null that fits the field is ConstantValue.Null instead.
        Error(site, JsonText.Expected(Describe(t), v));
        return null;
    }

    /// <summary>Converts one JSON value for a member of type <paramref name="t"/>; null (with an error) when it does not fit.</summary>
    private ValuePlan? Compile(Type t, JsonElement v, ErrorSite site, bool mergeable)
    {
        if (v.ValueKind == JsonValueKind.Null)
        {
            // A null fits reference types and nullable value types: it is accepted for int? and
            // refused for int.
            if (!t.IsValueType || Nullable.GetUnderlyingType(t) is not null) return ConstantValue.Null;
            return Fail(site, t, v);
        }
        // From here int? is read just as int is, since null has been dealt with.
        t = Nullable.GetUnderlyingType(t) ?? t;

        if (t == typeof(string))
            return v.ValueKind == JsonValueKind.String ? s.Constant(v.GetString()!) : Fail(site, t, v);
        if (t == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? s.Constant(v.GetBoolean()) : Fail(site, t, v);
        if (t.IsEnum) return CompileEnum(t, v, site);
        if (t.IsPrimitive || t == typeof(decimal)) return CompileNumber(t, v, site);
        if (t == typeof(Vector2)) return ValueReaders.TryVector2(v, out var v2) ? s.Constant(v2) : Fail(site, t, v);
        if (t == typeof(Vector3)) return ValueReaders.TryVector3(v, out var v3) ? s.Constant(v3) : Fail(site, t, v);
        if (t == typeof(Vector4)) return ValueReaders.TryVector4(v, out var v4) ? s.Constant(v4) : Fail(site, t, v);
        if (t == typeof(Quaternion)) return ValueReaders.TryEuler(v, out var q) ? s.Constant(q) : Fail(site, t, v);
        if (t == typeof(Color))
            return v.ValueKind == JsonValueKind.String && Color.TryParse(v.GetString(), out var c) ? s.Constant(c) : Fail(site, t, v);
        if (t == typeof(Template)) return CompileTemplateName(v, site);
        // An interface field is taken as a reference to a component implementing it. Collection
        // interfaces such as IList are kept out of this branch and, unless an asset kind claims
        // them, end in CompileNested as unsupported.
        if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || (t.IsInterface && !typeof(IEnumerable).IsAssignableFrom(t)))
            return CompileReference(t, v, site);
        if (s.KindFor(t) is { } kind) return CompileAsset(kind, t, v, site);
        // Arrays and List must be caught before CompileNested, which refuses whatever is
        // enumerable.
        if (t.IsArray) return CompileArray(t, v, site);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return CompileList(t, v, site);
        return CompileNested(t, v, site, mergeable);
    }

    private ValuePlan? CompileEnum(Type t, JsonElement v, ErrorSite site)
    {
        if (v.ValueKind != JsonValueKind.String) return Fail(site, t, v);
        string text = v.GetString()!;
        var names = Enum.GetNames(t);
        // Flags may be combined: "Fire, Ice".
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        // Enum.Parse would also accept digits such as "3", so each part must first match a
        // declared name, case included. "Fire," is refused because its second part is empty.
        if (parts.Length == 0 || parts.Any(p => Array.IndexOf(names, p) < 0)) return Fail(site, t, v);
        if (parts.Length > 1 && !t.IsDefined(typeof(FlagsAttribute), false)) return Fail(site, t, v);
        return s.Constant(Enum.Parse(t, text));
    }

    private ValuePlan? CompileNumber(Type t, JsonElement v, ErrorSite site)
    {
        // A char is a primitive but is written as a string of exactly one UTF-16 unit; a character
        // that needs a surrogate pair has length 2 and is refused.
        if (t == typeof(char))
            return v.ValueKind == JsonValueKind.String && v.GetString() is { Length: 1 } one ? s.Constant(one[0]) : Fail(site, t, v);
        if (v.ValueKind != JsonValueKind.Number) return Fail(site, t, v);
        // Typed all the way to the shared constant, so no box is made for a value seen before.
        return Type.GetTypeCode(t) switch
        {
            TypeCode.Single when v.TryGetDouble(out double d) && Math.Abs(d) <= float.MaxValue => s.Constant((float)d),
            TypeCode.Double when v.TryGetDouble(out double d) => s.Constant(d),
            TypeCode.Decimal when v.TryGetDecimal(out decimal m) => s.Constant(m),
            TypeCode.Int32 when v.TryGetInt32(out int i) => s.Constant(i),
            TypeCode.Int64 when v.TryGetInt64(out long l) => s.Constant(l),
            TypeCode.Int16 when v.TryGetInt16(out short sh) => s.Constant(sh),
            TypeCode.Byte when v.TryGetByte(out byte b) => s.Constant(b),
            TypeCode.SByte when v.TryGetSByte(out sbyte sb) => s.Constant(sb),
            TypeCode.UInt32 when v.TryGetUInt32(out uint ui) => s.Constant(ui),
            TypeCode.UInt64 when v.TryGetUInt64(out ulong ul) => s.Constant(ul),
            TypeCode.UInt16 when v.TryGetUInt16(out ushort us) => s.Constant(us),
            _ => Fail(site, t, v),
        };
    }

    /// <summary>A template field: "Goblin" or {"template": "Goblin"}.</summary>
    private ValuePlan? CompileTemplateName(JsonElement v, ErrorSite site)
    {
        // The kind is tested before TryGetProperty because that call throws on anything but an
        // object.
        string? name = v.ValueKind == JsonValueKind.String ? v.GetString()
            : v.ValueKind == JsonValueKind.Object && v.TryGetProperty("template", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()
            : null;
        if (name is null) return Fail(site, typeof(Template), v);
        if (s.Templates.TryGetValue(name, out var t)) return s.Constant(t);
        Error(site, $"no template named '{name}' (expected templates/{name}.json)");
        return null;
    }

    private ValuePlan? CompileAsset(AssetKind kind, Type t, JsonElement v, ErrorSite site)
    {
        if (v.ValueKind != JsonValueKind.String) return Fail(site, t, v);
        string name = v.GetString()!;
        // An unknown folder and an unknown name give the same error, which tells where the asset
        // was expected.
        if (s.Assets.TryGetValue(kind.Folder, out var byName) && byName.TryGetValue(name, out var asset)) return s.Constant(asset);
        Error(site, $"no {kind.Noun} named '{name}' (expected {kind.Folder}/{name}.json)");
        return null;
    }

    private ValuePlan? CompileArray(Type t, JsonElement v, ErrorSite site)
    {
        if (t.GetArrayRank() != 1) return Unsupported(t, site);
        var element = t.GetElementType()!;
        var items = CompileItems(element, v, site, t);
        if (items is null) return null;
        var make = s.Binder.ArrayMaker(element);
        var set = s.Binder.ArraySetter(element);
        // When each item is constant the array is filled once here and no item plans are kept; an
        // empty array also takes this path. One non-constant item, such as a reference, sends them
        // all on as plans.
        if (Array.TrueForAll(items, i => i.IsConstant))
        {
            var prototype = make(items.Length);
            for (int i = 0; i < items.Length; i++) set(prototype, i, ((ConstantValue)items[i]).Value);
            return new ArrayValue(prototype, make, set, []);
        }
        return new ArrayValue(null, make, set, items);
    }

    private ValuePlan? CompileList(Type t, JsonElement v, ErrorSite site)
    {
        var items = CompileItems(t.GetGenericArguments()[0], v, site, t);
        return items is null ? null : new ListValue(s.Binder.ListMaker(t), items);
    }

    private ValuePlan[]? CompileItems(Type element, JsonElement v, ErrorSite site, Type collection)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            Fail(site, collection, v);
            return null;
        }
        var items = new ValuePlan[v.GetArrayLength()];
        bool ok = true;
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // Items are compiled as not mergeable, since a collection is made anew and has no
            // earlier element to merge into.
            var plan = Compile(element, item, site.WithIndex(i), mergeable: false);
            if (plan is null) ok = false;
            else items[i] = plan;
            // Counts failed items too, so the index in an error matches the position in the JSON.
            // For [1, "x", 3] in an int array, the error names index 1, item 2 is still checked,
            // and the result is null.
            i++;
        }
        return ok ? items : null;
    }

    private ValuePlan? CompileNested(Type t, JsonElement v, ErrorSite site, bool mergeable)
    {
        // The type is judged before the value, so a field content cannot set is reported as such
        // whatever JSON it was given. Interfaces count as abstract, and dictionaries are refused
        // as enumerable.
        if (t == typeof(object) || t.IsAbstract || t.IsPointer || typeof(Delegate).IsAssignableFrom(t) || typeof(IEnumerable).IsAssignableFrom(t))
            return Unsupported(t, site);
        var make = s.Binder.Factory(t);
        if (make is null)
        {
            Error(site, $"{t.Name} has no public parameterless constructor, so content cannot make one");
            return null;
        }
        if (v.ValueKind != JsonValueKind.Object) return Fail(site, t, v);
        // Errors inside the record do not make the result null: the plan is returned with the
        // fields that compiled.
        var fields = CompileMembers(t, v, site, MemberMode.Nested, out _);
        return new NestedValue(make, fields, mergeable, site);
    }

    private ValuePlan? Unsupported(Type t, ErrorSite site)
    {
        Error(site, $"fields of type {t.Name} cannot be set from content");
        return null;
    }

    // ---- references -----------------------------------------------------------------------------

    /// <summary>{"ref": "Canvas/Panel/Button"} or {"ref": "...", "component": "Button"}.</summary>
    private ValuePlan? CompileReference(Type t, JsonElement v, ErrorSite site)
    {
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out var rj) || rj.ValueKind != JsonValueKind.String)
            return Fail(site, t, v);
        string? componentName = null;
        foreach (var p in v.EnumerateObject())
        {
            if (JsonKeys.Is(p, "ref"u8)) continue;
            if (JsonKeys.Is(p, "component"u8) && p.Value.ValueKind == JsonValueKind.String) componentName = p.Value.GetString();
            else
            {
                // Stray keys are refused, which also catches "component" with a value that is not
                // a string.
                Error(site, $"unexpected \"{p.Name}\" in a reference; it has \"ref\" and optionally \"component\" (a class name)");
                return null;
            }
        }
        string path = rj.GetString()!;
        var target = ResolvePath(path, out var why);
        if (target is null)
        {
            Error(site, $"reference '{path}' resolves to nothing: {why}");
            return null;
        }
        var cursor = target.Value;
        // A GameObject or Transform is reached through the object's own address, so no component
        // search is made.
        if (componentName is null && (t == typeof(GameObject) || t == typeof(Transform)))
            return new ObjectRefValue(cursor.ObjectAddress, asTransform: t == typeof(Transform));
        if (t == typeof(GameObject) || t == typeof(Transform))
        {
            Error(site, $"a {t.Name} field takes an object reference without \"component\"");
            return null;
        }
        if (cursor.FindComponent(componentName, t, out var plan, out var address))
        {
            // A search by class name ignores the field's type, so the match is tested here. A
            // search without a name already chose by type and passes.
            if (t.IsAssignableFrom(plan.Type)) return new ComponentRefValue(address);
            Error(site, $"component {componentName} on '{path}' is not a {t.Name}");
            return null;
        }
        Error(site, $"reference '{path}' resolves to nothing: the object has no component {componentName ?? ("that is a " + t.Name)}");
        return null;
    }

    /// <summary>
    /// Scenes: the first name is a root object ("Canvas/Panel/Button"). Templates: paths start at the
    /// template root, which is "." itself ("Weapon/Blade", "./Weapon", ".").
    /// </summary>
    private Cursor? ResolvePath(string path, out string? error)
    {
        error = null;
        if (isTemplate)
        {
            var root = new Cursor(Plan, 0, []);
            // Node 0 is the template's root. Its own name is not part of a path, so "./Weapon"
            // becomes "Weapon" and is looked for among its children.
            if (path is "." or "") return root;
            return root.Descend(path.StartsWith("./", StringComparison.Ordinal) ? path[2..] : path, out error);
        }
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        if (rootsByName is null)
        {
            // Scenes can have thousands of roots; the first of a name wins, as in world.FindPath.
            rootsByName = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (int r in Plan.Roots) rootsByName.TryAdd(new Cursor(Plan, r, []).Name, r);
        }
        // Looking up by span avoids making a string for the first name of each reference.
        if (!rootsByName.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(first, out int rootIndex))
        {
            error = $"the scene has no root object '{first}'";
            return null;
        }
        var c = new Cursor(Plan, rootIndex, []);
        // For "Canvas/Panel/Button" the cursor already stands on "Canvas", so Descend gets the
        // whole path but skips its first step.
        return slash < 0 ? c : c.Descend(path, out error, skipFirst: true);
    }

    // ---- messages -------------------------------------------------------------------------------

    private string Describe(Type t)
    {
        // The wording must keep in step with what Compile accepts for each type, as Fail puts it
        // in front of the user. Char, float and double are tested before the general primitive
        // line, which would call them whole numbers.
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(string)) return "a string";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(char)) return "a single character";
        if (t.IsEnum) return "one of " + JsonText.List(Enum.GetNames(t)) + (t.IsDefined(typeof(FlagsAttribute), false) ? " (or several, comma-separated)" : "");
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (t.IsPrimitive) return $"a whole number that fits {t.Name}";
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y, z]";
        if (t == typeof(Vector4)) return "[x, y, z, w]";
        if (t == typeof(Quaternion)) return "Euler angles in degrees [x, y, z]";
        if (t == typeof(Color)) return "a colour \"#RRGGBB\" or \"#RRGGBBAA\"";
        if (t == typeof(Template)) return "a template name";
        if (t == typeof(GameObject) || t == typeof(Transform)) return "an object reference {\"ref\": \"path\"}";
        if (typeof(Component).IsAssignableFrom(t) || t.IsInterface) return $"a reference to a {t.Name} {{\"ref\": \"path\"}} or {{\"ref\": \"path\", \"component\": \"Type\"}}";
        if (s.KindFor(t) is { } kind) return $"the name of a {kind.Noun} (a file in {kind.Folder}/)";
        if (t.IsArray || t.IsGenericType) return "an array";
        return $"an object with the fields of {t.Name}";
    }
}

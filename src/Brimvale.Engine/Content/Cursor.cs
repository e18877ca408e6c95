namespace Brimvale.Engine.Content;

/// <summary>
/// An object of a compiled file seen as it will be built, looking through placed templates: used
/// to resolve reference paths and override keys at load time.
/// </summary>
internal readonly record struct Cursor(FilePlan Plan, int Node, int[] Chain)
{
    public NodePlan N => Plan.Nodes[Node];

    /// <summary>The placed template's root, in the template's own plan.</summary>
    public Cursor Inner => new(N.Instance!.Plan, 0, [.. Chain, Node]);

    public string Name => NameOf(N);

    /// <summary>A placement without its own name keeps the template root's.</summary>
    private static string NameOf(NodePlan n) => n.Name ?? (n.Instance is { } t ? NameOf(t.Plan.Nodes[0]) : "");

    public Address ObjectAddress => new(Chain, Node);

    /// <summary>
    /// The first component (in attachment order) whose class is named <paramref name="typeName"/>,
    /// or, without a name, the first that is a <paramref name="assignableTo"/>.
    /// </summary>
    public bool FindComponent(string? typeName, Type assignableTo, out ComponentPlan plan, out Address address)
    {
        if (N.Instance is not null && Inner.FindComponent(typeName, assignableTo, out plan, out address)) return true;
        foreach (var c in N.Components)
        {
            if (typeName is null ? !assignableTo.IsAssignableFrom(c.Type) : c.Type.Name != typeName) continue;
            plan = c;
            address = new Address(Chain, c.Slot);
            return true;
        }
        plan = null!;
        address = default;
        return false;
    }

    /// <summary>The first child of that name, in build order: the template's own children first, then any the placement adds.</summary>
    public Cursor? Child(ReadOnlySpan<char> name)
    {
        if (N.Instance is not null && Inner.Child(name) is { } inner) return inner;
        foreach (int i in N.Children)
        {
            var c = new Cursor(Plan, i, Chain);
            if (name.SequenceEqual(c.Name)) return c;
        }
        return null;
    }

    /// <summary>Walks '/'-separated child names; null with the failing step in <paramref name="error"/>.</summary>
    public Cursor? Descend(string path, out string? error, bool skipFirst = false)
    {
        error = null;
        var at = this;
        var rest = path.AsSpan();
        foreach (var range in rest.Split('/'))
        {
            var part = rest[range];
            if (skipFirst) { skipFirst = false; continue; }
            if (part.IsEmpty) continue;
            if (at.Child(part) is not { } next)
            {
                error = $"'{at.Name}' has no child '{part}'";
                return null;
            }
            at = next;
        }
        return at;
    }
}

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

    public string Name => N.Name ?? (N.Instance is not null ? Inner.Name : "");

    public Address ObjectAddress => new(Chain, Node);

    /// <summary>Children in build order: the template's own first, then any the placement adds.</summary>
    public IEnumerable<Cursor> Children
    {
        get
        {
            if (N.Instance is not null)
                foreach (var c in Inner.Children) yield return c;
            foreach (int i in N.Children) yield return new Cursor(Plan, i, Chain);
        }
    }

    /// <summary>Components in attachment order, each with where it will be built.</summary>
    public IEnumerable<(ComponentPlan Plan, Address Address)> Components
    {
        get
        {
            if (N.Instance is not null)
                foreach (var c in Inner.Components) yield return c;
            foreach (var c in N.Components) yield return (c, new Address(Chain, c.Slot));
        }
    }

    public Cursor? Child(string name)
    {
        foreach (var c in Children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>Walks '/'-separated child names; null with the failing step in <paramref name="error"/>.</summary>
    public Cursor? Descend(string path, out string? error)
    {
        error = null;
        var at = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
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

using System.Numerics;

namespace Brimvale.Engine.Content;

/// <summary>
/// Where a built object or component sits: <see cref="Chain"/> lists the template-instance nodes to
/// step into from the file being built, <see cref="Index"/> is the node (or component slot) there.
/// </summary>
internal readonly record struct Address(int[] Chain, int Index);

/// <summary>One object of a file, ready to build: everything converted, nothing left to look up.</summary>
internal sealed class NodePlan
{
    public int Index;
    public int Parent = -1;

    /// <summary>Null on a template instance that keeps the template root's name.</summary>
    public string? Name;
    public string? Tag;
    public int? Layer;
    public bool? Active;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;

    /// <summary>Set when this object is a placed template (a variant when it has overrides).</summary>
    public Template? Instance;
    public ComponentPlan[] Components = [];
    public OverridePlan[] Overrides = [];
    public readonly List<int> Children = new();

    /// <summary>The object's path as written, for messages.</summary>
    public string ErrorPath = "";
}

internal sealed class ComponentPlan
{
    public required Type Type;
    public required Func<GameObject, Component> Add;
    public required ErrorSite Site;
    public int Slot;
    public bool? Enabled;
    public FieldAssign[] Fields = [];

    /// <summary>The component's JSON until its values are compiled.</summary>
    public System.Text.Json.JsonElement Json;
}

/// <summary>A variant's change to a component inside the placed template, applied after the template's own values.</summary>
internal sealed class OverridePlan
{
    public required Address Target;
    public required ErrorSite Site;
    public bool? Enabled;
    public FieldAssign[] Fields = [];
}

/// <summary>A compiled scene or template: nodes in depth-first order (parents before children).</summary>
internal sealed class FilePlan
{
    public required string File;
    public required NodePlan[] Nodes;
    public required int[] Roots;
    public int SlotCount;
    public bool HasInstances;
}

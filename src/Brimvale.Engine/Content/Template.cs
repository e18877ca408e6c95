namespace Brimvale.Engine.Content;

/// <summary>
/// A handle to an object template (content/templates/NAME.json). Designer fields that name a
/// template are typed <see cref="Template"/>; spawn copies with <c>world.Spawn(template, position)</c>.
/// The handle belongs to its library, not to a world, so any world can spawn it.
/// </summary>
public sealed class Template
{
    internal Template(string name, string file)
    {
        Name = name;
        File = file;
    }

    public string Name { get; }

    /// <summary>The file relative to the content folder ("templates/Goblin.json").</summary>
    public string File { get; }

    /// <summary>False when the template or a template it places has errors; what is valid still spawns.</summary>
    public bool IsValid { get; internal set; } = true;

    /// <summary>
    /// The root says <c>"pooled": true</c>: a destroyed copy waits in the world's <see cref="SpawnPool"/>
    /// and the next spawn takes it back, put back to this template's state, instead of building anew.
    /// </summary>
    public bool Pooled { get; internal set; }

    internal FilePlan Plan = null!;
    internal int VisitState; // 0 not compiled, 1 compiling (cycle check), 2 compiled
    internal readonly HashSet<Template> Uses = new();
    internal readonly List<ContentError> OwnErrors = new();

    public override string ToString() => Name;
}

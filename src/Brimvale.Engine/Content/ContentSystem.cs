namespace Brimvale.Engine.Content;

/// <summary>Carries a world's content library, so code can spawn templates by name.</summary>
public sealed class ContentSystem : WorldSystem
{
    private readonly HashSet<Template> reported = new();

    public ContentLibrary? Library { get; set; }

    /// <summary>True the first time a broken template is spawned in this world (its errors are logged once).</summary>
    internal bool FirstReport(Template t) => reported.Add(t);
}

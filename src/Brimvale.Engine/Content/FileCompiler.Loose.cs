using System.Text.Json;

namespace Brimvale.Engine.Content;

internal sealed partial class FileCompiler
{
    /// <summary>
    /// A compiler for single values outside any file (the designer console's "set"): the same
    /// readers as content, with an empty file as the scope of in-file references.
    /// </summary>
    public static FileCompiler ForLooseValues(LoadSession session, string label)
    {
        var compiler = new FileCompiler(session, label, isTemplate: false);
        compiler.Finish([]);
        return compiler;
    }

    /// <summary>One value for a member of type <paramref name="t"/>; null with the problems in <see cref="Errors"/>.</summary>
    public ValuePlan? CompileLooseValue(Type t, JsonElement v, ErrorSite site, bool mergeable)
        => Compile(t, v, site, mergeable);
}

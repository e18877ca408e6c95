using System.Text.Json;

namespace Brimvale.Engine.Content;

/// <summary>
/// Reads one JSON value for a field exactly as content would (numbers, enums by name, vectors,
/// colours, template and asset names, nested records merged into what is there). Used by the
/// designer console's "set"; references to objects are the caller's business.
/// </summary>
internal static class ContentValueReader
{
    public static bool TryRead(GameWorld world, Type fieldType, JsonElement json, object? current, string label, out object? value, out string? error)
    {
        value = null;
        var library = world.Content();
        var session = library is null
            ? new LoadSession(new ComponentTypeIndex([]), [], new(StringComparer.Ordinal), new(StringComparer.Ordinal))
            : new LoadSession(new ComponentTypeIndex([]), library.Kinds, library.AssetsByFolder, library.TemplatesByName);
        var compiler = FileCompiler.ForLooseValues(session, label);
        var site = new ErrorSite(label, null, null, null);
        bool merges = current is not null;
        var plan = compiler.CompileLooseValue(fieldType, json, site, merges);
        if (plan is null || compiler.Errors.Count > 0)
        {
            error = compiler.Errors.Count > 0 ? compiler.Errors[0].Message : "cannot be read";
            return false;
        }
        var builder = new PlanBuilder(world);
        try
        {
            value = plan.Produce(new BuildFrame(compiler.Plan), plan.Merges ? current : null, builder);
        }
        catch (Exception e) // a console line must never take the game down
        {
            error = e.Message;
            return false;
        }
        if (builder.Errors is { Count: > 0 } problems)
        {
            error = problems[0].Message;
            return false;
        }
        error = null;
        return true;
    }
}

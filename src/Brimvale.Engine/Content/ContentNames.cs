namespace Brimvale.Engine.Content;

/// <summary>
/// Scene, template and asset names are names, not paths: a name that climbs out of its folder
/// ("../build") or into another would find the wrong file.
/// </summary>
public static class ContentNames
{
    /// <summary>Null for a usable name; else what is wrong with it.</summary>
    public static string? Problem(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "it is empty";
        if (name.IndexOfAny(['/', '\\']) >= 0) return "names hold no path separators";
        if (name.Contains("..", StringComparison.Ordinal)) return "names hold no \"..\"";
        if (name.Trim() != name) return "it starts or ends with a space";
        foreach (char c in name)
            if (char.IsControl(c)) return "it holds a control character";
        return null;
    }
}

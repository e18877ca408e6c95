/*
 * Words JSON values for error messages, with Expected building on Describe and long text cut by
 * Shorten, and holds the options that let content contain comments and trailing commas.
 */
using System.Text.Json;

namespace Brimvale.Engine.Content;

/// <summary>Short descriptions of JSON values for error messages.</summary>
internal static class JsonText
{
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(e.GetString() ?? "")}\"",
        JsonValueKind.Number => $"the number {Shorten(e.GetRawText())}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    public static string Expected(string what, JsonElement got) => $"expected {what}, got {Describe(got)}";

    /// <summary>
    /// The result has at most 40 characters: a text of 41 keeps its first 37 and gains three dots.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    /// <summary>"a, b, c" (at most <paramref name="max"/> names, then "…").</summary>
    public static string List(IEnumerable<string> names, int max = 24)
    {
        // Copied to a list so the sequence is run through once for both counting and joining.
        var all = names.ToList();
        return all.Count <= max ? string.Join(", ", all) : string.Join(", ", all.Take(max)) + ", ...";
    }

    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}

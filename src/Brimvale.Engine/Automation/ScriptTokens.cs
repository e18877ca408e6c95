using System.Text;

namespace Brimvale.Engine.Automation;

/// <summary>
/// Splits a script line into words. Words are separated by spaces or tabs; a word in double
/// quotes may hold spaces, with \" for a quote, \\ for a backslash, \n and \t.
/// </summary>
internal static class ScriptTokens
{
    public readonly record struct Token(string Text, bool Quoted, int Start);

    public static bool TrySplit(string line, List<Token> into, out string? error)
    {
        into.Clear();
        error = null;
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            int start = i;
            if (line[i] == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char c = line[i++];
                    if (c == '"') { closed = true; break; }
                    if (c == '\\' && i < line.Length)
                    {
                        char e = line[i++];
                        sb.Append(e switch { 'n' => '\n', 't' => '\t', _ => e });
                    }
                    else sb.Append(c);
                }
                if (!closed) { error = "a quote is not closed"; return false; }
                if (i < line.Length && !char.IsWhiteSpace(line[i])) { error = "a closing quote must be followed by a space"; return false; }
                into.Add(new Token(sb.ToString(), true, start));
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
                into.Add(new Token(line[start..i], false, start));
            }
        }
        return true;
    }

    /// <summary>A word as the parser reads it back: quoted when it is empty or holds spaces, quotes or backslashes.</summary>
    public static string Quote(string word, bool always = false)
    {
        bool plain = !always && word.Length > 0 && word[0] != '#';
        foreach (char c in word)
            if (char.IsWhiteSpace(c) || c is '"' or '\\') { plain = false; break; }
        if (plain) return word;
        var sb = new StringBuilder(word.Length + 2).Append('"');
        foreach (char c in word)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.Append('"').ToString();
    }
}

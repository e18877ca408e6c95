using System.Text;

namespace Brimvale.Engine.Content;

/// <summary>
/// One problem found in content: the file (relative to the content folder), the object path from the
/// file's root, the component and field when there is one, and what was expected.
/// </summary>
public sealed record ContentError(string File, string? ObjectPath, string? Component, string? Field, string Message)
{
    /// <summary>"scenes/Level1.json: Enemies/Goblin: StatusC.maxHealth: expected a whole number, got the string "ten""</summary>
    public override string ToString()
    {
        var sb = new StringBuilder(File);
        if (!string.IsNullOrEmpty(ObjectPath)) sb.Append(": ").Append(ObjectPath);
        if (Component is not null)
        {
            sb.Append(": ").Append(Component);
            if (Field is not null) sb.Append('.').Append(Field);
        }
        else if (Field is not null) sb.Append(": ").Append(Field);
        return sb.Append(": ").Append(Message).ToString();
    }
}

/// <summary>Where a value sits, carried through compilation so every error can name it.</summary>
internal readonly record struct ErrorSite(string File, string? ObjectPath, string? Component, string? Field)
{
    public ContentError At(string message) => new(File, ObjectPath, Component, Field, message);

    public ErrorSite WithField(string field) => this with { Field = Field is null ? field : Field + "." + field };

    public ErrorSite WithIndex(int index) => this with { Field = (Field ?? "") + "[" + index + "]" };
}

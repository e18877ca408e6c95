using System.Numerics;

namespace Brimvale.Engine.Messaging;

public enum MessageArgKind
{
    None,
    Int,
    Float,
    String,
    Bool,
    /// <summary>Anything else (an object reference, null, other values), passed boxed.</summary>
    Object,
    /// <summary>A direction or a point (a hit's direction for "Flinch"), carried unboxed.</summary>
    Vector3,
}

/// <summary>
/// A message argument, or none at all (distinct from a null argument). Ints, floats, strings,
/// bools and vectors are carried unboxed, so a message with one of them allocates nothing.
/// </summary>
public readonly struct MessageArg
{
    public static readonly MessageArg None = default;

    private readonly object? reference;
    private readonly Vector3 vector;

    public MessageArg(int value) { Kind = MessageArgKind.Int; Int = value; Float = 0; reference = null; }
    public MessageArg(float value) { Kind = MessageArgKind.Float; Float = value; Int = 0; reference = null; }
    public MessageArg(string? value) { Kind = value is null ? MessageArgKind.Object : MessageArgKind.String; reference = value; Int = 0; Float = 0; }
    public MessageArg(bool value) { Kind = MessageArgKind.Bool; Int = value ? 1 : 0; Float = 0; reference = null; }
    public MessageArg(Vector3 value) { Kind = MessageArgKind.Vector3; vector = value; Int = 0; Float = 0; reference = null; }

    /// <summary>Any value; an already boxed int, float, string or bool is unwrapped (no new allocation).</summary>
    public MessageArg(object? value)
    {
        Int = 0;
        Float = 0;
        reference = null;
        switch (value)
        {
            case int i: Kind = MessageArgKind.Int; Int = i; break;
            case float f: Kind = MessageArgKind.Float; Float = f; break;
            case string s: Kind = MessageArgKind.String; reference = s; break;
            case bool b: Kind = MessageArgKind.Bool; Int = b ? 1 : 0; break;
            default: Kind = MessageArgKind.Object; reference = value; break;
        }
    }

    public MessageArgKind Kind { get; }
    public int Int { get; }
    public float Float { get; }
    public string? String => reference as string;
    public bool Bool => Int != 0;
    public Vector3 Vector => vector;

    public bool HasValue => Kind != MessageArgKind.None;

    /// <summary>The argument as an object (boxes an int, float or bool; for the uncommon paths only).</summary>
    public object? Value => Kind switch
    {
        MessageArgKind.Int => Int,
        MessageArgKind.Float => Float,
        MessageArgKind.Bool => Bool,
        MessageArgKind.Vector3 => vector,
        _ => reference,
    };

    public override string ToString() => Kind == MessageArgKind.None ? "(none)" : Value?.ToString() ?? "null";
}

using System.Reflection;

namespace Brimvale.Game;

/// <summary>
/// Reads the casting flags (isCasting, onLocking) of a character's attack component for the
/// camera without tying the camera to that component's class: a component named AttackTriggerC
/// with those two public bool fields answers. The field lookup is kept per reader.
/// </summary>
internal sealed class AttackFlags
{
    public const string AttackComponent = "AttackTriggerC";

    private Type? knownType;
    private FieldInfo? casting, locking;

    public bool Read(GameObject character, out bool isCasting, out bool onLocking)
    {
        isCasting = onLocking = false;
        for (int i = 0; i < character.ComponentCount; i++)
        {
            var c = character.GetComponentAt(i);
            var type = c.GetType();
            if (type.Name != AttackComponent) continue;
            if (type != knownType)
            {
                knownType = type;
                casting = BoolField(type, "isCasting");
                locking = BoolField(type, "onLocking");
            }
            if (casting is null || locking is null) return false;
            isCasting = (bool)casting.GetValue(c)!;
            onLocking = (bool)locking.GetValue(c)!;
            return true;
        }
        return false;
    }

    private static FieldInfo? BoolField(Type type, string name)
    {
        var f = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        return f?.FieldType == typeof(bool) ? f : null;
    }
}

namespace Brimvale.Engine.Content;

/// <summary>
/// Marks a string field whose content value is a message the component sends, with the reach it is
/// sent to, and that some receiver must exist (RequireReceiver). The content check then finds a
/// method of that name on a component there when the scene or template is built, so a misspelt
/// message is refused at load instead of failing when it is sent.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SentMessageAttribute(bool toChildren) : Attribute
{
    /// <summary>True for BroadcastMessage (the object and everything under it), false for SendMessage.</summary>
    public bool ToChildren { get; } = toChildren;
}

using Brimvale.Engine.Content;

namespace Brimvale.Game;

public enum EvAction { Spawn = 0, Enable = 1, Delete = 2, None = 3 }

/// <summary>The action of the condition components' <c>Spawn</c>, <c>Enable</c>, <c>Disable</c>, <c>Delete</c> and <c>None</c>.</summary>
public enum ConditionDeed { Spawn, Enable, Disable, Delete, None }

/// <summary>
/// What a passing condition does to its target, shared by the counter, variable and flag
/// conditions: spawn a template at the condition's place, or switch, remove or message a scene
/// object. Messages need no receiver.
/// </summary>
internal static class ConditionAction
{
    public static void Run(Component at, ConditionDeed deed, Template? prefab, GameObject? target, string message)
    {
        switch (deed)
        {
            case ConditionDeed.Spawn:
                if (prefab is null) { at.World.Log.Warning($"{at.GameObject.Path}: nothing to spawn"); return; }
                var made = at.World.Spawn(prefab, at.Transform.Position, at.Transform.Rotation);
                if (made is not null && message.Length > 0) made.BroadcastMessage(message);
                break;
            case ConditionDeed.Enable:
                if (!target.Exists()) return;
                target.SetActive(true);
                if (message.Length > 0) target.BroadcastMessage(message);
                break;
            case ConditionDeed.Disable:
                if (!target.Exists()) return;
                if (message.Length > 0) target.BroadcastMessage(message);
                target.SetActive(false);
                break;
            case ConditionDeed.Delete:
                if (target.Exists()) at.World.Destroy(target);
                break;
            case ConditionDeed.None:
                if (target.Exists() && message.Length > 0) target.BroadcastMessage(message);
                break;
        }
    }
}

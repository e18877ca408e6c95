using Brimvale.Engine.Content;

namespace Brimvale.Game;

/// <summary>
/// On the player: the "CallPet" message (the pet whistle item sends it) summons the pet the way the
/// summon skill does, by spawning the skill's object with the player as its shooter.
/// </summary>
public sealed class PetCallerC : Component
{
    /// <summary>The summon skill's object (a <see cref="SpawnPetC"/> beside a damage carrier).</summary>
    public Template? petSkill;

    public void CallPet()
    {
        if (petSkill is null) { Log.Warning($"{GameObject.Path}: no pet to call"); return; }
        var at = Transform.Position + Transform.Forward * 1.5f;
        var summon = World.Spawn(petSkill, at, Transform.Rotation);
        var stat = GetComponent<StatusC>();
        summon?.GetComponent<BulletStatusC>()?.Setting(stat?.addAtk ?? 0, stat?.addMatk ?? 0, StatusC.PlayerTag, GameObject);
    }
}
